using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.View.Demo;
using Corvane.View.Host;
using Raylib_cs;

namespace Corvane.Bench;

/// <summary>A host that sends a burst between two frames, in the program's own view scene and window at 60 frames a
/// second: the demo venue drawn with its route, then 10,000 UpdateUserPosition lines that each change the floor (so each
/// redraws the AR route), then 10,000 UpdateRouteInfoPoints lines (each redraws the route line over the model), each
/// burst handed to the channel at once. Prints, per burst, the longest frame (from the end of one frame to the end of
/// the next, as a person sees it) and the time until every line has been applied, then how long the Unload after them
/// takes to end the view. Without a display it steps the same frames headless and says so.</summary>
public sealed class HostBurstBenchmark : IBenchmark
{
    private const int BurstLines = 10_000;
    private const int WarmUpLines = 500;
    private const double TargetFrameMs = 100;
    private const int FramesPerSecond = 60;
    private static readonly long[] Floors = [101, 103];

    public string Name => "host-burst";
    public string Description => "10,000 floor changes / route updates sent at once: longest frame, time to apply (target: frame < 100 ms, all applied)";

    public void Run()
    {
        var options = DesktopOptions.Parse(["--size", "1280x720"]);
        options.Hosted = true;
        DesktopWindow? window = null;
        try
        {
            window = new DesktopWindow(options.Width, options.Height, DesktopRun.Title);
            Raylib.SetTargetFPS(FramesPerSecond);
        }
        catch (InvalidOperationException error)
        {
            Console.WriteLine("no window (" + error.Message + "): frames are stepped headless; run under xvfb-run for the real figures");
        }
        using (window)
        {
            ISceneSetup scene = SceneCatalog.Create("view");
            var world = DesktopRun.CreateWorld(window, w => scene.Build(w, options), echoLog: false);
            var source = new QueuedLineSource();
            var errors = new StringWriter();
            using var channel = new HostChannel(source, TextWriter.Null, errors);
            void Frame()
            {
                channel.Pump(world);
                if (window is not null) window.RunFrame(world, null);
                else world.Step();
            }

            Frame();
            source.Add("UpdateBuilding " + OneLine(DemoVenue.VenueJson));
            source.Add("UpdateRouteInfoPoints " + OneLine(DemoVenue.RouteJson));
            source.Add("DrawBuilding");
            source.Add("UpdateUserPosition " + OneLine(DemoVenue.UserPositionJson));
            for (int i = 0; i < 30; i++) Frame();
            Check(CVMainController.MainController?.buildingNode?.IsBuildingPlaced == true, "the demo venue was not drawn");

            // Warm-up: the same kinds of line, fewer of them, so that the code is compiled before the bursts.
            Burst(source, channel, Frame, FloorChanges(WarmUpLines, 0));
            Burst(source, channel, Frame, RouteUpdates(WarmUpLines));

            var (positionFrame, positionSeconds) = Burst(source, channel, Frame, FloorChanges(BurstLines, WarmUpLines));
            CVMainController controller = CVMainController.MainController!;
            int lastLine = WarmUpLines + BurstLines - 1;
            var last = controller.userPosition!;
            Check(last.Id == 1_000_000 + lastLine && last.FloorId == Floors[lastLine % 2], "the floor changes were not all applied in order");
            Console.WriteLine(F("{0} floor changes: all applied in {1:F2} s, longest frame {2:F1} ms", BurstLines, positionSeconds, positionFrame));

            var (routeFrame, routeSeconds) = Burst(source, channel, Frame, RouteUpdates(BurstLines));
            Check(controller.routeInfos?.Count == 1 && controller.routeInfos[0].Distance == BurstLines, "the route updates were not all applied in order");
            Console.WriteLine(F("{0} route updates: all applied in {1:F2} s, longest frame {2:F1} ms", BurstLines, routeSeconds, routeFrame));
            Check(errors.ToString().Length == 0, "the channel reported errors: " + errors);

            source.Add("Unload");
            var unload = Stopwatch.StartNew();
            int frames = 0;
            while (!world.QuitRequested && frames++ < 600) Frame();
            Check(world.QuitRequested, "Unload did not end the view");
            Console.WriteLine(F("Unload after the bursts: view ended after {0} frame(s), {1:F1} ms", frames, unload.Elapsed.TotalMilliseconds));

            double worst = Math.Max(positionFrame, routeFrame);
            Console.WriteLine(F("host-burst: {0:F1} ms longest frame; {1} of {1} floor changes applied in {2:F2} s (target {3:F0} ms, all applied)",
                worst, BurstLines, positionSeconds, TargetFrameMs));
        }
    }

    /// <summary>Hands every line to the channel at once and runs frames until the last has been applied; returns the
    /// longest frame in milliseconds and the seconds until the end of the frame that applied the last line.</summary>
    private static (double LongestFrameMs, double Seconds) Burst(QueuedLineSource source, HostChannel channel, Action frame,
        IEnumerable<string> lines)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        frame(); // the frame before the burst arrives: its end is where the first measured frame starts
        foreach (string line in lines) source.Add(line);
        var watch = Stopwatch.StartNew();
        double longest = 0, previous = 0;
        int guard = 0;
        while (!source.AtEnd && guard++ < 100_000)
        {
            frame();
            double now = watch.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, now - previous);
            previous = now;
        }
        Check(source.AtEnd, "the burst was not worked off");
        return (longest, previous / 1000.0);
    }

    // Positions that alternate between the ground and the third floor by their number, so each is a floor change.
    private static IEnumerable<string> FloorChanges(int count, int start)
    {
        for (int i = start; i < start + count; i++)
        {
            long floor = Floors[i % 2];
            yield return FormattableString.Invariant(
                $"UpdateUserPosition {{\"id\": {1_000_000 + i}, \"floor\": {floor}, \"x\": {2000 + i % 1800}, \"y\": 1300, \"building\": 7}}");
        }
    }

    // One-segment routes on the ground floor, each told apart by its distance.
    private static IEnumerable<string> RouteUpdates(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            yield return FormattableString.Invariant(
                $"UpdateRouteInfoPoints [{{\"angle\": 0, \"direction\": \"TARGET\", \"distance\": {i}, \"total_distance\": {i}, \"route\": [") +
                FormattableString.Invariant($"{{\"id\": 1, \"floor\": 101, \"x\": 2000, \"y\": 300, \"building\": 7}}, {{\"id\": 2, \"floor\": 101, \"x\": {2000 + i % 1800}, \"y\": 1300, \"building\": 7}}]}}]");
        }
    }

    private static string OneLine(string json) => json.ReplaceLineEndings(" ");

    private static void Check(bool condition, string problem)
    {
        if (!condition) throw new InvalidOperationException(problem);
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
