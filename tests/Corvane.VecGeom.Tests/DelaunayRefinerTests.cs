/*
 * Checks edge flipping on a four-vertex quadrilateral, and checks the validator that other
 * triangulation tests rely on. Refine turns raw arrays into a mesh, runs the refiner over its
 * adjacency and reads the faces back, and the theory compares them with the expected indices. The
 * second test feeds the validator one sound triangulation and five faulty ones.
 */
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

public class DelaunayRefinerTests
{
    private static int[] Refine(float[] xy, (int, int)[] edges, int[] triangles)
    {
        var builder = SweepDecomposerTests.Builder(xy, edges);
        // The triangles must be in the builder before the adjacency is made from it.
        builder.Indices.AddRange(triangles);
        var adjacency = new CVVertexAdjacency(builder);
        new CVDelaunayRefiner { pool = new CVObjectPool() }.Refine(adjacency);
        var faces = new List<int>();
        adjacency.WriteAllFaces(faces);
        return faces.ToArray();
    }

    /// <summary>
    /// Expected faces are compared index by index, so their order and starting corner count too. In
    /// the second case the circle has centre (0.5, 1.5) and squared radius 2.5; vertex 3 lies at
    /// squared distance 0.5, well inside.
    /// </summary>
    public static TheoryData<float[], (int, int)[], int[]> Cases => new()
    {
        // Cocircular square: nothing to flip.
        { [0, 0, 1, 0, 1, 1, 0, 1], [], [0, 1, 2, 0, 2, 3] },
        // Vertex 3 inside the circle of 0, 1, 2: diagonal 0-2 becomes 1-3.
        { [0, 0, 1, 0, 2, 2, 0, 1], [], [0, 1, 3, 1, 2, 3] },
        // The same diagonal as a constraint stays.
        { [0, 0, 1, 0, 2, 2, 0, 1], [(0, 2)], [0, 1, 2, 0, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FlipsOnlyFailingNonConstraintEdges(float[] xy, (int, int)[] edges, int[] expected)
    {
        Assert.Equal(expected, Refine(xy, edges, [0, 1, 2, 0, 2, 3]));
    }

    [Fact]
    public void ValidatorNamesTheFaultsItIsBuiltFor()
    {
        var builder = SweepDecomposerTests.Builder([0, 0, 1, 0, 2, 2, 0, 1], (0, 2));
        Assert.Null(TriangulationValidator.CheckHullTriangulation(builder, [0, 1, 2, 0, 2, 3], delaunay: false));
        // Uses a builder without edges, so diagonal 0-2 is no constraint here and has to answer to
        // the circle test.
        Assert.Contains("empty-circle", TriangulationValidator.CheckHullTriangulation(SweepDecomposerTests.Builder([0, 0, 1, 0, 2, 2, 0, 1]), [0, 1, 2, 0, 2, 3], delaunay: true));
        Assert.Contains("not counter-clockwise", TriangulationValidator.CheckHullTriangulation(builder, [0, 2, 1, 0, 2, 3], delaunay: false));
        // With one face left, 0-2 has a single neighbour although vertex 3 lies beyond it.
        Assert.Contains("open but not a hull side", TriangulationValidator.CheckHullTriangulation(builder, [0, 1, 2], delaunay: false));
        // These faces use diagonal 1-3, so the required edge 0-2 is missing.
        Assert.Contains("constraint edge 0", TriangulationValidator.CheckHullTriangulation(builder, [0, 1, 3, 1, 2, 3], delaunay: false));
        Assert.Contains("overlap", TriangulationValidator.CheckHullTriangulation(builder, [0, 1, 2, 0, 1, 2], delaunay: false));
    }
}
