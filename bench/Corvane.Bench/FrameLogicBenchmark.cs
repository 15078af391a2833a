using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop;
using Corvane.Desktop.Host;
using Corvane.Desktop.Scenes;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Route;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>The per-frame route work with a long AR route: the view scene with its host wiring, the demo venue and a
/// route of 1,000 points in 100 segments drawn by the route controller on the ground floor, the camera far above
/// the route so that none of its anchors or pointers is ever walked past and every one stays active. Timed over
/// 250 frames: the route controller's own frame (projecting the user onto the route, the pointers and, every 25th
/// frame, the prompt), called directly, and the whole headless frame step around it.</summary>
public sealed class FrameLogicBenchmark : IBenchmark
{
    private const double TargetMs = 1.0;
    private const int RoutePoints = 1000, PointsPerSegment = 10;
    private const int Frames = 250, WarmUpFrames = 500;
    private const int PromptInterval = 25;

    public string Name => "frame-logic";
    public string Description => "per-frame route work with a 1,000-point route, every anchor active (target < 1 ms)";

    public void Run()
    {
        var world = new World();
        world.MakeCurrent();
        world.Clock.FrameDelta = 1f / 60f;
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        CVMainController controller = ViewHostWiring.Attach(world, DesktopOptions.Parse([]), node);
        world.Step();
        Run("UpdateBuilding", DemoVenue.VenueJson);
        Run("UpdateRouteInfoPoints", DemoRoute.Json(RoutePoints, PointsPerSegment));
        CVRouteController route = controller.routeController ?? throw new InvalidOperationException("the view has no route controller");
        route.DrawRoute(101, controller.building, controller.routeInfos);
        Camera camera = controller.firstPersonCamera ?? throw new InvalidOperationException("the view has no AR camera");
        // The simulated phone would walk the demo's path (and past this route's pointers): it stops and is held
        // far above the route instead, and tracking reports it there.
        var above = new Vector3(0f, 1000f, 0f);
        if (camera.GetComponent<SimulatedDevice>() is { } device)
        {
            device.FollowPath(null);
            device.SetPose(above, 0f, 0f);
        }
        camera.Transform.Position = above;
        world.Step();
        int ActivePointers() => route.Pointers.Count(p => SceneObject.IsAlive(p) && p.isActive);
        int pointersBefore = ActivePointers();
        Console.WriteLine(F("route: {0} points, {1} anchors, {2} pointers ({3} active)",
            RoutePoints, route.Anchors.Count, route.Pointers.Count, pointersBefore));
        if (route.Anchors.Count < RoutePoints) throw new InvalidOperationException("the route was not drawn with an anchor a point");

        for (int i = 0; i < WarmUpFrames; i++) world.Step();
        var routeFrames = new List<double>();
        var promptFrames = new List<double>();
        var steps = new List<double>();
        var clock = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            bool prompt = world.Clock.FrameCount % PromptInterval == 0;
            clock.Restart();
            route.updateRouteProgress();
            (prompt ? promptFrames : routeFrames).Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            world.Step();
            steps.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (ActivePointers() != pointersBefore) throw new InvalidOperationException("a pointer was walked past; the camera is not clear of the route");

        Console.WriteLine(F("route controller's frame, called directly: median {0:F3} ms, slowest {1:F3} ms over {2} frames", Median(routeFrames), routeFrames.Max(), routeFrames.Count));
        Console.WriteLine(F("with the prompt (every {0}th frame): median {1:F3} ms, slowest {2:F3} ms over {3} frames", PromptInterval, Median(promptFrames), promptFrames.Max(), promptFrames.Count));
        Console.WriteLine(F("whole headless frame step (route controller included): median {0:F3} ms, slowest {1:F3} ms", Median(steps), steps.Max()));
        double worst = Math.Max(Median(routeFrames), Median(promptFrames));
        Console.WriteLine(F("{0}: {1:F3} ms (target {2:F0} ms)", Name, worst, TargetMs));
    }

    private static void Run(string command, string argument)
    {
        if (HostCommandDispatcher.Run(command, argument) is { } failed) throw new InvalidOperationException(failed);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
