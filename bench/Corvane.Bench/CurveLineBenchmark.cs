using System.Globalization;
using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>Curve line rebuilds beside the 16.7 ms frame budget: one full rebuild of a 1,000-point rounded line
/// (the component's rebuild into its mesh, normals and bounds included), and 200 single-point additions after
/// the start, each a full rebuild, as the demo path is fed.</summary>
public sealed class CurveLineBenchmark : IBenchmark
{
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const double TargetMs = 0.5;
    private const int WarmUpMs = 1500;

    public string Name => "curve-line";
    public string Description => "rebuild of a 1,000-point rounded line; 200 single-point additions";

    public void Run()
    {
        var route = RoutePoints(1000, cornerEvery: 20);
        var corners = RoutePoints(1000, cornerEvery: 1);
        var settings = CurveLineSettings.Defaults with { Type = CurveLineType.Rounded, Width = 0.6f };

        double geometryRoute = MedianTimer.Milliseconds(() => CurveLineGeometry.Build(route, settings), 400, WarmUpMs);
        double geometryCorners = MedianTimer.Milliseconds(() => CurveLineGeometry.Build(corners, settings), 100, WarmUpMs);

        var world = new World();
        world.MakeCurrent();
        var line = NewLine(settings);
        world.Step();
        line.ClearVertices();
        line.SetVertices(route);
        var mesh = line.GetComponent<MeshFilter>()!.SharedMesh!;
        int routeVertices = mesh.VertexCount;
        double rebuildRoute = MedianTimer.Milliseconds(line.Invalidate, 400, WarmUpMs);
        line.ClearVertices();
        line.SetVertices(corners);
        int cornerVertices = mesh.VertexCount;
        double rebuildCorners = MedianTimer.Milliseconds(line.Invalidate, 100, WarmUpMs);

        // 200 additions one by one onto a fresh, started line: the demo's way of feeding its path.
        var fed = NewLine(settings);
        world.Step();
        double addTotal = MedianTimer.Milliseconds(() =>
        {
            fed.ClearVertices();
            for (int i = 0; i < 200; i++) fed.AddVertex(route[i]);
        }, 40, WarmUpMs);

        Console.WriteLine(F("{0,-62}{1,9:F3} ms", "frame budget", FrameBudgetMs));
        Console.WriteLine(F("{0,-62}{1,9:F3} ms", "geometry only, 1,000-point route (a turn every 20 points)", geometryRoute));
        Console.WriteLine(F("{0,-62}{1,9:F3} ms", "geometry only, 1,000 points with a turn at every point", geometryCorners));
        Console.WriteLine(F("{0,-62}{1,9:F3} ms", $"rebuild into the mesh, route ({routeVertices} vertices)", rebuildRoute));
        Console.WriteLine(F("{0,-62}{1,9:F3} ms", $"rebuild into the mesh, turns everywhere ({cornerVertices} vertices)", rebuildCorners));
        Console.WriteLine(F("{0,-62}{1,9:F3} ms ({2:F4} ms each)", "200 single-point additions, each a rebuild", addTotal, addTotal / 200));
        Console.WriteLine(F("curve-line: {0:F3} ms (target {1:F1} ms)", rebuildRoute, TargetMs));
    }

    private static CurveLineRenderer NewLine(CurveLineSettings settings)
    {
        var o = new SceneObject("Curve line");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        o.AddComponent<MeshCollider>();
        var line = o.AddComponent<CurveLineRenderer>();
        line.type = settings.Type;
        line.width = settings.Width;
        return line;
    }

    /// <summary>A walking route on one floor: points one metre apart along corridors, gently bending, with a
    /// turn of 45 to 135 degrees every <paramref name="cornerEvery"/> points.</summary>
    private static List<Vector3> RoutePoints(int count, int cornerEvery)
    {
        var random = new Random(7);
        var points = new List<Vector3>(count) { Vector3.Zero };
        float heading = 0f;
        for (int i = 1; i < count; i++)
        {
            if (i % cornerEvery == 0) heading += (random.Next(2) == 0 ? -1 : 1) * (45f + 90f * (float)random.NextDouble());
            else heading += (float)(random.NextDouble() - 0.5);
            float radians = heading * MathF.PI / 180f;
            points.Add(points[^1] + new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)));
        }
        return points;
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
