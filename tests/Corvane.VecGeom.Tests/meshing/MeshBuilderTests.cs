/*
 * Checks the mesh builder from outline input to mesh output. Contours go in through AddContour,
 * which fills Vertices and Edges; the tests then write Indices by hand or let the triangulator
 * fill them, and MirrorY and ApplyToMesh work on the result. Points builds the pooled input lists,
 * EdgesOf turns edges into tuples that can be compared with literals, and RecordingMesh stands at
 * the receiving end to show what was handed over. Each test makes its own builder, so no state
 * passes between them.
 */
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests.Meshing;

public class MeshBuilderTests
{
    /// <summary>
    /// Keeps the arrays it receives; both fields stay null until SetMeshData is called, which lets
    /// a test prove that no handover took place.
    /// </summary>
    private sealed class RecordingMesh : IMeshTarget
    {
        public Vector3[]? Positions;
        public int[]? Triangles;
        public void SetMeshData(Vector3[] positions, int[] triangles) { Positions = positions; Triangles = triangles; }
    }

    /// <summary>
    /// Reads the numbers as x, y pairs, so the count must be even: an odd one makes xy[i + 1] run
    /// past the array and throw.
    /// </summary>
    private static CVPooledList<Vector2> Points(params float[] xy)
    {
        var list = new CVPooledList<Vector2>(32);
        for (int i = 0; i < xy.Length; i += 2) list.Add(new Vector2(xy[i], xy[i + 1]));
        return list;
    }

    private static (int, int)[] EdgesOf(CVMeshBuilder b) => b.Edges.Select(e => (e.first, e.second)).ToArray();

    /// <summary>
    /// Each row holds the coordinates, the expected vertex count and the expected edges. In the
    /// third row (1, 0) comes twice in a row: it becomes one vertex, no edge (1, 1) appears, and
    /// the outline closes with (2, 0). A contour that shrinks to a single point gives a vertex but
    /// no edge.
    /// </summary>
    public static TheoryData<float[], int, (int, int)[]> Contours => new()
    {
        { new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, 4, new[] { (0, 1), (1, 2), (2, 3), (3, 0) } },
        { new float[] { 0, 0, 1, 0, 1, 1, 0, 1, 0, 0 }, 4, new[] { (0, 1), (1, 2), (2, 3), (3, 0) } },
        { new float[] { 0, 0, 1, 0, 1, 0, 1, 1 }, 3, new[] { (0, 1), (1, 2), (2, 0) } },
        { new float[] { 3, 4 }, 1, Array.Empty<(int, int)>() },
        { new float[] { 3, 4, 3, 4 }, 1, Array.Empty<(int, int)>() },
        { Array.Empty<float>(), 0, Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(Contours))]
    public void AddContourMergesEqualPointsAndClosesTheOutline(float[] xy, int vertexCount, (int, int)[] edges)
    {
        var builder = new CVMeshBuilder();
        builder.AddContour(Points(xy));
        Assert.Equal(vertexCount, builder.Vertices.Count);
        Assert.All(builder.Vertices, v => Assert.Equal(0f, v.Z));
        Assert.Equal(edges, EdgesOf(builder));
    }

    [Fact]
    public void TouchingContoursShareVerticesUntilClear()
    {
        var builder = new CVMeshBuilder();
        builder.AddContour(Points(0, 0, 1, 0, 1, 1, 0, 1));
        // The point (1, 1) already has index 2 from the first contour, so just two vertices are
        // added, 4 and 5, and the new edges are (2, 4), (4, 5) and (5, 2).
        builder.AddContour(Points(1, 1, 2, 1, 2, 2));
        Assert.Equal(6, builder.Vertices.Count);
        Assert.Equal((2, 4), EdgesOf(builder)[4]);
        Assert.Equal((5, 2), EdgesOf(builder)[^1]);
        builder.Clear();
        Assert.Empty(builder.Vertices);
        // Clear must also forget which points are known. Otherwise (1, 1) would resolve to its old
        // index 2 instead of becoming vertex 0. Two distinct points still close, giving one edge
        // in each direction.
        builder.AddContour(Points(1, 1, 5, 5));
        Assert.Equal(new Vector3(1, 1, 0), builder.Vertices[0]);
        Assert.Equal(new[] { (0, 1), (1, 0) }, EdgesOf(builder));
    }

    [Fact]
    public void PairAndTripleOrder()
    {
        // The order is lexicographic: a later component counts when the earlier ones are equal.
        // The comparison is signed, so -1 sorts before 0.
        Assert.True(new CVIntPair(1, 5).CompareTo(new CVIntPair(2, 0)) < 0);
        Assert.True(new CVIntPair(1, 5).CompareTo(new CVIntPair(1, 3)) > 0);
        Assert.Equal(0, new CVIntPair(1, 5).CompareTo(new CVIntPair(1, 5)));
        Assert.True(new CVIntTriple(0, 2, 1).CompareTo(new CVIntTriple(0, 2, 3)) < 0);
        Assert.True(new CVIntTriple(0, 3, 0).CompareTo(new CVIntTriple(0, 2, 9)) > 0);
        Assert.True(new CVIntTriple(-1, 9, 9).CompareTo(new CVIntTriple(0, 0, 0)) < 0);
    }

    [Fact]
    public void MirrorYFlipsYAndRotatesEachTriple()
    {
        var builder = new CVMeshBuilder();
        builder.AddContour(Points(0, 0, 1, 2, 3, -4));
        builder.Indices.AddRange([0, 1, 2, 2, 1, 0]);
        builder.MirrorY();
        Assert.Equal(new[] { 0f, -2f, 4f }, builder.Vertices.Select(v => v.Y));
        // Each triple moves one place to the left, (0, 1, 2) to (1, 2, 0) and (2, 1, 0) to (1, 0,
        // 2), which keeps its cyclic order.
        Assert.Equal([1, 2, 0, 1, 0, 2], builder.Indices);
    }

    [Fact]
    public void ApplyToMeshHandsOverVerticesAndTriangles()
    {
        var builder = new CVMeshBuilder();
        builder.AddContour(Points(0, 0, 1, 0, 0, 1));
        builder.Indices.AddRange([0, 1, 2]);
        var mesh = new RecordingMesh();
        builder.ApplyToMesh(mesh);
        Assert.Equal(builder.Vertices, mesh.Positions!);
        Assert.Equal([0, 1, 2], mesh.Triangles!);
        Assert.Throws<ArgumentNullException>(() => builder.ApplyToMesh(null!));
    }

    [Fact]
    public void ApplyToMeshRefusesOpenHullFacesAndLeavesTheMesh()
    {
        var builder = new CVMeshBuilder();
        builder.AddContour(Points(0, 0, 1, 0, 0, 1));
        // With addBoundaryFaces set, the triangulator also writes faces that use -1 in place of a
        // vertex index, and a mesh cannot take these.
        new CVTriangulator { addBoundaryFaces = true }.Triangulate(builder);
        Assert.Contains(-1, builder.Indices);
        var mesh = new RecordingMesh();
        var error = Assert.Throws<InvalidOperationException>(() => builder.ApplyToMesh(mesh));
        Assert.Contains("open hull face", error.Message, StringComparison.Ordinal);
        // Still null, so the indices are checked before anything reaches the target.
        Assert.Null(mesh.Triangles);
        // Dropping the last index must not turn the list into something acceptable; the call has
        // to refuse it too.
        builder.Indices.RemoveAt(builder.Indices.Count - 1);
        Assert.Throws<InvalidOperationException>(() => builder.ApplyToMesh(mesh));
    }

    [Fact]
    public void AddContourTakesOrdinaryListsAndSpans()
    {
        var pooled = new CVMeshBuilder();
        pooled.AddContour(Points(0, 0, 1, 0, 1, 1));
        var ordinary = new CVMeshBuilder();
        ordinary.AddContour(new List<Vector2> { new(0, 0), new(1, 0), new(1, 1) });
        var span = new CVMeshBuilder();
        span.AddContour([new(0, 0), new(1, 0), new(1, 1)]);
        Assert.Equal(pooled.Edges, ordinary.Edges);
        Assert.Equal(pooled.Edges, span.Edges);
        Assert.Equal(pooled.Vertices, span.Vertices);
    }
}
