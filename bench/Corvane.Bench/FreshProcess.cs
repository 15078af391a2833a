using System.Diagnostics;
using System.Reflection;

namespace Corvane.Bench;

/// <summary>Runs this benchmark program again as a new process, so that a figure can include what only the first
/// time in a process costs (loading and compiling code, first reads). The child's standard output comes back as
/// lines; its errors go through to ours.</summary>
internal static class FreshProcess
{
    /// <summary>Runs the program with <paramref name="arguments"/> and returns its output lines.</summary>
    /// <exception cref="InvalidOperationException">The child failed.</exception>
    public static List<string> Run(params string[] arguments)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        string program = Environment.ProcessPath ?? throw new InvalidOperationException("the benchmark's own program is unknown");
        start.FileName = program;
        // Started as "dotnet Corvane.Bench.dll": the host needs the assembly again.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the benchmark could not start itself again");
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line) lines.Add(line);
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"the fresh process ({string.Join(' ', arguments)}) exited with {child.ExitCode}");
        return lines;
    }

    /// <summary>The value of "name=value" among <paramref name="lines"/>, as a number.</summary>
    public static double Value(List<string> lines, string name)
    {
        string prefix = name + "=";
        string line = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
                      ?? throw new InvalidOperationException($"the fresh process gave no {name}");
        return double.Parse(line[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The arguments after the benchmark's name when this process is a child, else null.</summary>
    public static string[]? ChildArguments(string benchmark)
    {
        string[] args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, benchmark);
        return at >= 0 && at + 1 < args.Length && args[at + 1] == "--child" ? args[(at + 2)..] : null;
    }
}
