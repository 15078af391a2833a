using System.Diagnostics;
using System.Globalization;

namespace Corvane.Bench;

/// <summary>What a view costs while nothing changes: the built desktop program, interactive (no frame count, its
/// own frame pacing at 60 frames a second), started with a host script that leaves it still: an empty view (no
/// venue), and the demo venue drawn with its route and nothing after. After 3 s to settle, the process's own CPU time
/// (all threads, user and system, from /proc) over 5 s of wall time, as a share of one core.</summary>
public sealed class IdleCpuBenchmark : IBenchmark
{
    private const double TargetPercent = 10;
    private const int SettleMs = 3000, MeasureMs = 5000;

    public string Name => "idle-cpu";
    public string Description => "CPU share of a still view over 5 s, empty and with the demo venue (target < 10 % of a core)";

    public void Run()
    {
        string demo = DesktopProgram.DemoAssets;
        var cases = new (string Name, string Script)[]
        {
            ("empty view", "# nothing\n"),
            ("demo venue drawn, route shown", $"UpdateBuilding @{Path.Combine(demo, "venue.json")}\nUpdateRouteInfoPoints @{Path.Combine(demo, "route.json")}\nDrawBuilding\n"),
        };
        double worst = 0;
        foreach (var (name, script) in cases)
        {
            string file = Path.Combine(Path.GetTempPath(), $"corvane-idle-{Environment.ProcessId}.script");
            File.WriteAllText(file, script);
            try
            {
                using Process program = DesktopProgram.Start(DesktopProgram.Program, "--script", file);
                Thread.Sleep(SettleMs);
                if (program.HasExited) throw new InvalidOperationException($"the program ended early (exit {program.ExitCode}); run under xvfb-run");
                double before = DesktopProgram.CpuSeconds(program);
                var wall = Stopwatch.StartNew();
                Thread.Sleep(MeasureMs);
                double used = DesktopProgram.CpuSeconds(program) - before;
                double seconds = wall.Elapsed.TotalSeconds;
                program.Kill();
                program.WaitForExit();
                double percent = used / seconds * 100;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-32} {1,6:F2} s of CPU in {2:F2} s = {3,5:F1} % of a core", name, used, seconds, percent));
                worst = Math.Max(worst, percent);
            }
            finally
            {
                File.Delete(file);
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F1} % of a core (target {2:F0} %)", Name, worst, TargetPercent));
    }
}
