using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine.Json;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>Drawing the venue model as a user meets it: in a fresh process (this program started again, so the
/// figure includes compiling the code on its first run), in a 540x960 window, the venue text is read, then
/// <see cref="CVBuildingNode.Draw"/> runs and the first frame is drawn, which draws the storey labels' text and
/// sends every mesh and picture to the GPU. "First" is Draw plus that frame. "Later" is the same again in the same
/// process, for another venue as costly and the first one in turn, back to back without frames between: the median
/// of the 2nd to 10th draws, while the runtime still compiles the code anew and the renderer still works on the
/// meshes of the draw before. "Warm" is the same in a view in use, 100 ms of frames before each draw: the median of
/// nine draws after 30 such draws, once the runtime has compiled the draw's code for good (until then it runs a
/// copy that counts its own calls and branches, slower on many threads). Cases: five realistic storeys (each a
/// 300-vertex outline with curves and 3,036 wall segments), five of the demo's light storeys, and 50 realistic
/// storeys from reading their text to the first frame. Every case runs in several fresh processes; the worst run
/// is printed beside the median.</summary>
public sealed class DrawVenueBenchmark : IBenchmark
{
    private const double FirstTargetMs = 100, WarmTargetMs = 30, LargeTargetMs = 1000;
    private const int FreshRuns = 5;
    private const int WarmDraws = 9;
    private const int WarmUpDraws = 30, FramesBetweenMs = 100;
    private const int Width = 540, Height = 960;

    public string Name => "draw-venue";
    public string Description => "first and warm Draw() + first frame of 5 realistic storeys in a fresh process, and 50 storeys loaded and shown (target: 100 ms first, 30 ms warm, 1 s for 50)";

    public void Run()
    {
        if (FreshProcess.ChildArguments(Name) is { } child)
        {
            Child(child[0], int.Parse(child[1], CultureInfo.InvariantCulture), child[2], child[3], int.Parse(child[4], CultureInfo.InvariantCulture));
            return;
        }

        var files = new List<string>();
        try
        {
            var realistic = Runs("realistic", 5, FreshRuns, files);
            Report("realistic floors (300-vertex outline with curves, 3,036 wall segments), 5 storeys", realistic);
            var demo = Runs("demo", 5, FreshRuns, files);
            Report("demo floors (about 100 wall segments), 5 storeys", demo);
            var large = Runs("realistic", 50, 3, files);
            double largeWorst = large.Max(r => r.Load + r.First);
            Console.WriteLine(F("realistic floors, 50 storeys: read {0:F0} ms + Draw and first frame {1:F0} ms = {2:F0} ms worst of {3} (target {4:F0} ms); peak working set {5:F0} MiB",
                large.Max(r => r.Load), large.Max(r => r.First), largeWorst, large.Count, LargeTargetMs, large.Max(r => r.PeakMiB)));
            double firstWorst = realistic.Max(r => r.First), warmWorst = realistic.Max(r => r.Warm);
            Console.WriteLine(F("five realistic storeys: first {0:F1} ms (target {1:F0} ms), warm {2:F1} ms (target {3:F0} ms; the 2nd to 10th draws {4:F1} ms); 50 storeys {5:F0} ms (target {6:F0} ms)",
                firstWorst, FirstTargetMs, warmWorst, WarmTargetMs, realistic.Max(r => r.Later), largeWorst, LargeTargetMs));
            Console.WriteLine(F("{0}: {1:F1} ms (target {2:F0} ms)", Name, firstWorst, FirstTargetMs));
        }
        finally
        {
            foreach (string file in files) File.Delete(file);
        }
    }

    private sealed record Result(double Load, double Draw, double Frame, double First, double Later, double Warm, int Meshes, int Pictures, double PeakMiB,
        double JitMethods, double JitMs, double Collections, double PauseMs);

    private List<Result> Runs(string kind, int storeys, int runs, List<string> files)
    {
        // The later draws are of another venue as costly as the first, every other time: a view is seldom asked to
        // draw the very venue it shows, and nothing it keeps of a venue shown may make the next one look cheap.
        string[] venues = new string[2];
        for (int variant = 0; variant < venues.Length; variant++)
        {
            CVBuilding venue = kind == "realistic" ? RealisticFloor.Venue(storeys, variant) : RealisticFloor.DemoVenue(storeys, variant);
            venues[variant] = Path.Combine(Path.GetTempPath(), $"corvane-bench-venue-{Environment.ProcessId}-{kind}-{storeys}-{variant}.json");
            File.WriteAllText(venues[variant], JsonText.Write(venue));
            files.Add(venues[variant]);
        }
        var results = new List<Result>();
        for (int run = 0; run < runs; run++)
        {
            // The 50 storeys are timed on their first draw only: their later draws are not warmed further.
            List<string> lines = FreshProcess.Run(Name, "--child", kind, storeys.ToString(CultureInfo.InvariantCulture), venues[0], venues[1],
                (storeys <= 5 ? WarmUpDraws : 0).ToString(CultureInfo.InvariantCulture));
            results.Add(new Result(FreshProcess.Value(lines, "load"), FreshProcess.Value(lines, "draw"), FreshProcess.Value(lines, "frame"),
                FreshProcess.Value(lines, "first"), FreshProcess.Value(lines, "later"), FreshProcess.Value(lines, "warm"), (int)FreshProcess.Value(lines, "meshes"),
                (int)FreshProcess.Value(lines, "pictures"), FreshProcess.Value(lines, "peak"), FreshProcess.Value(lines, "jit-methods"),
                FreshProcess.Value(lines, "jit-ms"), FreshProcess.Value(lines, "collections"), FreshProcess.Value(lines, "pause")));
        }
        return results;
    }

    private static void Report(string what, List<Result> results)
    {
        Result worst = results.MaxBy(r => r.First)!;
        Console.WriteLine(F("{0}, {1} fresh processes:", what, results.Count));
        Console.WriteLine(F("  first Draw + first frame: median {0,6:F1} ms, worst {1,6:F1} ms (worst run: Draw {2:F1} ms, frame {3:F1} ms sending {4} meshes and {5} pictures; read before it {6:F1} ms)",
            Median(results.Select(r => r.First)), worst.First, worst.Draw, worst.Frame, worst.Meshes, worst.Pictures, worst.Load));
        Console.WriteLine(F("  later Draw + first frame (2nd to 10th draw): median {0,6:F1} ms, worst {1,6:F1} ms",
            Median(results.Select(r => r.Later)), results.Max(r => r.Later)));
        Console.WriteLine(F("  warm Draw + first frame (in a view in use after {0} draws, {1} ms of frames before each draw): median {2,6:F1} ms, worst {3,6:F1} ms",
            WarmUpDraws, FramesBetweenMs, Median(results.Select(r => r.Warm)), results.Max(r => r.Warm)));
        Console.WriteLine(F("  within the first (worst run): {0:F0} methods compiled just in time, {1:F1} ms of compiling on all threads; {2:F0} garbage collections stopping the threads {3:F1} ms",
            worst.JitMethods, worst.JitMs, worst.Collections, worst.PauseMs));
    }

    /// <summary>The fresh process: window and scene first (not timed), then the venue's text read, drawn and shown;
    /// then drawn and shown again, nine times back to back and, after <paramref name="warmUpDraws"/> draws in a view
    /// in use (its frames drawn between the draws), nine times more so.</summary>
    private static void Child(string kind, int storeys, string file, string otherFile, int warmUpDraws)
    {
        string text = File.ReadAllText(file);
        using var window = new DesktopWindow(Width, Height, DesktopRun.Title);
        var world = new World();
        world.MakeCurrent();
        ViewScene.CreateCamera().GetComponent<OrbitCamera>()!.Distance = 6f;
        ViewScene.CreateLight();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        world.RunPendingStarts();

        var clock = Stopwatch.StartNew();
        CVBuilding venue = JsonText.TryRead(text, NullHandling.Ignore, out CVBuilding? read, out string error)
            ? read! : throw new InvalidOperationException(error);
        double load = clock.Elapsed.TotalMilliseconds;
        if (venue.Floors?.Count != storeys) throw new InvalidOperationException($"the {kind} venue has not {storeys} storeys");
        int meshes = window.Renderer.MeshUploads, pictures = window.Renderer.TextureUploads;
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        TimeSpan jitTime = System.Runtime.JitInfo.GetCompilationTime(), pause = GC.GetTotalPauseDuration();
        int collections = GC.CollectionCount(0);
        clock.Restart();
        node.Init(venue);
        node.Draw();
        double draw = clock.Elapsed.TotalMilliseconds;
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        double first = clock.Elapsed.TotalMilliseconds;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods;
        jitTime = System.Runtime.JitInfo.GetCompilationTime() - jitTime;
        pause = GC.GetTotalPauseDuration() - pause;
        collections = GC.CollectionCount(0) - collections;
        meshes = window.Renderer.MeshUploads - meshes;
        pictures = window.Renderer.TextureUploads - pictures;

        CVBuilding other = JsonText.TryRead(File.ReadAllText(otherFile), NullHandling.Ignore, out CVBuilding? readOther, out string otherError)
            ? readOther! : throw new InvalidOperationException(otherError);
        CVBuilding[] turns = [other, venue];
        int drawn = 0;
        double DrawAndShow(bool inUse)
        {
            // A view in use draws its frames between two draws of a venue.
            var between = Stopwatch.StartNew();
            while (inUse && between.ElapsedMilliseconds < FramesBetweenMs) window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            GC.Collect();
            clock.Restart();
            node.Init(turns[drawn++ % turns.Length]);
            node.Draw();
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            return clock.Elapsed.TotalMilliseconds;
        }
        var later = new List<double>();
        for (int i = 0; i < WarmDraws; i++) later.Add(DrawAndShow(inUse: false));
        var warm = later;
        if (warmUpDraws > 0)
        {
            for (int i = 0; i < warmUpDraws; i++) DrawAndShow(inUse: true);
            warm = [];
            for (int i = 0; i < WarmDraws; i++) warm.Add(DrawAndShow(inUse: true));
        }
        Console.WriteLine(F("load={0:R}", load));
        Console.WriteLine(F("draw={0:R}", draw));
        Console.WriteLine(F("frame={0:R}", first - draw));
        Console.WriteLine(F("first={0:R}", first));
        Console.WriteLine(F("later={0:R}", Median(later)));
        Console.WriteLine(F("warm={0:R}", Median(warm)));
        Console.WriteLine(F("meshes={0}", meshes));
        Console.WriteLine(F("pictures={0}", pictures));
        Console.WriteLine(F("peak={0:R}", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)));
        Console.WriteLine(F("jit-methods={0}", jitMethods));
        Console.WriteLine(F("jit-ms={0:R}", jitTime.TotalMilliseconds));
        Console.WriteLine(F("collections={0}", collections));
        Console.WriteLine(F("pause={0:R}", pause.TotalMilliseconds));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
