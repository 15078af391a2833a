/*
 * Checks the vertex adjacency that is built from a mesh builder's vertices, edges and triangles.
 * For each vertex it keeps a star of index pairs, one for each triangle at that vertex, and
 * Opposite, Flip, RemoveTriangle and WriteAllFaces work on these stars. The builder's Edges serve
 * as constraints and are queried separately from the triangles. The tests fill the builder first,
 * construct the adjacency, change it and read the faces back.
 */
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests.Meshing;

public class VertexAdjacencyTests
{
    private static CVMeshBuilder Square()
    {
        // 3---2
        // | / |
        // 0---1   triangles (0, 1, 2) and (0, 2, 3), outline edges given in mixed direction
        var builder = new CVMeshBuilder();
        builder.Vertices.AddRange([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
        builder.Edges.AddRange([new(1, 0), new(2, 1), new(2, 3), new(0, 3)]);
        builder.Indices.AddRange([0, 1, 2, 0, 2, 3]);
        return builder;
    }

    [Fact]
    public void OneTriangleStarsOppositesAndFaces()
    {
        var builder = new CVMeshBuilder();
        builder.Vertices.AddRange([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        builder.Indices.AddRange([0, 1, 2]);
        var adjacency = new CVVertexAdjacency(builder);
        Assert.Same(builder.Vertices, adjacency.Vertices);
        // A pair (a, b) in the star of v stands for the triangle (v, a, b), so (0, 1, 2) appears
        // as (1, 2), (2, 0) and (0, 1) in its three stars. Items is the backing array, here 16
        // long, and just the first Count entries are valid, hence the Take.
        Assert.Equal(new CVIntPair(1, 2), Assert.Single(adjacency.Stars[0].Items.Take(adjacency.Stars[0].Count)));
        Assert.Equal(new CVIntPair(2, 0), adjacency.Stars[1].Items[0]);
        Assert.Equal(new CVIntPair(0, 1), adjacency.Stars[2].Items[0]);
        Assert.Equal(16, adjacency.Stars[0].Items.Length);
        // Direction matters: the triangle runs from 0 to 1, so that edge has 2 opposite it, while
        // no triangle runs from 1 to 0 and the answer is -1.
        Assert.Equal(2, adjacency.Opposite(0, 1));
        Assert.Equal(-1, adjacency.Opposite(1, 0));
        var faces = new List<int>();
        adjacency.WriteAllFaces(faces);
        Assert.Equal([0, 1, 2], faces);
    }

    [Fact]
    public void ConstraintsAreFoundInEitherDirection()
    {
        var builder = Square();
        // Vertex 5 is added on the next line; the adjacency is built after both are in place.
        builder.Edges.Add(new CVIntPair(5, 2));
        builder.Vertices.AddRange([new(2, 0, 0), new(2, 1, 0)]);
        var adjacency = new CVVertexAdjacency(builder);
        Assert.True(adjacency.IsConstraint(2, 5));
        Assert.True(adjacency.IsConstraint(5, 2));
        Assert.True(adjacency.IsConstraint(0, 1));
        Assert.True(adjacency.IsConstraint(3, 0));
        // The diagonal is a side of both triangles but is not listed in Edges, so it is no
        // constraint.
        Assert.False(adjacency.IsConstraint(0, 2));
        Assert.False(new CVVertexAdjacency(new CVMeshBuilder()).IsConstraint(0, 1));
    }

    [Fact]
    public void FlipReplacesTheDiagonalAndFacesAreWrittenOnceFromTheirSmallestVertex()
    {
        var adjacency = new CVVertexAdjacency(Square());
        Assert.Equal(1, adjacency.Opposite(2, 0));
        Assert.Equal(3, adjacency.Opposite(0, 2));
        adjacency.Flip(2, 0);   // (2, 0, 1) and (0, 2, 3) become (2, 3, 1) and (0, 1, 3)
        var faces = new CVPooledList<CVIntTriple>(1);
        adjacency.WriteAllFaces(faces);
        Assert.Equal([new(0, 1, 3), new(1, 2, 3)], faces.Items.Take(faces.Count));
        // The list began with capacity 1, so writing the faces also has to grow it.
        Assert.True(faces.Items.Length >= 4);
        Assert.Equal(-1, adjacency.Opposite(2, 0));
        Assert.Equal(3, adjacency.Opposite(0, 1));

        adjacency.RemoveTriangle(0, 1, 3);
        // The 99 must be gone afterwards: WriteAllFaces replaces the content of the list instead
        // of appending to it.
        var list = new List<int> { 99 };
        adjacency.WriteAllFaces(list);
        Assert.Equal([1, 2, 3], list);
        // After the removal the star of vertex 1 holds just (2, 3), from the triangle (1, 2, 3).
        adjacency.RemovePair(adjacency.Stars[1], 7, 7); // absent: nothing
        Assert.Equal(1, adjacency.Stars[1].Count);
    }
}
