using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Corvane.Bench;

/// <summary>What a view costs while nothing on it changes: the built desktop program, interactive (no frame count, its
/// own frame pacing at 60 frames a second), started with a host script that leaves it still once it has run. Cases:
/// the orbit view without a venue; the orbit view with the demo venue and its route drawn; the phone's screen (the
/// AR camera over the simulated camera image) without a venue and with the demo venue and route. The phone cases
/// wait until the demo scenario's scripted walk is over, so the phone stands still. After the settling time, the
/// process's own CPU time (all threads, the software GL's included; user and system, from /proc) over 5 s of wall
/// time, as a share of one core. The machine's load average is printed beside each figure, as other work on the
/// machine slows the program's own. The figure is the worst case.</summary>
public sealed class IdleCpuBenchmark : IBenchmark
{
    private const double TargetPercent = 10;
    // Start-up, the host script's lines and the venue's first drawing on a loaded machine; the phone cases add the
    // walk to it.
    private const int SettleMs = 8000, MeasureMs = 5000;

    public string Name => "idle-cpu";
    public string Description => "CPU share of a still view over 5 s: orbit and phone view, empty and with the demo venue (target < 10 % of a core)";

    public void Run()
    {
        string demo = DesktopProgram.DemoAssets;
        string empty = "# nothing\n";
        string venue = $"UpdateBuilding @{Path.Combine(demo, "venue.json")}\nUpdateRouteInfoPoints @{Path.Combine(demo, "route.json")}\nDrawBuilding\n";
        (int walkMs, bool loops) = Walk(Path.Combine(demo, "scenario.json"));
        int phoneSettleMs = walkMs + SettleMs;
        string still = loops ? "walk loops, the phone moving" : "walk over";
        var cases = new (string Name, string Camera, string Script, int SettleMs)[]
        {
            ("orbit view, no venue", "orbit", empty, SettleMs),
            ("orbit view, demo venue + route", "orbit", venue, SettleMs),
            ($"phone view, no venue, {still}", "phone", empty, phoneSettleMs),
            ($"phone view, demo venue + route, {still}", "phone", venue, phoneSettleMs),
        };
        Console.WriteLine(F("idle: the script has run, nothing moves (no input, the scripted walk over: {0:F1} s settling for the phone, {1:F1} s for the orbit view)",
            phoneSettleMs / 1000.0, SettleMs / 1000.0));
        double worst = 0;
        foreach (var (name, camera, script, settle) in cases)
        {
            string file = Path.Combine(Path.GetTempPath(), $"corvane-idle-{Environment.ProcessId}.script");
            File.WriteAllText(file, script);
            try
            {
                using Process program = DesktopProgram.Start(DesktopProgram.Program, "--script", file, "--set", "camera=" + camera);
                Thread.Sleep(settle);
                if (program.HasExited) throw new InvalidOperationException($"the program ended early (exit {program.ExitCode}); run under xvfb-run");
                double before = DesktopProgram.CpuSeconds(program);
                var wall = Stopwatch.StartNew();
                Thread.Sleep(MeasureMs);
                double used = DesktopProgram.CpuSeconds(program) - before;
                double seconds = wall.Elapsed.TotalSeconds;
                program.Kill();
                program.WaitForExit();
                double percent = used / seconds * 100;
                Console.WriteLine(F("{0,-42} {1,6:F2} s of CPU in {2:F2} s = {3,5:F1} % of a core (load average {4})", name, used, seconds, percent, LoadAverage()));
                worst = Math.Max(worst, percent);
            }
            finally
            {
                File.Delete(file);
            }
        }
        Console.WriteLine(F("{0}: {1:F1} % of a core (target {2:F0} %)", Name, worst, TargetPercent));
    }

    /// <summary>How long the scenario's scripted walk lasts (the time of its last pose, in milliseconds), and whether
    /// it starts again when over (so the phone never stands still).</summary>
    private static (int Ms, bool Loops) Walk(string scenario)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(scenario));
        double last = 0;
        if (document.RootElement.TryGetProperty("path", out JsonElement path))
            foreach (JsonElement pose in path.EnumerateArray())
                if (pose.TryGetProperty("time", out JsonElement time)) last = Math.Max(last, time.GetDouble());
        bool loops = document.RootElement.TryGetProperty("path_loop", out JsonElement loop) && loop.ValueKind == JsonValueKind.True;
        return ((int)Math.Ceiling(last * 1000), loops);
    }

    /// <summary>The machine's 1-minute load average.</summary>
    private static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
