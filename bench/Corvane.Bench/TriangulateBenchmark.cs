/*
 * Times one triangulator against two other libraries on generated and real inputs, and prints
 * times, triangle counts and speed ratios. Run warms all three up, sends the generated inputs
 * through Measure, times the country outlines in MeasureCountries, and then picks the worst ratios
 * from the collected results. Inputs are lists of open rings, outer ring first, converted to each
 * library's own type before the clock starts, so conversion is not part of the times. Median does
 * the timing on both paths. The targets are only printed; missing one raises no error.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Clipper2Lib;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate;
using NetTopologySuite.Triangulate.Polygon;

namespace Corvane.Bench;

/// <summary>Constrained Delaunay triangulation (the default switches; interior kept for polygons)
/// beside NetTopologySuite's constrained Delaunay triangulator (its Delaunay builder for point sets)
/// and Clipper2's triangulation of the same polygons, measured in the same run and warmed alike.
/// Input classes: random polygons with holes of 1k to 100k vertices, structured inputs (an integer
/// grid, a square with long collinear sides, points on a circle, a square with many square holes)
/// and real country outlines with holes in four orientations. Every class prints its ratios; the
/// last line gives the worst ones.</summary>
public sealed class TriangulateBenchmark : IBenchmark
{
    public string Name => "triangulate";
    public string Description => "random, structured and country polygons beside NetTopologySuite and Clipper2";

    /// <summary>
    /// Rings are open: the last point does not repeat the first. With PointsOnly the order of the
    /// points forms no edges, and NetTopologySuite is given Rings[0] alone.
    /// </summary>
    private sealed record Input(string Name, List<List<Vector2>> Rings, bool PointsOnly);

    /// <summary>
    /// Times are in milliseconds. A null means the library refused the input or, for Clipper2, that
    /// the input was a bare point set, so test for it before forming a ratio.
    /// </summary>
    private sealed record Result(string Name, double Ours, double? Nts, double? Clipper);

    public void Run()
    {
        WarmUp();
        var results = new List<Result>();
        // The requested size is met only roughly, because hole sizes are divided in whole numbers:
        // 1,000 with 3 rows gives an outline of 500 and 9 holes of 55, which is 995 vertices.
        // Using the size as the seed repeats the same polygons on a rerun.
        foreach (int n in new[] { 1_000, 10_000, 100_000 })
            results.Add(Measure(new Input($"random polygon, {n} vertices with holes", RandomPolygon(n, n switch { 1_000 => 3, 10_000 => 8, _ => 16 }, seed: n), false)));
        results.Add(Measure(new Input("316 x 316 integer grid (points)", [Grid(316)], true)));
        results.Add(Measure(new Input("square, 4,000 collinear points a side", [CollinearSquare(4_000)], false)));
        results.Add(Measure(new Input("100,000 points on a circle and its centre (points)", [CirclePoints(100_000, withCentre: true)], true)));
        results.Add(Measure(new Input("circle outline of 100,000 points", [CirclePoints(100_000, withCentre: false)], false)));
        results.Add(Measure(new Input("square with 100 x 100 square holes", SquareHoles(100), false)));
        Result countries = MeasureCountries();
        results.Add(countries);

        Console.WriteLine();
        // The smallest ratio of their time to ours is the worst class: 12 ms against our 10 gives
        // 1.2 and ranks below 30 against 10. Refused classes are left out; the country result has
        // a time, so the sequence is never empty.
        Result worstNts = results.Where(r => r.Nts is not null).MinBy(r => r.Nts!.Value / r.Ours)!;
        // These two results are found by the start of their names. Single throws when none or
        // several match, so renaming the inputs above, or adding one with the same start, breaks
        // the summary.
        Result grid = results.Single(r => r.Name.StartsWith("316", StringComparison.Ordinal));
        Result square = results.Single(r => r.Name.StartsWith("square, 4,000", StringComparison.Ordinal));
        Console.WriteLine(F("worst against NetTopologySuite: {0} ({1:F2} x); Clipper2 on country outlines: {2:F2} x; grid {3:F1} ms, collinear square {4:F1} ms",
            worstNts.Name, worstNts.Nts!.Value / worstNts.Ours, countries.Clipper!.Value / countries.Ours, grid.Ours, square.Ours));
        Console.WriteLine(F("triangulate: {0:F2} x as fast as NetTopologySuite in the worst class, {1:F2} x as fast as Clipper2 on country outlines, worst of grid and collinear square {2:F1} ms (target 1 x, 1.5 x, 150 ms)",
            worstNts.Nts!.Value / worstNts.Ours, countries.Clipper!.Value / countries.Ours, Math.Max(grid.Ours, square.Ours)));
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Every library runs optimised code before anything is measured.</summary>
    private static void WarmUp()
    {
        var polygon = RandomPolygon(1_000, 3, seed: 1);
        var grid = Grid(30);
        var watch = Stopwatch.StartNew();
        // The loop ends only when both limits are met: 40 rounds and three seconds. A fast machine
        // goes on past 40 rounds, and a slow one still completes them.
        for (int i = 0; i < 40 || watch.Elapsed.TotalSeconds < 3; i++)
        {
            Ours(Fill(polygon), interior: true);
            Ours(Fill([grid], pointsOnly: true), interior: false);
            ConstrainedDelaunayTriangulator.Triangulate(ToPolygon(polygon));
            NtsDelaunay(ToCoordinates(grid));
            Clipper.Triangulate(ToPaths(polygon), out _, true);
        }
    }

    /// <summary>
    /// Both triangulators are built once and shared, so their construction is not timed. Bare
    /// points have no contour to lie inside, so they go to the one that leaves keepExterior at its
    /// default.
    /// </summary>
    private static readonly CVTriangulator Interior = new() { keepExterior = false };
    private static readonly CVTriangulator Everything = new();

    /// <summary>
    /// The result is left in the builder, three indices to a triangle. Callers pass the same
    /// builder on every run, so the count holds only while each call replaces the indices of the
    /// call before.
    /// </summary>
    private static int Ours(CVMeshBuilder builder, bool interior)
    {
        (interior ? Interior : Everything).Triangulate(builder);
        return builder.Indices.Count / 3;
    }

    private static int NtsDelaunay(Coordinate[] points)
    {
        var builder = new DelaunayTriangulationBuilder();
        builder.SetSites(points);
        return builder.GetTriangles(new GeometryFactory()).NumGeometries;
    }

    private static Result Measure(Input input)
    {
        int vertices = input.Rings.Sum(r => r.Count);
        // Small inputs finish quickly and vary more, so they get more runs: 995 vertices are timed
        // 31 times, 9,992 are timed 11 times and 99,920 are timed 5 times. Odd counts have a true
        // middle value.
        int runs = vertices >= 50_000 ? 5 : vertices >= 5_000 ? 11 : 31;
        CVMeshBuilder builder = Fill(input.Rings, input.PointsOnly);
        int triangles = 0;
        double ours = Median(() => triangles = Ours(builder, !input.PointsOnly), runs);

        double? nts = null, clipper = null;
        string ntsText, clipperText;
        // The other libraries get a third of the runs but at least three: 31 becomes 10, while 11
        // and 5 both become 3.
        int theirRuns = Math.Max(3, runs / 3);
        // Conversion sits inside the try as well, so a ring rejected while the polygon is built
        // also counts as a refusal. In that case nts stays null, and the remaining measurements go
        // on.
        try
        {
            int ntsTriangles = 0;
            if (input.PointsOnly)
            {
                Coordinate[] points = ToCoordinates(input.Rings[0]);
                nts = Median(() => ntsTriangles = NtsDelaunay(points), theirRuns);
            }
            else
            {
                var polygon = ToPolygon(input.Rings);
                nts = Median(() => ntsTriangles = ConstrainedDelaunayTriangulator.Triangulate(polygon).NumGeometries, theirRuns);
            }
            ntsText = F("{0,9:F2} ms ({1} triangles), {2,6:F2} x ours", nts, ntsTriangles, nts / ours);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TopologyException)
        {
            ntsText = "refused (" + e.GetType().Name + ")";
        }
        if (input.PointsOnly) clipperText = "n/a (triangulates polygons only)";
        else
        {
            var paths = ToPaths(input.Rings);
            int clipperTriangles = 0;
            TriangulateResult status = TriangulateResult.fail;
            // The status of the last run is printed beside the time and not tested, so the ratio
            // is shown whatever the status says.
            clipper = Median(() =>
            {
                status = Clipper.Triangulate(paths, out Paths64 solution, true);
                clipperTriangles = solution.Count;
            }, theirRuns);
            clipperText = F("{0,9:F2} ms ({1} triangles, {2}), {3,6:F2} x ours", clipper, clipperTriangles, status, clipper / ours);
        }
        Console.WriteLine(F("{0}: {1} vertices", input.Name, vertices));
        Console.WriteLine(F("    ours {0,9:F2} ms ({1} triangles)", ours, triangles));
        Console.WriteLine("    NetTopologySuite " + ntsText);
        Console.WriteLine("    Clipper2 " + clipperText);
        return new Result(input.Name, ours, nts, clipper);
    }

    /// <summary>The country outlines with holes of the test fixtures, each in four quarter turns,
    /// triangulated one polygon at a time, as a caller would: the time of the whole set.</summary>
    private static Result MeasureCountries()
    {
        var polygons = new List<List<List<Vector2>>>();
        // ToList runs the rotation at once. The lambda captures the loop variable itself, so a
        // deferred query read after the loop would see turn as 4 and return every copy unrotated.
        foreach (var rings in ReadCountries())
            for (int turn = 0; turn < 4; turn++)
                polygons.Add(rings.Select(r => r.Select(p => Turn(p, turn)).ToList()).ToList());
        var builders = polygons.Select(p => Fill(p)).ToList();
        var ntsPolygons = polygons.Select(ToPolygon).ToList();
        var paths = polygons.Select(ToPaths).ToList();
        int vertices = polygons.Sum(p => p.Sum(r => r.Count));
        int ours = 0, nts = 0, clipper = 0;
        // The totals restart inside the timed action because Median calls it repeatedly; without
        // the reset they would add up over all the runs. No exception is caught here, so an
        // outline that a library refuses ends the benchmark.
        double oursMs = Median(() => { ours = 0; foreach (var b in builders) ours += Ours(b, true); }, 101);
        double ntsMs = Median(() => { nts = 0; foreach (var p in ntsPolygons) nts += ConstrainedDelaunayTriangulator.Triangulate(p).NumGeometries; }, 31);
        double clipperMs = Median(() =>
        {
            clipper = 0;
            foreach (var p in paths)
            {
                Clipper.Triangulate(p, out Paths64 solution, true);
                clipper += solution.Count;
            }
        }, 101);
        string name = F("country outlines ({0} polygons of {1} to {2} vertices with holes)", polygons.Count,
            polygons.Min(p => p.Sum(r => r.Count)), polygons.Max(p => p.Sum(r => r.Count)));
        Console.WriteLine(F("{0}: {1} vertices", name, vertices));
        Console.WriteLine(F("    ours {0,9:F2} ms ({1} triangles)", oursMs, ours));
        Console.WriteLine(F("    NetTopologySuite {0,9:F2} ms ({1} triangles), {2,6:F2} x ours", ntsMs, nts, ntsMs / oursMs));
        Console.WriteLine(F("    Clipper2 {0,9:F2} ms ({1} triangles), {2,6:F2} x ours", clipperMs, clipper, clipperMs / oursMs));
        return new Result("country outlines", oursMs, ntsMs, clipperMs);
    }

    /// <summary>The median time of the runs after one warm-up run; a peer that takes more than two
    /// seconds is timed by that one run (it ran optimised code already: every library was warmed
    /// up on smaller inputs first).</summary>
    private static double Median(Action action, int runs)
    {
        var watch = Stopwatch.StartNew();
        action();
        if (watch.Elapsed.TotalSeconds > 2) return watch.Elapsed.TotalMilliseconds;
        var times = new double[runs];
        for (int r = 0; r < runs; r++)
        {
            watch.Restart();
            action();
            times[r] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With an even count this is the upper of the two middle values: 10 runs take index 5 of
        // the sorted times.
        return times[runs / 2];
    }

    /// <summary>
    /// Contours carry the edges that must be kept. For a point set only vertices are added, at z =
    /// 0, which leaves the triangulator free to choose every edge.
    /// </summary>
    private static CVMeshBuilder Fill(List<List<Vector2>> rings, bool pointsOnly = false)
    {
        var builder = new CVMeshBuilder();
        foreach (var ring in rings)
        {
            if (pointsOnly) builder.Vertices.AddRange(ring.Select(p => new Vector3(p, 0)));
            else builder.AddContour(ring);
        }
        return builder;
    }

    private static Coordinate[] ToCoordinates(List<Vector2> points) => points.Select(p => new Coordinate(p.X, p.Y)).ToArray();

    /// <summary>
    /// The first ring becomes the shell and the rest become holes, so rings must not be empty and
    /// its order matters.
    /// </summary>
    private static NetTopologySuite.Geometries.Polygon ToPolygon(List<List<Vector2>> rings)
    {
        var factory = new GeometryFactory();
        var shell = factory.CreateLinearRing(Closed(rings[0]));
        var holes = rings.Skip(1).Select(r => factory.CreateLinearRing(Closed(r))).ToArray();
        return factory.CreatePolygon(shell, holes);
    }

    /// <summary>
    /// The cast drops any fraction, 2.7 becoming 2, so Clipper2 sees the same shape as the others
    /// only when coordinates are whole numbers, as the generators here make them.
    /// </summary>
    private static Paths64 ToPaths(List<List<Vector2>> rings)
        => new(rings.Select(r => new Path64(r.Select(p => new Point64((long)p.X, (long)p.Y)))));

    /// <summary>
    /// NetTopologySuite requires a ring to end on its first point, while the rings here are open,
    /// so that point is added again. An empty ring would fail at ring[0].
    /// </summary>
    private static Coordinate[] Closed(List<Vector2> ring)
        => ring.Select(p => new Coordinate(p.X, p.Y)).Append(new Coordinate(ring[0].X, ring[0].Y)).ToArray();

    /// <summary>A star-shaped outline of half the vertices with rows by rows star-shaped holes of the
    /// other half, integer coordinates (so every library sees the same polygon).</summary>
    private static List<List<Vector2>> RandomPolygon(int n, int rows, int seed)
    {
        var random = new Random(seed);
        const double radius = 1_000_000;
        var rings = new List<List<Vector2>> { Star(random, n / 2, 0, 0, 0.7 * radius, radius, false) };
        int holeVertices = n / 2 / (rows * rows);
        // The holes stand in a square of 0.9 radius a side. Its corners lie about 0.64 radius from
        // the centre, inside the outline's smallest radius of 0.7. With 3 rows the spacing is
        // 300,000 and a hole reaches at most 120,000, leaving 60,000 or more between neighbours.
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
            // Each point stays between 0.1 and 0.9 of its own slice of the circle, so angles keep
            // their order, at least a fifth of a slice apart, and the outline does not cross
            // itself. The sign reverses the direction for holes.
            double angle = (i + 0.1 + 0.8 * random.NextDouble()) * 2 * Math.PI / n * (clockwise ? -1 : 1);
            double r = minRadius + (maxRadius - minRadius) * random.NextDouble();
            // Rounded values stay within a million in size, and a float holds whole numbers of
            // that size exactly.
            points.Add(new Vector2((float)Math.Round(cx + r * Math.Cos(angle)), (float)Math.Round(cy + r * Math.Sin(angle))));
        }
        return points;
    }

    /// <summary>
    /// The four corners of every grid cell lie on one circle, so either diagonal is a valid
    /// Delaunay choice and the input is full of ties.
    /// </summary>
    private static List<Vector2> Grid(int k)
    {
        var points = new List<Vector2>(k * k);
        for (int x = 0; x < k; x++)
            for (int y = 0; y < k; y++)
                points.Add(new Vector2(x, y));
        return points;
    }

    private static List<Vector2> CollinearSquare(int perSide)
    {
        var outline = new List<Vector2>(4 * perSide);
        // Each side starts at its own corner and stops one step before the next, so no corner
        // appears twice. For perSide = 2 the sides give (0,0) (1,0), (2,0) (2,1), (2,2) (1,2) and
        // (0,2) (0,1).
        for (int i = 0; i < perSide; i++) outline.Add(new(i, 0));
        for (int i = 0; i < perSide; i++) outline.Add(new(perSide, i));
        for (int i = perSide; i > 0; i--) outline.Add(new(i, perSide));
        for (int i = perSide; i > 0; i--) outline.Add(new(0, i));
        return outline;
    }

    /// <summary>Points on a circle of radius 10^6, rounded to integers (so Clipper2 sees the same).</summary>
    private static List<Vector2> CirclePoints(int n, bool withCentre)
    {
        var points = new List<Vector2>(n + 1);
        for (int i = 0; i < n; i++)
        {
            // With 100,000 points, neighbours are about 63 units apart, so rounding to whole
            // numbers does not merge them.
            double angle = 2 * Math.PI * i / n;
            points.Add(new Vector2((float)Math.Round(1e6 * Math.Cos(angle)), (float)Math.Round(1e6 * Math.Sin(angle))));
        }
        if (withCentre) points.Add(Vector2.Zero);
        return points;
    }

    private static List<List<Vector2>> SquareHoles(int k)
    {
        // Unit holes repeat every 3 units from 1 onwards. For k = 2 they span 1 to 2 and 4 to 5 in
        // a square of side 7, so no hole touches another or the border.
        int side = 3 * k + 1;
        var rings = new List<List<Vector2>> { new() { new(0, 0), new(side, 0), new(side, side), new(0, side) } };
        for (int i = 0; i < k; i++)
            for (int j = 0; j < k; j++)
            {
                float x = 3 * i + 1, y = 3 * j + 1;
                // This order runs clockwise, against the counter-clockwise outer square.
                rings.Add([new(x, y), new(x, y + 1), new(x + 1, y + 1), new(x + 1, y)]);
            }
        return rings;
    }

    /// <summary>
    /// A quarter turn only swaps and negates coordinates, so nothing is rounded: (3, 1) becomes
    /// (-1, 3), then (-3, -1), then (1, -3).
    /// </summary>
    private static Vector2 Turn(Vector2 p, int quarterTurns)
    {
        for (int i = 0; i < quarterTurns; i++) p = new Vector2(-p.Y, p.X);
        return p;
    }

    /// <summary>The rings of the country fixture: a <c>polygon NAME</c> line, then one <c>ring x y …</c>
    /// line per ring, the outer ring first.</summary>
    private static List<List<List<Vector2>>> ReadCountries()
    {
        string? directory = AppContext.BaseDirectory;
        // The search climbs from the program's own folder, so the benchmark works from any build
        // output below the repository root. Past the drive root GetDirectoryName returns null,
        // which ends the loop and leads to the exception.
        const string relative = "tests/Corvane.VecGeom.Tests/fixtures/country-outlines.txt";
        while (directory is not null && !File.Exists(Path.Combine(directory, relative))) directory = Path.GetDirectoryName(directory);
        if (directory is null) throw new FileNotFoundException("the country outline fixture was not found above " + AppContext.BaseDirectory, relative);
        var polygons = new List<List<List<Vector2>>>();
        foreach (string line in File.ReadLines(Path.Combine(directory, relative)))
        {
            if (line.StartsWith("polygon ", StringComparison.Ordinal)) polygons.Add([]);
            else if (line.StartsWith("ring ", StringComparison.Ordinal))
            {
                // Values must be separated by single spaces and come in pairs: an empty piece
                // fails to parse, and an odd count runs past the end of the array below.
                var numbers = line[5..].Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                var ring = new List<Vector2>();
                for (int i = 0; i < numbers.Length; i += 2) ring.Add(new Vector2(numbers[i], numbers[i + 1]));
                // A closing point that repeats the first is removed, because the rest of the code
                // expects open rings and Closed adds it back where needed.
                if (ring[0] == ring[^1]) ring.RemoveAt(ring.Count - 1);
                // The ring joins the latest polygon, so a polygon line must come before its rings.
                polygons[^1].Add(ring);
            }
        }
        return polygons;
    }
}
