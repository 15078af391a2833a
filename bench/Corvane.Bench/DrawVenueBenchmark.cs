using System.Diagnostics;
using System.Globalization;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Window;
using Corvane.Engine;
using Corvane.Engine.VectorGraphics;
using Corvane.View.Demo;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>Drawing the venue model: <see cref="CVBuildingNode.Draw"/> for venues of 1, 5 and 20 storeys made from
/// the demo venue's three storeys in turn, headless, with the share of it spent tessellating the floors' shapes and
/// extruding them (measured stage by stage over the same documents, as the shape node runs them); then, in a
/// 1280x720 window, the first frame after drawing the 20-storey venue (which sends every mesh and picture to the
/// GPU) against the steady frame that follows.</summary>
public sealed class DrawVenueBenchmark : IBenchmark
{
    private const double TargetMs = 100; // five storeys drawn in this feel instant
    private const int Runs = 9;
    private const int WarmUpMs = 2000;
    private const int SteadyFrames = 120;
    private static readonly int[] StoreyCounts = [1, 5, 20];

    public string Name => "draw-venue";
    public string Description => "Draw() of 1, 5 and 20 storeys (tessellation, extrusion, upload) and the 20-storey frame (target: 5 storeys < 100 ms)";

    public void Run()
    {
        CVBuilding demo = Read<CVBuilding>(DemoVenue.VenueJson);
        // The very first draw in a process also compiles the code it runs: what a user waits for once.
        double cold = DrawMs(Venue(demo, 5), out _, out _);
        Console.WriteLine(F(" 5 storeys, first draw in the process (code still being compiled): {0:F1} ms", cold));
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < WarmUpMs)
        {
            foreach (int storeys in StoreyCounts) DrawMs(Venue(demo, storeys), out _, out _);
            ShapeStagesMs(Venue(demo, 1));
        }
        double fiveStoreys = double.NaN;
        foreach (int storeys in StoreyCounts)
        {
            CVBuilding venue = Venue(demo, storeys);
            double draw = MedianDrawMs(venue);
            var (tessellation, extrusion) = ShapeStagesMs(venue);
            Console.WriteLine(F("{0,2} storeys: Draw {1,8:F1} ms = tessellation {2,7:F1} + extrusion {3,7:F1} + the rest (objects, map, labels) {4,6:F1}",
                storeys, draw, tessellation, extrusion, draw - tessellation - extrusion));
            if (storeys == 5) fiveStoreys = draw;
        }

        try
        {
            var (first, steady, meshes, textures) = WindowFramesMs(Venue(demo, 20));
            Console.WriteLine(F("20 storeys at 1280x720: first frame after Draw {0:F1} ms ({1} meshes, {2} pictures sent), steady frame {3:F2} ms; upload about {4:F1} ms",
                first, meshes, textures, steady, first - steady));
        }
        catch (InvalidOperationException error)
        {
            Console.WriteLine("no window for the frame figures (" + error.Message + "); run under xvfb-run");
        }
        Console.WriteLine(F("draw-venue: {0:F1} ms (target {1:F0} ms)", fiveStoreys, TargetMs));
    }

    /// <summary>The demo venue with <paramref name="storeys"/> storeys: the demo's three in turn, each standing on the
    /// ones below, and no route.</summary>
    private static CVBuilding Venue(CVBuilding demo, int storeys)
    {
        CVBuilding venue = Read<CVBuilding>(DemoVenue.VenueJson);
        venue.Floors = [];
        float z = 0f;
        for (int i = 0; i < storeys; i++)
        {
            CVFloor source = demo.Floors![i % demo.Floors.Count];
            venue.Floors.Add(new CVFloor
            {
                Id = 1000 + i, Number2 = i + 1, Height = source.Height, Z = z,
                SvgBackground = source.SvgBackground, SvgForeground = source.SvgForeground,
            });
            z += source.Height * venue.Mscale;
        }
        return venue;
    }

    private static double MedianDrawMs(CVBuilding venue)
    {
        DrawMs(venue, out World world, out CVBuildingNode node);
        var times = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            world.Step(); // the previous model goes at the end of the frame
            GC.Collect();
            var clock = Stopwatch.StartNew();
            node.Draw();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median(times);
    }

    /// <summary>One draw of <paramref name="venue"/> by a new building component in a new world.</summary>
    private static double DrawMs(CVBuilding venue, out World world, out CVBuildingNode node)
    {
        world = new World();
        node = ViewScene.CreateBuilding(world);
        world.Step();
        node.Init(venue);
        var clock = Stopwatch.StartNew();
        node.Draw();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Tessellation (import and tessellate) and extrusion (mesh filling and extruding) of every shape the
    /// venue's Draw builds, with the shape node's documents and options.</summary>
    private static (double Tessellation, double Extrusion) ShapeStagesMs(CVBuilding venue)
    {
        float s = venue.Mscale;
        var shapes = new List<(string Svg, float Depth)>();
        foreach (CVFloor floor in venue.Floors!)
        {
            shapes.Add((F(CV3DShapeNode.fillTemplate, venue.Mwidth, venue.Mheight, floor.SvgBackground!), s * 0.1f));
            shapes.Add((F(CV3DShapeNode.strokeTemplate, venue.Mwidth, venue.Mheight, floor.SvgBackground!, s * 0.2f), s * 0.1f));
            shapes.Add((F(CV3DShapeNode.fillTemplate, venue.Mwidth, venue.Mheight, floor.SvgForeground!), (floor.Height - 0.1f) * s));
        }
        var options = new TessellationOptions { StepDistance = 100f, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f };
        var geometries = new List<VectorGeometry>[shapes.Count];
        void Tessellate()
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                VectorScene scene = VectorGraphicsService.ImportSvg(shapes[i].Svg, 0f, 1f, (int)venue.Mwidth, (int)venue.Mheight, false);
                geometries[i] = VectorGraphicsService.Tessellate(scene, options);
            }
        }
        void Extrude()
        {
            Quaternion rotation = Quaternion.LookRotation(Vector3.Left, Vector3.Left);
            for (int i = 0; i < shapes.Count; i++)
            {
                var mesh = new Mesh();
                VectorGraphicsService.FillMesh(mesh, geometries[i], 1f, false);
                CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(mesh);
                Matrix4x4[] sections = [Matrix4x4.TRS(Vector3.Zero, rotation, Vector3.One), Matrix4x4.TRS(new Vector3(shapes[i].Depth, 0f, 0f), rotation, Vector3.One)];
                CVMeshExtruder.extrudeMesh(mesh, mesh, sections, edges, true);
            }
        }
        Tessellate();
        Extrude();
        return (MedianMs(Tessellate), MedianMs(Extrude));
    }

    private static (double First, double Steady, int Meshes, int Textures) WindowFramesMs(CVBuilding venue)
    {
        using var window = new DesktopWindow(1280, 720, DesktopRun.Title);
        var world = new World();
        world.MakeCurrent();
        ViewScene.CreateCamera().GetComponent<OrbitCamera>()!.Distance = 6f;
        ViewScene.CreateLight();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        node.Init(venue);
        node.Draw();
        world.RunPendingStarts(); // the labels draw their text here, not in the timed frame
        int meshes = window.Renderer.MeshUploads, textures = window.Renderer.TextureUploads;
        var clock = Stopwatch.StartNew();
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        double first = clock.Elapsed.TotalMilliseconds;
        meshes = window.Renderer.MeshUploads - meshes;
        textures = window.Renderer.TextureUploads - textures;
        for (int i = 0; i < 10; i++) window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        var frames = new List<double>();
        for (int i = 0; i < SteadyFrames; i++)
        {
            clock.Restart();
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }
        return (first, Median(frames), meshes, textures);
    }

    private static double MedianMs(Action action)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            GC.Collect();
            var clock = Stopwatch.StartNew();
            action();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median(times);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static T Read<T>(string text) where T : class =>
        JsonText.TryRead(text, NullHandling.Ignore, out T? value, out string error) ? value! : throw new InvalidOperationException(error);

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
