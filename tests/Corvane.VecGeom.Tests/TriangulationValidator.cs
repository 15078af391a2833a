/*
 * Tests whether a list of triangle indices is a valid triangulation of a mesh builder's vertices,
 * answering null or a text that names the first violation. Both checks begin with CheckTriangles,
 * which proves the winding and maps each directed edge to its triangle and third vertex. The hull
 * check then holds that map against the convex hull, the expected triangle count, the constraint
 * edges and, on request, the empty circles. Those later steps rely on a complete map, so they run
 * only after CheckTriangles has found no fault. The selection check discards the map and sums the
 * areas instead.
 */
using System.Globalization;
using System.Numerics;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests;

/// <summary>Checks a triangulation of a builder's vertices and edges and names the first violation,
/// or returns null. Orientation and in-circle signs come from the integer oracle, not from the code
/// under test.</summary>
public static class TriangulationValidator
{
    /// <summary>A full triangulation of the convex hull: every triangle counter-clockwise, no directed
    /// edge twice, the open edges exactly the hull's sides (so the hull is covered once), 2n − 2 − h
    /// triangles, every constraint edge present; with <paramref name="delaunay"/> also every
    /// non-constraint interior edge passing the empty-circle test.</summary>
    public static string? CheckHullTriangulation(CVMeshBuilder builder, IReadOnlyList<int> indices, bool delaunay)
    {
        string? fault = CheckTriangles(builder, indices, out var directed);
        if (fault is not null) return fault;
        int n = builder.Vertices.Count;
        List<int> hull = Hull(builder);
        // Fewer than three hull entries means too few vertices or all of them on one line, where
        // the only right answer is an empty index list.
        if (hull.Count < 3)
            return indices.Count == 0 ? null : $"{indices.Count / 3} triangles over collinear points";
        var hullEdges = new HashSet<(int, int)>();
        // The modulo joins the last hull vertex to the first. The sides run counter-clockwise, the
        // same direction as the triangle sides they are looked up against.
        for (int i = 0; i < hull.Count; i++) hullEdges.Add((hull[i], hull[(i + 1) % hull.Count]));
        foreach (var edge in directed.Keys)
        {
            // An edge is open when no triangle uses it in the reverse direction. This loop rejects
            // open edges inside the hull; the next one rejects hull sides that no triangle covers.
            bool open = !directed.ContainsKey((edge.Item2, edge.Item1));
            if (open && !hullEdges.Contains(edge)) return $"edge {edge.Item1} -> {edge.Item2} is open but not a hull side";
        }
        foreach (var edge in hullEdges)
            if (!directed.ContainsKey(edge)) return $"hull side {edge.Item1} -> {edge.Item2} is not a triangle side";
        // The hull count includes vertices lying on the sides, which the formula needs. For a unit
        // square n = 4 and h = 4, giving 8 - 2 - 4 = 2 triangles.
        int expected = 2 * n - 2 - hull.Count;
        if (indices.Count / 3 != expected) return $"{indices.Count / 3} triangles, expected 2n - 2 - h = {expected}";
        fault = CheckConstraints(builder, directed);
        if (fault is not null || !delaunay) return fault;
        return CheckEmptyCircles(builder, directed);
    }

    /// <summary>A selection of faces: counter-clockwise, no directed edge twice, and an area of
    /// <paramref name="expectedArea"/> within a relative 1e-9.</summary>
    public static string? CheckSelection(CVMeshBuilder builder, IReadOnlyList<int> indices, double expectedArea)
    {
        string? fault = CheckTriangles(builder, indices, out _);
        if (fault is not null) return fault;
        double area = 0;
        for (int t = 0; t < indices.Count; t += 3) area += TwiceArea(builder, indices[t], indices[t + 1], indices[t + 2]) / 2;
        // Below an expected area of 1 the tolerance stays at an absolute 1e-9, so an expected area
        // of zero still leaves room for rounding.
        if (Math.Abs(area - expectedArea) > 1e-9 * Math.Max(1, Math.Abs(expectedArea)))
            return string.Format(CultureInfo.InvariantCulture, "selected area {0}, expected {1}", area, expectedArea);
        return null;
    }

    private static string? CheckTriangles(CVMeshBuilder builder, IReadOnlyList<int> indices, out Dictionary<(int, int), (int Triangle, int Third)> directed)
    {
        directed = new Dictionary<(int, int), (int Triangle, int Third)>();
        if (indices.Count % 3 != 0) return $"{indices.Count} indices is not a multiple of three";
        for (int t = 0; t < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // The oracle's sign is negative for a counter-clockwise turn, so zero (a flat triangle
            // or a repeated index) is rejected together with clockwise ones.
            if (PredicateOracle.OrientSign(P(builder, a), P(builder, b), P(builder, c)) >= 0)
                return $"triangle {t / 3} ({a}, {b}, {c}) is not counter-clockwise";
            // Each side is stored in winding direction with the vertex opposite it. Two
            // counter-clockwise triangles sharing a directed edge lie on the same side of it, so a
            // failed TryAdd proves an overlap.
            foreach (var (edge, third) in new[] { ((a, b), c), ((b, c), a), ((c, a), b) })
                if (!directed.TryAdd(edge, (t / 3, third))) return $"triangles {directed[edge].Triangle} and {t / 3} overlap on edge {edge.Item1} -> {edge.Item2}";
        }
        return null;
    }

    private static string? CheckConstraints<TValue>(CVMeshBuilder builder, IReadOnlyDictionary<(int, int), TValue> directed)
    {
        for (int e = 0; e < builder.Edges.Count; e++)
        {
            var edge = builder.Edges[e];
            // An edge from a vertex to itself has no length and cannot be a triangle side, so it
            // is not demanded.
            if (edge.first == edge.second) continue;
            if (!directed.ContainsKey((edge.first, edge.second)) && !directed.ContainsKey((edge.second, edge.first)))
                return $"constraint edge {e} ({edge.first}, {edge.second}) is missing";
        }
        return null;
    }

    private static string? CheckEmptyCircles(CVMeshBuilder builder, Dictionary<(int, int), (int Triangle, int Third)> directed)
    {
        // Constraints are stored as (smaller, larger) because a builder edge may run either way;
        // the lookup below matches since it only gets there with a < b.
        var constraints = new HashSet<(int, int)>(builder.Edges.Select(e => (Math.Min(e.first, e.second), Math.Max(e.first, e.second))));
        foreach (var ((a, b), left) in directed)
        {
            // Taking only a < b tests each interior edge once. Hull edges have no reverse entry
            // and constraints may break the rule, so both are passed over.
            if (a > b || !directed.TryGetValue((b, a), out var right) || constraints.Contains((a, b))) continue;
            int c = left.Third, d = right.Third;
            // Only a strictly positive sign fails. Four points on one circle, such as a square's
            // corners, pass with either diagonal.
            if (PredicateOracle.InCircleSign(P(builder, a), P(builder, b), P(builder, c), P(builder, d)) > 0)
                return $"edge {a} - {b} fails the empty-circle test: {d} lies inside the circle of {a}, {b}, {c}";
        }
        return null;
    }

    /// <summary>The convex hull counter-clockwise, with the vertices lying on its sides.</summary>
    public static List<int> Hull(CVMeshBuilder builder)
    {
        var order = Enumerable.Range(0, builder.Vertices.Count)
            .OrderBy(i => builder.Vertices[i].X).ThenBy(i => builder.Vertices[i].Y).ToList();
        if (order.Count < 3) return order;
        List<int> Chain(IEnumerable<int> points)
        {
            var chain = new List<int>();
            foreach (int p in points)
            {
                // Only clockwise turns are popped. Collinear points give zero and stay, which
                // keeps the vertices on the hull's sides in the result.
                while (chain.Count >= 2 && PredicateOracle.OrientSign(P(builder, chain[^2]), P(builder, chain[^1]), P(builder, p)) > 0)
                    chain.RemoveAt(chain.Count - 1);
                chain.Add(p);
            }
            return chain;
        }
        var lower = Chain(order);
        order.Reverse();
        var upper = Chain(order);
        // Each chain ends where the other starts, so both last entries are dropped. For three
        // collinear points the chains 0, 1, 2 and 2, 1, 0 join to 0, 1, 2, 1, and the repeated 1
        // reveals the flat case.
        var hull = lower.Take(lower.Count - 1).Concat(upper.Take(upper.Count - 1)).ToList();
        // All collinear: the chains run back over themselves.
        return hull.Distinct().Count() == hull.Count ? hull : [];
    }

    public static double TwiceArea(CVMeshBuilder builder, int a, int b, int c)
    {
        Vector3 p = builder.Vertices[a], q = builder.Vertices[b], r = builder.Vertices[c];
        // The cast to double comes before the subtraction, so coordinate differences are not
        // rounded to float. The result is positive for counter-clockwise triangles.
        return ((double)q.X - p.X) * ((double)r.Y - p.Y) - ((double)r.X - p.X) * ((double)q.Y - p.Y);
    }

    private static Vector2 P(CVMeshBuilder builder, int i) => new(builder.Vertices[i].X, builder.Vertices[i].Y);
}
