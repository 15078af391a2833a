using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>The steady frame of a still view of realistic venues (each storey a 300-vertex outline with curves and
/// 3,036 wall segments) at the program's 540x960 window, with the view's orbit camera framing the model: 5, 20 and
/// 50 storeys, and 20 storeys with the camera turned away from the model (nothing of it in view). Each venue is
/// drawn, shown for 30 frames, then 120 frames are timed one by one while the camera turns half a degree a frame
/// (so that no two frames show the same picture), the whole frame (input, frame step, drawing and presenting) as
/// the window loop runs it, without frame pacing. Each line also gives the median of the triangles the renderer
/// submitted a frame (what frustum, facing and occlusion culling left of the model's). A last line gives the
/// triangles submitted in the 20 frames after five storeys are drawn again (the new meshes' first frames) beside the
/// steady count. The figure is the 20-storey median.</summary>
public sealed class FrameTimeBenchmark : IBenchmark
{
    private const double TargetMs = 1000.0 / 60.0;
    private const int Width = 540, Height = 960;
    private const int SettleFrames = 30, TimedFrames = 120, AfterDrawFrames = 20;
    private const float DegreesPerFrame = 0.5f;
    private static readonly int[] StoreyCounts = [5, 20, 50];

    public string Name => "frame-time";
    public string Description => "steady frame of 5, 20 and 50 realistic storeys at 540x960 (target: 20 storeys < 16.7 ms)";

    public void Run()
    {
        using var window = new DesktopWindow(Width, Height, DesktopRun.Title);
        double twenty = double.NaN;
        foreach (int storeys in StoreyCounts)
        {
            var (median, slowest, triangles, submitted) = Frames(window, storeys, lookAway: false);
            Console.WriteLine(F("{0,2} storeys: median {1,6:F2} ms, slowest {2,6:F2} ms ({3:N0} triangles in the model, {4:N0} submitted a frame)",
                storeys, median, slowest, triangles, submitted));
            if (storeys == 20) twenty = median;
        }
        var (awayMedian, awaySlowest, _, _) = Frames(window, 20, lookAway: true);
        Console.WriteLine(F("20 storeys, camera turned away: median {0,6:F2} ms, slowest {1,6:F2} ms", awayMedian, awaySlowest));
        var (afterDraw, steady) = FramesAfterDraw(window);
        Console.WriteLine(F("5 storeys at distance 6, drawn again: triangles submitted in the first {0} frames {1}; steady {2:N0}",
            afterDraw.Count, string.Join(" ", afterDraw.Select(t => F("{0:F1}k", t / 1000.0))), steady));
        Console.WriteLine(F("{0}: {1:F2} ms (target {2:F1} ms)", Name, twenty, TargetMs));
    }

    private static (double Median, double Slowest, long Triangles, long Submitted) Frames(DesktopWindow window, int storeys, bool lookAway)
    {
        var world = new World();
        world.MakeCurrent();
        Camera camera = ViewScene.CreateCamera();
        ViewScene.CreateLight();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        node.Init(RealisticFloor.Venue(storeys));
        node.Draw();
        if (lookAway && camera.GetComponent<OrbitCamera>() is { } orbit) orbit.Enabled = false;
        for (int i = 0; i < SettleFrames; i++)
        {
            if (lookAway) camera.Transform.Rotation = Quaternion.LookRotation(Vector3.Up, Vector3.Forward);
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        }
        long triangles = world.FindComponents<MeshFilter>(includeInactive: false)
            .Sum(f => (long)(f.SharedMesh?.GetIndices().Length ?? 0) / 3);
        var times = new List<double>(TimedFrames);
        var submitted = new List<long>(TimedFrames);
        var clock = new Stopwatch();
        OrbitCamera? turning = lookAway ? null : camera.GetComponent<OrbitCamera>();
        for (int i = 0; i < TimedFrames; i++)
        {
            // A user turning the model: every frame's picture differs from the last.
            if (turning is not null) turning.Yaw += DegreesPerFrame;
            clock.Restart();
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            times.Add(clock.Elapsed.TotalMilliseconds);
            submitted.Add(window.Renderer.SubmittedLastFrame);
        }
        times.Sort();
        submitted.Sort();
        return (times[times.Count / 2], times[^1], triangles, submitted[submitted.Count / 2]);
    }

    /// <summary>The triangles submitted in the frames after a Draw of the venue already shown (five realistic
    /// storeys, the orbit camera at distance 6 as in draw-venue, still): the new meshes' first frames, and the median
    /// of 20 frames once it has settled.</summary>
    private static (List<long> First, long Steady) FramesAfterDraw(DesktopWindow window)
    {
        var world = new World();
        world.MakeCurrent();
        ViewScene.CreateCamera().GetComponent<OrbitCamera>()!.Distance = 6f;
        ViewScene.CreateLight();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        node.Init(RealisticFloor.Venue(5));
        node.Draw();
        for (int i = 0; i < SettleFrames; i++)
        {
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            Thread.Sleep(10);
        }
        node.Draw();
        var first = new List<long>();
        for (int i = 0; i < AfterDrawFrames; i++)
        {
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            first.Add(window.Renderer.SubmittedLastFrame);
        }
        var later = new List<long>();
        for (int i = 0; i < AfterDrawFrames; i++)
        {
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            later.Add(window.Renderer.SubmittedLastFrame);
        }
        later.Sort();
        return (first, later[later.Count / 2]);
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
