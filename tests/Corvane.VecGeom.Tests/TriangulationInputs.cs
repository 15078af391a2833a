using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests;

/// <summary>Generated triangulation inputs: point sets, simple polygons, polygons with holes,
/// grids full of collinear and cocircular points, rectilinear floor plans. Each comes with the
/// area its interior should have.</summary>
public sealed record TriangulationInputs(string Name, CVMeshBuilder Builder, double InteriorArea)
{
    public override string ToString() => Name;

    public static TriangulationInputs RandomPoints(int seed, int n, bool integer)
    {
        var random = new Random(seed);
        var builder = new CVMeshBuilder();
        var seen = new HashSet<Vector2>();
        while (builder.Vertices.Count < n)
        {
            var p = integer ? new Vector2(random.Next(40), random.Next(40)) : new Vector2((float)random.NextDouble() * 100, (float)random.NextDouble() * 100);
            if (seen.Add(p)) builder.Vertices.Add(new Vector3(p, 0));
        }
        return new($"{n} random {(integer ? "lattice " : "")}points, seed {seed}", builder, 0);
    }

    /// <summary>A star-shaped polygon: angles strictly increasing, radii between the bounds.</summary>
    public static List<Vector2> Star(Random random, int n, Vector2 centre, double minRadius, double maxRadius, bool clockwise = false)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            double angle = (i + 0.1 + 0.8 * random.NextDouble()) * 2 * Math.PI / n;
            if (clockwise) angle = -angle;
            double radius = minRadius + (maxRadius - minRadius) * random.NextDouble();
            points.Add(centre + new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle))));
        }
        return points;
    }

    /// <summary>A star-shaped outline with star-shaped holes on a grid well inside it.</summary>
    public static TriangulationInputs PolygonWithHoles(int seed, int outerVertices, int holeRows, int holeVertices, float offset = 0)
    {
        var random = new Random(seed);
        var builder = new CVMeshBuilder();
        var origin = new Vector2(offset, offset / 2);
        double area = Add(builder, Star(random, outerVertices, origin, 70, 100));
        float spacing = holeRows == 0 ? 1 : 90f / holeRows;
        for (int row = 0; row < holeRows; row++)
        {
            for (int column = 0; column < holeRows; column++)
            {
                var centre = origin + new Vector2(-45 + spacing * (column + 0.5f), -45 + spacing * (row + 0.5f));
                area -= Math.Abs(Add(builder, Star(random, holeVertices, centre, spacing * 0.1, spacing * 0.4, clockwise: random.Next(2) == 0)));
            }
        }
        return new($"polygon of {outerVertices} with {holeRows * holeRows} holes of {holeVertices}, seed {seed}{(offset != 0 ? $", at {offset}" : "")}", builder, Math.Abs(area));
    }

    /// <summary>A k by k integer grid: every row and column collinear, every unit square cocircular;
    /// with outlines, a frame around it and square rooms inside as constraints.</summary>
    public static TriangulationInputs Grid(int k, bool rooms)
    {
        var builder = new CVMeshBuilder();
        double area = 0;
        if (rooms)
        {
            var frame = new List<Vector2>();
            for (int x = 0; x < k - 1; x++) frame.Add(new(x, 0));
            for (int y = 0; y < k - 1; y++) frame.Add(new(k - 1, y));
            for (int x = k - 1; x > 0; x--) frame.Add(new(x, k - 1));
            for (int y = k - 1; y > 0; y--) frame.Add(new(0, y));
            area += Add(builder, frame);
            for (int x = 1; x + 2 < k; x += 3)
                for (int y = 1; y + 2 < k; y += 3)
                    area -= Math.Abs(Add(builder, [new(x, y), new(x + 1, y), new(x + 1, y + 1), new(x, y + 1)]));
        }
        for (int x = 0; x < k; x++)
            for (int y = 0; y < k; y++)
                Add(builder, [new(x, y)]);
        return new($"{k} by {k} grid{(rooms ? " with rooms" : "")}", builder, Math.Abs(area));
    }

    /// <summary>A square outline with <paramref name="perSide"/> collinear points on each side (a long
    /// wall): the sweep fans out from every corner.</summary>
    public static TriangulationInputs CollinearSquare(int perSide)
    {
        var builder = new CVMeshBuilder();
        var outline = new List<Vector2>();
        for (int i = 0; i < perSide; i++) outline.Add(new(i, 0));
        for (int i = 0; i < perSide; i++) outline.Add(new(perSide, i));
        for (int i = perSide; i > 0; i--) outline.Add(new(i, perSide));
        for (int i = perSide; i > 0; i--) outline.Add(new(0, i));
        double area = Add(builder, outline);
        return new($"square with {perSide} collinear points a side", builder, Math.Abs(area));
    }

    /// <summary>Points on a circle (nearly cocircular after rounding) and its centre; as an outline
    /// around the centre, or as points alone.</summary>
    public static TriangulationInputs Circle(int n, bool outline, bool centreFirst = false)
    {
        var builder = new CVMeshBuilder();
        // The centre as vertex 0 makes every face of its fan start there.
        if (centreFirst) builder.Vertices.Add(Vector3.Zero);
        var ring = Enumerable.Range(0, n).Select(i => new Vector2((float)(1000 * Math.Cos(2 * Math.PI * i / n)), (float)(1000 * Math.Sin(2 * Math.PI * i / n)))).ToList();
        double area = 0;
        if (outline) area = Add(builder, ring);
        else foreach (var p in ring) builder.Vertices.Add(new Vector3(p, 0));
        if (!centreFirst) builder.Vertices.Add(Vector3.Zero);
        return new($"{n} points on a circle{(outline ? " as an outline" : "")} and the centre{(centreFirst ? " first" : "")}", builder, Math.Abs(area));
    }

    /// <summary>A square with k by k unit square holes, one unit apart.</summary>
    public static TriangulationInputs SquareHoles(int k)
    {
        var builder = new CVMeshBuilder();
        int side = 2 * k + 1;
        double area = Add(builder, [new(0, 0), new(side, 0), new(side, side), new(0, side)]);
        for (int i = 0; i < k; i++)
            for (int j = 0; j < k; j++)
                area -= Math.Abs(Add(builder, [new(2 * i + 1, 2 * j + 1), new(2 * i + 1, 2 * j + 2), new(2 * i + 2, 2 * j + 2), new(2 * i + 2, 2 * j + 1)]));
        return new($"square with {k} by {k} square holes", builder, Math.Abs(area));
    }

    /// <summary>A rectilinear floor plan: a skyline of walls over a flat floor, with square pillars
    /// below the lowest roof; many vertical walls and collinear corners.</summary>
    public static TriangulationInputs FloorPlan(int seed, int columns)
    {
        var random = new Random(seed);
        var builder = new CVMeshBuilder();
        var heights = Enumerable.Range(0, columns).Select(_ => 8 + random.Next(4) * 2).ToArray();
        var outline = new List<Vector2> { new(0, 0), new(columns * 2, 0) };
        for (int c = columns - 1; c >= 0; c--)
        {
            outline.Add(new((c + 1) * 2, heights[c]));
            outline.Add(new(c * 2, heights[c]));
        }
        double area = Add(builder, outline);
        for (int c = 0; c + 1 < columns; c += 2)
        {
            float x = c * 2 + 1, y = 1 + random.Next(4);
            area -= Math.Abs(Add(builder, [new(x, y), new(x, y + 2), new(x + 2, y + 2), new(x + 2, y)]));
        }
        return new($"floor plan of {columns} columns, seed {seed}", builder, Math.Abs(area));
    }

    /// <summary>A random simple polygon, not star-shaped in general: random lattice points joined in
    /// random order, then untangled by reversing the path between any two sides that cross or touch
    /// (each reversal of a crossing shortens the outline, so this ends).</summary>
    public static TriangulationInputs SimplePolygon(int seed, int n, int range)
    {
        var random = new Random(seed);
        while (true)
        {
            var seen = new HashSet<(long, long)>();
            var points = new List<(long X, long Y)>();
            while (points.Count < n)
            {
                var p = ((long)random.Next(range), (long)random.Next(range));
                if (seen.Add(p)) points.Add(p);
            }
            if (Untangle(points))
            {
                var builder = new CVMeshBuilder();
                double area = Add(builder, points.Select(p => new Vector2(p.X, p.Y)).ToList());
                return new($"simple polygon of {n} in {range} by {range}, seed {seed}", builder, Math.Abs(area));
            }
        }
    }

    private static bool Untangle(List<(long X, long Y)> points)
    {
        int n = points.Count;
        static int Turn((long X, long Y) a, (long X, long Y) b, (long X, long Y) c) => Math.Sign((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        static bool Within((long X, long Y) a, (long X, long Y) b, (long X, long Y) p)
            => Turn(a, b, p) == 0 && p.X >= Math.Min(a.X, b.X) && p.X <= Math.Max(a.X, b.X) && p.Y >= Math.Min(a.Y, b.Y) && p.Y <= Math.Max(a.Y, b.Y);
        for (int round = 0; round < 50 * n * n; round++)
        {
            bool tangled = false;
            for (int i = 0; i < n && !tangled; i++)
            {
                for (int j = i + 2; j < n && !tangled; j++)
                {
                    if (i == 0 && j == n - 1) continue;
                    var (a, b, c, d) = (points[i], points[i + 1], points[j], points[(j + 1) % n]);
                    bool crossing = Turn(a, b, c) * Turn(a, b, d) < 0 && Turn(c, d, a) * Turn(c, d, b) < 0;
                    if (crossing || Within(a, b, c) || Within(a, b, d) || Within(c, d, a) || Within(c, d, b))
                    {
                        points.Reverse(i + 1, j - i);
                        tangled = true;
                    }
                }
            }
            if (!tangled) return Turn(points[0], points[1], points[2]) != 0 || n > 3;
        }
        return false;
    }

    /// <summary>The input turned by a quarter about the origin, exactly: (x, y) becomes (−y, x).</summary>
    public static TriangulationInputs QuarterTurned(TriangulationInputs input)
    {
        var builder = new CVMeshBuilder();
        foreach (var v in input.Builder.Vertices) builder.Vertices.Add(new Vector3(-v.Y, v.X, 0));
        builder.Edges.AddRange(input.Builder.Edges);
        return new(input.Name + ", turned a quarter", builder, input.InteriorArea);
    }

    /// <summary>Adds one closed outline; returns its signed area.</summary>
    public static double Add(CVMeshBuilder builder, IReadOnlyList<Vector2> points)
    {
        var list = new CVPooledList<Vector2>(Math.Max(1, points.Count));
        foreach (var p in points) list.Add(p);
        builder.AddContour(list);
        double twice = 0;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 p = points[i], q = points[(i + 1) % points.Count];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return twice / 2;
    }

    public static IEnumerable<TriangulationInputs> All()
    {
        foreach (int n in new[] { 3, 4, 10, 100, 600 })
        {
            yield return RandomPoints(n, n, integer: false);
            yield return RandomPoints(n + 1, n, integer: true);
        }
        foreach (int seed in new[] { 1, 2, 3 })
        {
            yield return PolygonWithHoles(seed, 12 * seed, 0, 0);
            yield return PolygonWithHoles(seed, 60, seed + 1, 3 + seed * 4);
        }
        yield return PolygonWithHoles(9, 400, 6, 40);
        // Web-Mercator metres: far beyond 2^24, where one unit is below the float spacing.
        yield return PolygonWithHoles(5, 200, 3, 20, offset: 2.0e7f);
        foreach (int k in new[] { 2, 5, 12, 40 })
        {
            yield return Grid(k, rooms: false);
            yield return Grid(k, rooms: true);
        }
        yield return CollinearSquare(3);
        yield return CollinearSquare(300);
        yield return Circle(12, outline: false);
        yield return Circle(2000, outline: false);
        yield return Circle(2000, outline: true);
        yield return Circle(3000, outline: false, centreFirst: true);
        yield return SquareHoles(1);
        yield return SquareHoles(15);
        foreach (int seed in new[] { 1, 2 }) yield return FloorPlan(seed, 7 * seed);
        // Walls that were horizontal run vertical: many edges without events, side by side.
        yield return QuarterTurned(FloorPlan(3, 12));
        foreach (int seed in new[] { 1, 2, 3 })
        {
            yield return SimplePolygon(seed, 10 * seed, 1000);
            // Dense in a small lattice: many collinear sides and vertices.
            yield return SimplePolygon(seed + 10, 8 + 4 * seed, 8);
        }
    }
}
