/*
 * Scans a tessellated mesh for the first broken rule and returns it as text, or null when none is
 * found. Check goes in stages: index count and vertices, then each triangle, then the outline
 * against the vertices. The order matters, because the later stages index the vertex array with
 * values the triangle stage has range-checked. Area and BoundaryEdges are also called by tests
 * that compare a mesh with expected figures; they check nothing themselves.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>Checks what the service promises of every geometry and names the first violation: finite
/// vertices, no two vertices at one point, indices in range, every triangle clockwise with y up and of
/// non-zero area, every edge used at most twice and then in opposite directions, and no vertex inside
/// an outline edge (a T-junction).</summary>
internal static class GeometryValidator
{
    public static string? Check(VectorGeometry geometry)
    {
        Vector2[] v = geometry.Vertices;
        int[] index = geometry.Indices;
        if (index.Length % 3 != 0) return $"the index count {index.Length} is not a multiple of 3";
        // Keyed by the exact float pair, so only equal coordinates count as one point.
        var seen = new Dictionary<(float, float), int>();
        for (int i = 0; i < v.Length; i++)
        {
            if (!v[i].IsFinite) return $"vertex {i} is not finite: {v[i]}";
            if (seen.TryGetValue((v[i].X, v[i].Y), out int other)) return $"vertices {other} and {i} are both at {v[i]}";
            seen[(v[i].X, v[i].Y)] = i;
        }
        // Neighbours walk a shared edge in opposite directions, so a repeated (a, b) means
        // overlapping or flipped triangles. A third use of an edge must repeat one of its two
        // directions and is caught too.
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < index.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
                if (index[t + k] < 0 || index[t + k] >= v.Length) return $"triangle {t / 3} has the index {index[t + k]} out of range";
            double area = SignedArea(v[index[t]], v[index[t + 1]], v[index[t + 2]]);
            // Clockwise is negative with y up: (0,0), (0,1), (1,0) gives -0.5. Zero is refused as
            // well, which catches collapsed triangles.
            if (area >= 0) return $"triangle {t / 3} has signed area {area}: it is not wound clockwise";
            for (int k = 0; k < 3; k++)
            {
                int a = index[t + k], b = index[t + (k + 1) % 3];
                if (!directed.Add((a, b))) return $"the edge {a}->{b} is used twice in the same direction";
            }
        }
        int[] byX = Enumerable.Range(0, v.Length).OrderBy(i => v[i].X).ToArray();
        float[] xs = byX.Select(i => v[i].X).ToArray();
        foreach ((int a, int b) in BoundaryEdges(geometry))
        {
            float low = Math.Min(v[a].X, v[b].X), high = Math.Max(v[a].X, v[b].X);
            // The search may land on any of several equal values, so the loop steps back to the
            // first: in {0, 5, 5, 9} a search for 5 must start at position 1.
            int k = Array.BinarySearch(xs, low);
            for (k = k < 0 ? ~k : k; k > 0 && xs[k - 1] >= low; k--) { }
            for (; k < xs.Length && xs[k] <= high; k++)
            {
                int i = byX[k];
                if (i != a && i != b && StrictlyInside(v[a], v[b], v[i]))
                    return $"vertex {i} at {v[i]} lies inside the outline edge {a}-{b}: a T-junction";
            }
        }
        return null;
    }

    public static double SignedArea(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)(b.X - a.X) * (c.Y - a.Y) - (double)(b.Y - a.Y) * (c.X - a.X)) / 2;

    /// <summary>Covered area, positive.</summary>
    public static double Area(VectorGeometry g)
    {
        double sum = 0;
        for (int t = 0; t < g.Indices.Length; t += 3)
            sum -= SignedArea(g.Vertices[g.Indices[t]], g.Vertices[g.Indices[t + 1]], g.Vertices[g.Indices[t + 2]]);
        return sum;
    }

    /// <summary>Edges that one triangle uses, as walked by that triangle.</summary>
    public static List<(int, int)> BoundaryEdges(VectorGeometry g)
    {
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < g.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
                directed.Add((g.Indices[t + k], g.Indices[t + (k + 1) % 3]));
        // Inner edges appear in both directions and drop out: a square of two triangles has six
        // directed edges, and four remain without the diagonal.
        return directed.Where(e => !directed.Contains((e.Item2, e.Item1))).ToList();
    }

    private static bool StrictlyInside(Vector2 a, Vector2 b, Vector2 p)
    {
        double cross = (double)(b.X - a.X) * (p.Y - a.Y) - (double)(b.Y - a.Y) * (p.X - a.X);
        if (cross != 0) return false;
        double dot = (double)(p.X - a.X) * (b.X - a.X) + (double)(p.Y - a.Y) * (b.Y - a.Y);
        double length = (double)(b.X - a.X) * (b.X - a.X) + (double)(b.Y - a.Y) * (b.Y - a.Y);
        // Both ends are excluded: dot is 0 at a and equals length at b.
        return dot > 0 && dot < length;
    }
}
