using System.Diagnostics;
using System.Globalization;

namespace Corvane.Bench;

/// <summary>The desktop program as a person starts it: the repository's launcher script (the README's run command)
/// or, where the launcher's build check must not count, the built program itself.</summary>
internal static class DesktopProgram
{
    /// <summary>The repository this benchmark was built in: the nearest folder above its output holding the solution.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "Corvane.slnx"))) return folder.FullName;
            throw new InvalidOperationException("the benchmark does not lie inside the repository");
        }
    }

    public static string Launcher => Path.Combine(RepositoryRoot, "scripts", "run.sh");

    public static string Program => Path.Combine(RepositoryRoot, "src", "Corvane.Desktop", "bin", "Release", "net10.0", "Corvane.Desktop");

    public static string DemoAssets => Path.Combine(RepositoryRoot, "src", "Corvane.Desktop", "bin", "Release", "net10.0", "StreamingAssets", "demo");

    /// <summary>Starts <paramref name="file"/> with <paramref name="arguments"/>, its output thrown away.</summary>
    public static Process Start(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        Process process = Process.Start(start) ?? throw new InvalidOperationException($"{file} could not be started");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>CPU time the process has used so far, user and system, all its threads: from /proc, in seconds.</summary>
    public static double CpuSeconds(Process process)
    {
        string stat = File.ReadAllText($"/proc/{process.Id}/stat");
        // The fields after the command name (which may hold spaces) start after its closing parenthesis.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / ClockTicksPerSecond;
    }

    // The kernel's user-visible clock tick; 100 on every Linux this runs on.
    private const double ClockTicksPerSecond = 100;
}
