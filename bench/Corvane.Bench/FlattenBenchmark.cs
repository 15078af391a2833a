/*
 * Measures two separate things: how closely the engine's tessellated outlines follow their source
 * paths, then how fast CVCurveFlattener turns a parsed path into outline edges. For the first,
 * each path is wrapped in SVG, imported and tessellated; slabs then go to Deviation, which parses
 * the same path text itself, samples it and compares it with the edges BoundaryEdges recovers from
 * the triangles. For the second, BestTimer repeats the flattening and only this part yields the
 * closing figure. Deviations are printed, not enforced: a large one stops nothing.
 */
using System.Globalization;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Flattening;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.PathData;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Bench;

/// <summary>Curve flattening throughput: output points per second for the parsed benchmark path text,
/// with the default tolerances, on a warm pool. Before the figure it prints what the engine's tessellation
/// makes of the floors' outlines with the shape node's options (the realistic floor and the demo venue): the
/// vertices and triangles, and for the slabs how far the outline strays from the true curves both ways (the
/// curves sampled densely in double precision), beside the chord deviation the options allow.</summary>
public sealed class FlattenBenchmark : IBenchmark
{
    /// <summary>
    /// Timed runs only; BestTimer adds one untimed run before them, so the path is flattened eight
    /// times.
    /// </summary>
    private const int Runs = 7;
    /// <summary>
    /// Counts intervals, not points: a curve yields 513 samples, both ends included.
    /// </summary>
    private const int SamplesPerCurve = 512;

    /// <summary>
    /// Used for the engine's tessellation only; the timed flattener keeps its own settings.
    /// MaxCordDeviation is also printed as the allowance beside the worst deviation.
    /// </summary>
    private static readonly TessellationOptions ShapeNodeOptions = new()
    {
        StepDistance = 100f, MaxCordDeviation = 0.5f, MaxTanAngleDeviation = 0.1f, SamplingStepSize = 0.01f,
    };

    public string Name => "flatten";
    public string Description => "curve flattening into outlines, points per second; the engine's floor outlines and their deviation";

    public void Run()
    {
        PrintEngineOutlines();

        var parser = new CVPathDataParser();
        // Parsing happens once, outside the timed action, so the figure leaves it out.
        parser.AppendPathData(PathParseBenchmark.GeneratePathText(2 * 1024 * 1024));
        var builder = new CVMeshBuilder();
        var flattener = new CVCurveFlattener { pool = new CVObjectPool() };
        int vertices = 0, edges = 0;
        double seconds = BestTimer.Seconds(() =>
        {
            // Without clearing, each run would add to the outlines of the run before, and the edge
            // count would no longer match one run's time.
            builder.Clear();
            flattener.AddPath(parser, builder);
            vertices = builder.Vertices.Count;
            edges = builder.Edges.Count;
        }, Runs);
        // Divides the edge count of the last run by the time of the fastest, which holds because
        // every run flattens the same segments.
        double perSecond = edges / seconds;
        Console.WriteLine(F("CVCurveFlattener.AddPath: {0} segments -> {1} vertices, {2} outline edges in {3:F1} ms (best of {4}), merged into the builder",
            parser.Segments.Count, vertices, edges, seconds * 1000, Runs));
        Console.WriteLine(F("{0}: {1:F1} M points/s (target none set)", Name, perSecond / 1e6));
    }

    private static void PrintEngineOutlines()
    {
        _ = new World();
        CVBuilding demo = RealisticFloor.DemoVenue(3);
        var fixtures = new List<(string Name, string Path, bool Measure)> { ("realistic slab", RealisticFloor.Outline, true), ("realistic walls", RealisticFloor.Walls, false) };
        // Storeys that repeat a path text are tessellated once, under the number of the first
        // storey using it.
        var seen = new HashSet<string>();
        for (int i = 0; i < demo.Floors!.Count; i++)
        {
            if (seen.Add(demo.Floors[i].SvgBackground!)) fixtures.Add(($"demo slab {i + 1}", demo.Floors[i].SvgBackground!, true));
            if (seen.Add(demo.Floors[i].SvgForeground!)) fixtures.Add(($"demo walls {i + 1}", demo.Floors[i].SvgForeground!, false));
        }
        double worst = 0;
        foreach (var (name, path, measure) in fixtures)
        {
            string svg = F(CV3DShapeNode.fillTemplate, 4400, 3200, path);
            VectorGeometry geometry = VectorGraphicsService.Tessellate(VectorGraphicsService.ImportSvg(svg, 0f, 1f, 4400, 3200, false), ShapeNodeOptions)[0];
            string deviation = "";
            if (measure)
            {
                (double fromCurve, double fromOutline) = Deviation(path, geometry);
                // Keeps the larger of the two directions over all measured slabs; walls never
                // enter it.
                worst = Math.Max(worst, Math.Max(fromCurve, fromOutline));
                deviation = F("; curve to outline {0:F3}, outline to curve {1:F3}", fromCurve, fromOutline);
            }
            Console.WriteLine(F("engine {0,-16} {1,6} vertices {2,6} triangles{3}", name, geometry.Vertices.Length, geometry.Indices.Length / 3, deviation));
        }
        Console.WriteLine(F("engine outlines: largest deviation {0:F3} plan units (chord deviation allowed {1})", worst, ShapeNodeOptions.MaxCordDeviation));
    }

    /// <summary>The farthest a densely sampled point of the path's curves lies from the outline edges, and the farthest
    /// an outline vertex lies from the densely sampled path.</summary>
    private static (double FromCurve, double FromOutline) Deviation(string path, VectorGeometry geometry)
    {
        var parser = new CVPathDataParser();
        parser.AppendPathData(path);
        var curve = new List<(double X, double Y)>(); // the path as a fine polyline; lines by their ends
        var curveSamples = new List<(double X, double Y)>();
        var pen = System.Numerics.Vector2.Zero;
        foreach (CVPathSegment s in parser.Segments)
        {
            if (!s.isMove)
            {
                // A line is recognised as a cubic whose control points sit on its ends. It adds
                // just its end point, as the pen position is already in the polyline, and stays
                // out of curveSamples.
                bool straight = s.control1 == pen && s.control2 == s.end;
                int samples = straight ? 1 : SamplesPerCurve;
                for (int k = straight ? 1 : 0; k <= samples; k++)
                {
                    // Cubic Bernstein weights, which sum to 1: at k = 256, t is 0.5 and they are
                    // 0.125, 0.375, 0.375 and 0.125.
                    double t = (double)k / samples, u = 1 - t;
                    double b0 = u * u * u, b1 = 3 * u * u * t, b2 = 3 * u * t * t, b3 = t * t * t;
                    var p = (b0 * pen.X + b1 * s.control1.X + b2 * s.control2.X + b3 * s.end.X,
                        b0 * pen.Y + b1 * s.control1.Y + b2 * s.control2.Y + b3 * s.end.Y);
                    curve.Add(p);
                    if (!straight) curveSamples.Add(p);
                }
            }
            else
            {
                curve.Add((s.end.X, s.end.Y));
            }
            pen = s.end;
        }

        var edges = BoundaryEdges(geometry);
        // Stays 0 for a path without curves, since only curve samples are tested.
        double fromCurve = 0;
        foreach (var p in curveSamples)
        {
            double nearest = double.MaxValue;
            foreach ((int a, int b) in edges)
                nearest = Math.Min(nearest, SegmentDistance(p, (geometry.Vertices[a].X, geometry.Vertices[a].Y), (geometry.Vertices[b].X, geometry.Vertices[b].Y)));
            fromCurve = Math.Max(fromCurve, nearest);
        }
        double fromOutline = 0;
        foreach (Vector2 v in geometry.Vertices)
        {
            double nearest = double.MaxValue;
            for (int i = 0; i + 1 < curve.Count; i++) nearest = Math.Min(nearest, SegmentDistance((v.X, v.Y), curve[i], curve[i + 1]));
            fromOutline = Math.Max(fromOutline, nearest);
        }
        return (fromCurve, fromOutline);
    }

    /// <summary>
    /// An edge used by exactly one triangle is on the boundary. For the indices 0 1 2, 0 2 3, edge
    /// (0, 2) counts twice and drops out, leaving the four sides.
    /// </summary>
    private static List<(int A, int B)> BoundaryEdges(VectorGeometry geometry)
    {
        var uses = new Dictionary<(int, int), int>();
        int[] t = geometry.Indices;
        for (int i = 0; i < t.Length; i++)
        {
            // The third corner pairs with the first of its own triangle: i = 5 takes t[3].
            int a = t[i], b = t[i % 3 == 2 ? i - 2 : i + 1];
            // Neighbouring triangles may run along a shared edge in opposite directions, so the
            // smaller index goes first to give one key.
            var key = (Math.Min(a, b), Math.Max(a, b));
            uses[key] = uses.GetValueOrDefault(key) + 1;
        }
        return uses.Where(e => e.Value == 1).Select(e => e.Key).ToList();
    }

    private static double SegmentDistance((double X, double Y) p, (double X, double Y) a, (double X, double Y) b)
    {
        // Here length is the squared length, which the projection below divides by.
        double dx = b.X - a.X, dy = b.Y - a.Y, length = dx * dx + dy * dy;
        // Clamping keeps the nearest point on the segment: for p (5, 3) and a segment from (0, 0)
        // to (4, 0), 20 / 16 = 1.25 becomes 1, giving a distance of about 3.16. A zero-length
        // segment, as where a curve's first sample repeats the pen, is measured from a.
        double t = length > 0 ? Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / length, 0, 1) : 0;
        double ex = p.X - a.X - t * dx, ey = p.Y - a.Y - t * dy;
        return Math.Sqrt(ex * ex + ey * ey);
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
