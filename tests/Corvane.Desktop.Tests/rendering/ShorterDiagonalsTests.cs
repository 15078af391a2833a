using System.Runtime.InteropServices;
using Corvane.Desktop.Rendering;
using Num = System.Numerics;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Cutting flat parts anew into shorter triangles: a polygon's fill as a triangulation gives it (slivers from
/// one corner to all the others) comes out as short triangles covering the same area with the same outer edges, and a quad
/// that is bent, not convex or shaded differently at a corner is left as it is.</summary>
public class ShorterDiagonalsTests
{
    [Fact]
    public void A_fill_of_slivers_becomes_short_triangles_over_the_same_area_with_the_same_outline()
    {
        // An ellipse of 96 corners in the plane x = 10 (as an extruded slab's cap lies), cut the way ear clipping
        // leaves a convex outline: a fan of slivers from one corner to all the others.
        const int Corners = 96;
        var positions = new List<float>();
        for (int i = 0; i < Corners; i++)
        {
            double angle = 2 * Math.PI * i / Corners;
            positions.AddRange([10f, (float)(1900 * Math.Cos(angle)), (float)(1200 * Math.Sin(angle))]);
        }
        var indices = new List<uint>();
        for (uint i = 1; i + 1 < Corners; i++) indices.AddRange([0u, i, i + 1]);
        uint[] before = indices.ToArray(), after = (uint[])before.Clone();
        float[] flat = positions.ToArray();
        float[] normals = Enumerable.Range(0, Corners).SelectMany(_ => new[] { 1f, 0f, 0f }).ToArray();

        int swaps = ShorterDiagonals.Apply(after, after.Length / 3, Points(flat), [], Points(normals), []);

        Assert.True(swaps > Corners / 2, $"only {swaps} edges swapped");
        Assert.Equal(OuterEdges(before), OuterEdges(after));
        Assert.Equal(Area(before, flat), Area(after, flat), 3);
        for (int t = 0; t < after.Length / 3; t++)
            Assert.True(SignedArea(after, flat, t) > 0, $"triangle {t} turned over or flat");
        // Every inner edge is held by two triangles running it in opposite directions: nothing overlaps, nothing is missing.
        var directed = Enumerable.Range(0, after.Length).Select(i => (after[i], after[i / 3 * 3 + (i + 1) % 3])).ToHashSet();
        Assert.Equal(after.Length, directed.Count);
        double longBefore = Median(Extents(before, flat)), longAfter = Median(Extents(after, flat));
        Assert.True(longAfter < longBefore / 4, $"the median triangle reaches {longAfter:F0} after against {longBefore:F0} before");
    }

    public static TheoryData<string, float[], float[]> KeptQuads => new()
    {
        // Corners 0 and 2 (the long diagonal) against 1 and 3; the normal of corner 3 last.
        { "a corner's normal differs", [0, 0, 0, 0, 5, -1, 0, 10, 0, 0, 5, 1], [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0.1f, 0.995f] },
        { "bent along the long diagonal", [0, 0, 0, 0, 5, -1, 0, 10, 0, 0.5f, 5, 1], [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1] },
        { "not convex", [0, 0, 0, 0, 5, -1, 0, 10, 0, 0, 14, 0.3f], [0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(KeptQuads))]
    public void A_quad_whose_swap_would_show_is_kept(string why, float[] positions, float[] normals)
    {
        _ = why;
        uint[] indices = [0, 1, 2, 2, 3, 0];
        Assert.Equal(0, ShorterDiagonals.Apply(indices, 2, Points(positions), [], Points(normals), []));
        Assert.Equal([0u, 1, 2, 2, 3, 0], indices);

        // The same quad, flat, convex and shaded alike, is cut along its short diagonal.
        float[] fair = [0, 0, 0, 0, 5, -1, 0, 10, 0, 0, 5, 1];
        Assert.Equal(1, ShorterDiagonals.Apply(indices, 2, Points(fair), [], Enumerable.Repeat(Num.Vector3.UnitZ, 4).ToArray(), []));
    }

    private static Num.Vector3[] Points(float[] xyz) => MemoryMarshal.Cast<float, Num.Vector3>(xyz).ToArray();

    private static HashSet<(uint, uint)> OuterEdges(uint[] indices)
    {
        var edges = Enumerable.Range(0, indices.Length).Select(i => (indices[i], indices[i / 3 * 3 + (i + 1) % 3])).ToList();
        var set = edges.ToHashSet();
        return edges.Where(e => !set.Contains((e.Item2, e.Item1))).ToHashSet();
    }

    private static double SignedArea(uint[] indices, float[] p, int t)
    {
        uint a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
        // In the y-z plane, seen from +x.
        return 0.5 * ((p[3 * b + 1] - p[3 * a + 1]) * (double)(p[3 * c + 2] - p[3 * a + 2])
                      - (p[3 * b + 2] - p[3 * a + 2]) * (double)(p[3 * c + 1] - p[3 * a + 1]));
    }

    private static double Area(uint[] indices, float[] p) => Enumerable.Range(0, indices.Length / 3).Sum(t => SignedArea(indices, p, t)) / 1e6;

    private static List<double> Extents(uint[] indices, float[] p) => Enumerable.Range(0, indices.Length / 3).Select(t =>
    {
        var ys = Enumerable.Range(0, 3).Select(k => p[3 * indices[3 * t + k] + 1]).ToArray();
        var zs = Enumerable.Range(0, 3).Select(k => p[3 * indices[3 * t + k] + 2]).ToArray();
        return (double)Math.Max(ys.Max() - ys.Min(), zs.Max() - zs.Min());
    }).ToList();

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
