using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Clipper2Lib;
using Corvane.VecGeom;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Corvane.Bench;

/// <summary>Constrained triangulation of random polygons with holes (interior kept, Delaunay
/// refined) beside NetTopologySuite's constrained Delaunay triangulator and Clipper2's
/// triangulation of the same polygons, in the same run.</summary>
public sealed class TriangulateBenchmark : IBenchmark
{
    public string Name => "triangulate";
    public string Description => "polygons with holes of 1k, 10k and 100k vertices beside NetTopologySuite and Clipper2";

    public void Run()
    {
        double worstNts = double.MaxValue, worstClipper = double.MaxValue;
        double? previousPerNLogN = null;
        // Warm-up on a small polygon, so that every library runs optimised code when measured.
        var warmUp = Polygon(1_000, 3, seed: 1);
        var warmUpTime = Stopwatch.StartNew();
        for (int i = 0; i < 40 || warmUpTime.Elapsed.TotalSeconds < 3; i++)
        {
            var warmBuilder = new CVMeshBuilder();
            Fill(warmBuilder, warmUp);
            new CVTriangulator { pool = new CVObjectPool(), keepExterior = false }.Triangulate(warmBuilder);
            ConstrainedDelaunayTriangulator.Triangulate(ToPolygon(warmUp));
            Clipper.Triangulate(ToPaths(warmUp), out _, true);
        }

        foreach (var (n, rows) in new[] { (1_000, 3), (10_000, 8), (100_000, 16) })
        {
            var rings = Polygon(n, rows, seed: n);
            int vertices = rings.Sum(r => r.Count);

            var builder = new CVMeshBuilder();
            Fill(builder, rings);
            var triangulator = new CVTriangulator { pool = new CVObjectPool(), keepExterior = false };
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            triangulator.Triangulate(builder);
            double coldMs = watch.Elapsed.TotalMilliseconds;
            long coldBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            int triangles = builder.Indices.Count / 3;
            int repeats = n >= 100_000 ? 5 : 20;
            var warmTimes = new List<double>();
            long warmBytes = 0;
            for (int r = 0; r < repeats; r++)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                triangulator.Triangulate(builder);
                warmTimes.Add(watch.Elapsed.TotalMilliseconds);
                warmBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
            double ours = Median(warmTimes);

            var polygon = ToPolygon(rings);
            var ntsTimes = new List<double>();
            int ntsTriangles = 0;
            for (int r = 0; r < (n >= 100_000 ? 1 : 3); r++)
            {
                watch.Restart();
                var result = ConstrainedDelaunayTriangulator.Triangulate(polygon);
                ntsTimes.Add(watch.Elapsed.TotalMilliseconds);
                ntsTriangles = result.NumGeometries;
            }
            double nts = Median(ntsTimes);

            var paths = ToPaths(rings);
            var clipperTimes = new List<double>();
            int clipperTriangles = 0;
            TriangulateResult clipperResult = TriangulateResult.fail;
            for (int r = 0; r < (n >= 100_000 ? 3 : 10); r++)
            {
                watch.Restart();
                clipperResult = Clipper.Triangulate(paths, out Paths64 solution, true);
                clipperTimes.Add(watch.Elapsed.TotalMilliseconds);
                clipperTriangles = solution.Count;
            }
            double clipper = Median(clipperTimes);

            double perNLogN = ours * 1e6 / (vertices * Math.Log2(vertices));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,7} vertices, {1,3} holes: ours {2,9:F2} ms ({3} triangles; cold {4:F2} ms, {5:N0} B; warm {6:N0} B), {7:F2} ns per n log n{8}",
                vertices, rings.Count - 1, ours, triangles, coldMs, coldBytes, warmBytes, perNLogN,
                previousPerNLogN is null ? "" : string.Format(CultureInfo.InvariantCulture, " ({0:F2} x the smaller size's)", perNLogN / previousPerNLogN)));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,29} NetTopologySuite {1,9:F2} ms ({2} triangles), {3:F2} x ours;  Clipper2 {4,9:F2} ms ({5} triangles, {6}), {7:F2} x ours",
                "", nts, ntsTriangles, nts / ours, clipper, clipperTriangles, clipperResult, clipper / ours));
            previousPerNLogN = perNLogN;
            if (n >= 10_000)
            {
                worstNts = Math.Min(worstNts, nts / ours);
                worstClipper = Math.Min(worstClipper, clipper / ours);
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "triangulate: {0:F2} x as fast as Clipper2 and {1:F2} x as fast as NetTopologySuite at 10k and 100k vertices, worst case (target 2 x and 3 x)",
            worstClipper, worstNts));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Fill(CVMeshBuilder builder, List<List<Vector2>> rings)
    {
        var contour = new CVPooledList<Vector2>(256);
        foreach (var ring in rings)
        {
            contour.Clear();
            foreach (var p in ring) contour.Add(p);
            builder.AddContour(contour);
        }
    }

    private static NetTopologySuite.Geometries.Polygon ToPolygon(List<List<Vector2>> rings)
    {
        var factory = new GeometryFactory();
        var shell = factory.CreateLinearRing(Closed(rings[0]));
        var holes = rings.Skip(1).Select(r => factory.CreateLinearRing(Closed(r))).ToArray();
        return factory.CreatePolygon(shell, holes);
    }

    private static Paths64 ToPaths(List<List<Vector2>> rings)
        => new(rings.Select(r => new Path64(r.Select(p => new Point64((long)p.X, (long)p.Y)))));

    private static Coordinate[] Closed(List<Vector2> ring)
        => ring.Select(p => new Coordinate(p.X, p.Y)).Append(new Coordinate(ring[0].X, ring[0].Y)).ToArray();

    /// <summary>A star-shaped outline of half the vertices with rows by rows star-shaped holes of the
    /// other half, integer coordinates (so every library sees the same polygon).</summary>
    private static List<List<Vector2>> Polygon(int n, int rows, int seed)
    {
        var random = new Random(seed);
        const double radius = 1_000_000;
        var rings = new List<List<Vector2>> { Star(random, n / 2, 0, 0, 0.7 * radius, radius, false) };
        int holeVertices = n / 2 / (rows * rows);
        double spacing = 0.9 * radius / rows;
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < rows; column++)
                rings.Add(Star(random, holeVertices, -0.45 * radius + spacing * (column + 0.5), -0.45 * radius + spacing * (row + 0.5), 0.1 * spacing, 0.4 * spacing, true));
        return rings;
    }

    private static List<Vector2> Star(Random random, int n, double cx, double cy, double minRadius, double maxRadius, bool clockwise)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            double angle = (i + 0.1 + 0.8 * random.NextDouble()) * 2 * Math.PI / n * (clockwise ? -1 : 1);
            double r = minRadius + (maxRadius - minRadius) * random.NextDouble();
            points.Add(new Vector2((float)Math.Round(cx + r * Math.Cos(angle)), (float)Math.Round(cy + r * Math.Sin(angle))));
        }
        return points;
    }
}
