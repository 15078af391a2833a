/*
 * Checks the sweep triangulation by exact output, by exact refusal messages and against a
 * brute-force oracle. Inputs are written as flat coordinate arrays with index pairs; Builder turns
 * them into a mesh builder and Sweep runs the decomposer on it and returns the indices. Valid
 * cases compare index lists or their length, while invalid ones expect an ArgumentException that
 * leaves the builder's old indices in place. A separate test feeds random segments to both the
 * sweep and BruteForceFault and requires the same verdict. Builder, Sweep and Square also serve
 * the trace test, so changing them affects it too.
 */
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

public class SweepDecomposerTests
{
    /// <summary>
    /// Coordinates are read two at a time as x, y with z set to 0, so the array length must be
    /// even; an odd one would index past its end. Edges go in unchecked, which lets tests pass bad
    /// indices such as (0, 5).
    /// </summary>
    internal static CVMeshBuilder Builder(float[] xy, params (int, int)[] edges)
    {
        var builder = new CVMeshBuilder();
        for (int i = 0; i < xy.Length; i += 2) builder.Vertices.Add(new Vector3(xy[i], xy[i + 1], 0));
        foreach (var (a, b) in edges) builder.Edges.Add(new CVIntPair(a, b));
        return builder;
    }

    internal static readonly float[] Square = [0, 0, 1, 0, 1, 1, 0, 1];

    /// <summary>
    /// The result is a copy of the whole index list, including anything that was in it before the
    /// run. Pass a pool to share it between runs; otherwise each call gets a new one.
    /// </summary>
    internal static int[] Sweep(CVMeshBuilder builder, CVObjectPool? pool = null)
    {
        new CVSweepDecomposer { pool = pool ?? new CVObjectPool() }.Triangulate(builder);
        return builder.Indices.ToArray();
    }

    /// <summary>
    /// Triangles must match in order and starting corner, not just as a set. The square gives (3,
    /// 0, 1) and (3, 1, 2), but the edge (0, 2) forces the other diagonal. In the notched pentagon,
    /// (4, 3, 2) fills the notch outside the outline, because the sweep covers the convex hull.
    /// Three collinear points give nothing, and the edge (2, 2) from a vertex to itself has no
    /// effect.
    /// </summary>
    public static TheoryData<float[], (int, int)[], int[]> KnownTriangulations => new()
    {
        { Square, [(0, 1), (1, 2), (2, 3), (3, 0)], [3, 0, 1, 3, 1, 2] },
        { Square, [], [3, 0, 1, 3, 1, 2] },
        { Square, [(0, 2)], [0, 1, 2, 3, 0, 2] },
        { [0, 0, 2, 0, 2, 2, 1, 1, 0, 2], [(0, 1), (1, 2), (2, 3), (3, 4), (4, 0)], [4, 0, 3, 3, 0, 1, 3, 1, 2, 4, 3, 2] },
        { [0, 0, 1, 1, 2, 2], [], [] },
        { Square, [(0, 3), (2, 2)], [3, 0, 1, 3, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(KnownTriangulations))]
    public void KnownInputsGiveTheirTriangles(float[] xy, (int, int)[] edges, int[] expected)
    {
        Assert.Equal(expected, Sweep(Builder(xy, edges)));
    }

    [Fact]
    public void EmptyBuilderGivesNoTriangles()
    {
        Assert.Empty(Sweep(new CVMeshBuilder()));
    }

    [Fact]
    public void SentinelHoldsFarFromTheOrigin()
    {
        // At 2^25 one unit is below the float spacing: the sentinel must not depend on it.
        float big = 1 << 25;
        // Floats are 4 apart from 2^25 on, so an offset of 8 is still exact and the corners form a
        // true square, with the same triangles as the unit square.
        float[] square = [big, big, big + 8, big, big + 8, big + 8, big, big + 8];
        Assert.Equal([3, 0, 1, 3, 1, 2], Sweep(Builder(square, (0, 1), (1, 2), (2, 3), (3, 0))));
        float[] mercator = [2.0e7f, 1.0e7f, 2.0e7f + 64, 1.0e7f, 2.0e7f + 32, 1.0e7f + 48];
        // Three indices mean one triangle. Near 2.0e7 floats are 2 apart, so the offsets 64 and 32
        // survive unrounded.
        Assert.Equal(3, Sweep(Builder(mercator)).Length);
    }

    /// <summary>
    /// Each row holds coordinates, edges and the start of the expected message. Edges that overlap
    /// on one line, such as x from 0 to 4 and from 1 to 6, are reported as a vertex inside an edge,
    /// not as a crossing. Negative and positive zero count as the same position.
    /// </summary>
    public static TheoryData<float[], (int, int)[], string> InvalidInputs => new()
    {
        { [0, 0, 2, 2, 0, 2, 2, 0], [(0, 1), (2, 3)], "Edge 0 from vertex 0 (0, 0) to vertex 1 (2, 2) crosses edge 1 from vertex 2 (0, 2) to vertex 3 (2, 0)." },
        { [0, 0, 4, 0, 2, 0, 2, 3], [(0, 1), (2, 3)], "Vertex 2 (2, 0) lies inside edge 0 from vertex 0 (0, 0) to vertex 1 (4, 0)." },
        { [0, 0, 4, 0, 1, 0, 6, 0], [(0, 1), (2, 3)], "Vertex 2 (1, 0) lies inside edge 0 from vertex 0 (0, 0) to vertex 1 (4, 0)." },
        { [1, 0, 1, 4, 0, 2, 2, 2], [(0, 1), (2, 3)], "Edge 0 from vertex 0 (1, 0) to vertex 1 (1, 4) crosses edge 1 from vertex 2 (0, 2) to vertex 3 (2, 2)." },
        { [1, 0, 1, 4, 1, 2, 3, 2], [(0, 1), (2, 3)], "Vertex 2 (1, 2) lies inside edge 0 from vertex 0 (1, 0) to vertex 1 (1, 4)." },
        { [0, 0, 10, 1, 0, 1, 10, 0, 5, -9], [(0, 1), (2, 3), (0, 4)], "Edge 0 from vertex 0 (0, 0) to vertex 1 (10, 1) crosses edge 1 from vertex 2 (0, 1) to vertex 3 (10, 0)." },
        // Found only after the points on the left were swept into triangles.
        { [-9, 0, -8, 3, -7, -2, -6, 1, 0, 0, 2, 2, 0, 2, 2, 0], [(4, 5), (6, 7)], "Edge 0 from vertex 4 (0, 0) to vertex 5 (2, 2) crosses edge 1 from vertex 6 (0, 2) to vertex 7 (2, 0)." },
        { [0, float.NaN, 1, 1], [], "Vertex 0 (0, NaN) is not finite." },
        { [0, 0, 1, 1], [(0, 5)], "Edge 0 (0, 5) names a vertex that does not exist (there are 2)." },
        // A second vertex on a corner of the square used to leave the triangle (3, 1, 2) out.
        { [0, 0, 1, 0, 1, 1, 0, 1, 1, 0], [], "Vertex 1 (1, 0) and vertex 4 (1, 0) lie at one position." },
        { [0, 0, 2, 0, 2, 2, 0, 2, 1, 1, 1, 1], [(0, 4), (5, 2)], "Vertex 4 (1, 1) and vertex 5 (1, 1) lie at one position." },
        { [-0f, 0, 0, 0, 1, 1], [], "Vertex 0 (-0, 0) and vertex 1 (0, 0) lie at one position." },
    };

    [Theory]
    [MemberData(nameof(InvalidInputs))]
    public void InvalidInputIsRefusedByName(float[] xy, (int, int)[] edges, string message)
    {
        var pool = new CVObjectPool();
        var builder = Builder(xy, edges);
        // These marker values make it visible if a refused run clears the index list or appends to
        // it.
        builder.Indices.AddRange([7, 8, 9]);
        var error = Assert.Throws<ArgumentException>(() => Sweep(builder, pool));
        // Only the start is compared, since ArgumentException can append the parameter name to its
        // message.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // Nothing of the refused sweep stays in the index list.
        Assert.Equal([7, 8, 9], builder.Indices);
        // The pool got its lists back and still serves a valid run.
        Assert.Equal([3, 0, 1, 3, 1, 2], Sweep(Builder(Square, (0, 1), (1, 2), (2, 3), (3, 0)), pool));

        // The constrained Delaunay triangulation refuses the same input in the same words, and the
        // previous result stays too.
        foreach (bool refine in new[] { true, false })
        {
            // The builder still holds the invalid input and the markers, so both refinement
            // settings must refuse it before they touch the indices.
            error = Assert.Throws<ArgumentException>(() => new CVTriangulator { refineDelaunay = refine, keepExterior = false }.Triangulate(builder));
            Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
            Assert.Equal([7, 8, 9], builder.Indices);
        }
    }

    [Fact]
    public void WarmSweepAllocatesNothing()
    {
        // Its event, key, status and chain lists and their elements are all reused.
        var builder = TriangulationInputs.PolygonWithHoles(4, 500, 3, 20).Builder;
        var sweep = new CVSweepDecomposer { pool = new CVObjectPool() };
        // The warm-up runs let the pool and the index list grow to the size this input needs. They
        // use the same sweep and builder as the measured run, as a new pool would start empty and
        // allocate again.
        for (int run = 0; run < 3; run++)
        {
            builder.Indices.Clear();
            sweep.Triangulate(builder);
        }
        builder.Indices.Clear();
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. The list is cleared before the first reading, which leaves just the sweep between
        // the two.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sweep.Triangulate(builder);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void IdenticalEdgesOfTouchingOutlinesAreAccepted()
    {
        // Edge 0-1 and edge 0-3 are each given in both directions, as two outlines sharing a side
        // would give them. They must not count as crossing or overlapping.
        Assert.Equal([3, 0, 1, 3, 1, 2], Sweep(Builder(Square, (0, 1), (1, 0), (0, 3), (3, 0))));
    }

    [Fact]
    public void CrossingsAreFoundExactlyWhenTheyExist()
    {
        // Random segments on a small grid, checked against a brute-force test of every pair.
        var random = new Random(5);
        int refused = 0, accepted = 0;
        for (int round = 0; round < 3000; round++)
        {
            int n = random.Next(3, 9);
            var xy = new List<float>();
            var seen = new HashSet<(int, int)>();
            while (xy.Count < 2 * n)
            {
                var p = (random.Next(5), random.Next(5));
                // Positions are kept distinct because the sweep refuses duplicates, a fault the
                // brute-force check does not look for; without this the two verdicts would differ.
                if (seen.Add(p)) { xy.Add(p.Item1); xy.Add(p.Item2); }
            }
            var edges = new List<(int, int)>();
            for (int e = random.Next(1, 5); e > 0; e--)
            {
                int a = random.Next(n), b = random.Next(n);
                if (a != b) edges.Add((a, b));
            }
            var builder = Builder(xy.ToArray(), edges.ToArray());
            string? fault = BruteForceFault(builder);
            try
            {
                Sweep(builder);
                // A failed assertion here throws xUnit's own exception, not an ArgumentException,
                // so the catch below does not mistake it for a refusal.
                Assert.True(fault is null, $"round {round}: accepted although {fault}");
                accepted++;
            }
            catch (ArgumentException error)
            {
                Assert.True(fault is not null, $"round {round}: refused valid input: {error.Message}");
                refused++;
            }
        }
        // Guards against a lopsided generator: agreement proves little if nearly all rounds end
        // the same way.
        Assert.True(refused > 300 && accepted > 300, $"{refused} refused, {accepted} accepted");
    }

    /// <summary>Why the edges are not a valid planar graph, or null.</summary>
    internal static string? BruteForceFault(CVMeshBuilder builder)
    {
        Vector2 P(int i) => new(builder.Vertices[i].X, builder.Vertices[i].Y);
        var edges = builder.Edges;
        for (int e = 0; e < edges.Count; e++)
        {
            Vector2 a = P(edges[e].first), b = P(edges[e].second);
            for (int v = 0; v < builder.Vertices.Count; v++)
            {
                // An edge's own ends are skipped, so edges that share a vertex are fine. Edges
                // that partly overlap on one line are still caught here, as an end of one then
                // lies inside the other.
                if (v == edges[e].first || v == edges[e].second) continue;
                if (PredicateOracle.OrientSign(a, b, P(v)) == 0 && Between(a, b, P(v))) return $"vertex {v} inside edge {e}";
            }
            for (int f = e + 1; f < edges.Count; f++)
            {
                Vector2 c = P(edges[f].first), d = P(edges[f].second);
                int o1 = PredicateOracle.OrientSign(a, b, c), o2 = PredicateOracle.OrientSign(a, b, d);
                int o3 = PredicateOracle.OrientSign(c, d, a), o4 = PredicateOracle.OrientSign(c, d, b);
                // Both products must be negative: each edge has its ends strictly on opposite
                // sides of the other. For (0, 0)-(2, 2) and (0, 2)-(2, 0) that holds. A mere touch
                // gives a zero product and is left to the vertex test above.
                if (o1 * o2 < 0 && o3 * o4 < 0) return $"edges {e} and {f} cross";
            }
        }
        return null;
    }

    /// <summary>
    /// A bounding-box test, which means "on the segment" only once the three points are known to be
    /// collinear.
    /// </summary>
    private static bool Between(Vector2 a, Vector2 b, Vector2 p)
        => p.X >= Math.Min(a.X, b.X) && p.X <= Math.Max(a.X, b.X) && p.Y >= Math.Min(a.Y, b.Y) && p.Y <= Math.Max(a.Y, b.Y);
}
