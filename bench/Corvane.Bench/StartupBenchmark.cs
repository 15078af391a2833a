using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Corvane.Bench;

/// <summary>Start-up as a person meets it: the README's run command (the launcher script, on a built tree) playing
/// the bundled demo script in the orbit view of the model, from starting the command to the program's exit after the first frame that shows the
/// demo venue. Which frame that is: a screenshot of frame N is compared with one of frame N with an empty script
/// (nothing drawn); the first N where enough of the picture differs counts. Timed five times after one untimed start
/// (which builds when the tree is not built, and fills the file cache); the figure is the slowest.</summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const double TargetMs = 1500;
    private const int Runs = 5;
    // The demo venue with its map covers much of the window; an empty view differs from itself nowhere.
    private const double LeastChangedShare = 0.05;
    private const int MostFrames = 3;
    // The view opens on the phone's screen; the model of the venue is in the orbit view.
    private const string OrbitView = "camera=orbit";

    public string Name => "startup";
    public string Description => "README run command to the end of the first frame showing the demo venue (target < 1.5 s)";

    public void Run()
    {
        string launcher = DesktopProgram.Launcher;
        RunToExit(launcher, "--frames", "1", "--set", OrbitView);

        int frames = 0;
        string shown = Path.Combine(Path.GetTempPath(), $"corvane-startup-{Environment.ProcessId}-demo.png");
        string empty = Path.Combine(Path.GetTempPath(), $"corvane-startup-{Environment.ProcessId}-empty.png");
        string emptyScript = Path.Combine(Path.GetTempPath(), $"corvane-startup-{Environment.ProcessId}.script");
        try
        {
            File.WriteAllText(emptyScript, "# nothing\n");
            for (int n = 1; n <= MostFrames && frames == 0; n++)
            {
                string count = n.ToString(CultureInfo.InvariantCulture);
                RunToExit(launcher, "--frames", count, "--set", OrbitView, "--screenshot", shown);
                RunToExit(launcher, "--frames", count, "--set", OrbitView, "--script", emptyScript, "--screenshot", empty);
                double changed = ChangedShare(shown, empty);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:P1} of the picture differs from an empty view's", n, changed));
                if (changed >= LeastChangedShare) frames = n;
            }
            if (frames == 0) throw new InvalidOperationException($"none of the first {MostFrames} frames shows the demo venue");
        }
        finally
        {
            File.Delete(shown);
            File.Delete(empty);
            File.Delete(emptyScript);
        }

        var times = new List<double>();
        string frameCount = frames.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Runs; i++) times.Add(RunToExit(launcher, "--frames", frameCount, "--set", OrbitView));
        times.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bash scripts/run.sh --frames " + frameCount + " --set " + OrbitView + ": fastest {0:F0} ms, median {1:F0} ms, slowest {2:F0} ms of {3}",
            times[0], times[times.Count / 2], times[^1], times.Count));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F0} ms (target {2:F0} ms)", Name, times[^1], TargetMs));
    }

    private static double RunToExit(string launcher, params string[] arguments)
    {
        var clock = Stopwatch.StartNew();
        using Process process = DesktopProgram.Start("bash", [launcher, .. arguments]);
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"the program exited with {process.ExitCode}; run under xvfb-run");
        return ms;
    }

    private static double ChangedShare(string first, string second)
    {
        ImageResult a = ImageResult.FromMemory(File.ReadAllBytes(first), ColorComponents.RedGreenBlue);
        ImageResult b = ImageResult.FromMemory(File.ReadAllBytes(second), ColorComponents.RedGreenBlue);
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        int changed = 0;
        for (int i = 0; i < a.Data.Length; i += 3)
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30) changed++;
        return changed / (double)(a.Width * a.Height);
    }
}
