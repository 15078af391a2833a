/*
 * Checks how a flat mesh is extruded through a row of section matrices. Edges are first built from
 * the triangle list and reduced to the boundary, and the extruder then joins copies of that
 * boundary into side walls and closes the ends with two caps. Expected vertex and index positions
 * are written out, so a change in the layout breaks these tests even if the shape stays the same.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class MeshExtruderTests
{
    /// <summary>
    /// Edges walked from a lower to a higher index are recorded first; the others then fill the
    /// second face of a match or are added as new. In the two-triangle case 0-2 comes from triangle
    /// 1 and is completed by triangle 0, hence [1, 0]. An edge with a single triangle names it
    /// twice.
    /// </summary>
    public static TheoryData<int, int[], int[][], int[][]> EdgeCases => new()
    {
        // vertex count, triangles, edges (vertex pairs), face pairs
        { 3, [0, 1, 2], [[0, 1], [1, 2], [2, 0]], [[0, 0], [0, 0], [0, 0]] },
        { 4, [0, 1, 2, 0, 2, 3], [[0, 1], [1, 2], [0, 2], [2, 3], [3, 0]], [[0, 0], [0, 0], [1, 0], [1, 1], [1, 1]] },
        { 0, [], [], [] },
        { 2, [0, 1], [], [] }, // shorter than one triangle
        { 2, [0, 0, 1], [[0, 1]], [[0, 0]] }, // 0 to 0 is never recorded; 1 to 0 pairs with 0 to 1 of the same triangle
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edges_are_built_in_walking_order_and_paired_by_their_triangles(int vertexCount, int[] triangles, int[][] pairs, int[][] faces)
    {
        CVMeshEdge[] edges = CVMeshExtruder.buildEdges(vertexCount, triangles);
        Assert.Equal(pairs, edges.Select(e => e.vertexPair).ToArray());
        Assert.Equal(faces, edges.Select(e => e.facePair).ToArray());
    }

    /// <summary>
    /// In the second row the diagonal 0-2 has two different triangles and drops out, and the
    /// remaining edges keep the direction in which they were walked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, "0-1 1-2 2-0")]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3 }, "0-1 1-2 2-3 3-0")]
    [InlineData(new int[0], "")]
    public void Boundary_edges_are_those_one_triangle_uses(int[] triangles, string expected)
    {
        var mesh = new Mesh { Vertices = new Vector3[4], Triangles = triangles };
        string found = string.Join(" ", CVMeshExtruder.findBoundaryEdges(mesh).Select(e => $"{e.vertexPair[0]}-{e.vertexPair[1]}"));
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// The uv values are non-zero so that zeros in the result show they were not carried over. Each
    /// call makes a new mesh, so a test may overwrite it.
    /// </summary>
    private static Mesh Triangle() => new()
    {
        Vertices = [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)],
        Uv = [new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)],
        Triangles = [0, 1, 2],
    };

    private static readonly Matrix4x4[] TwoSections = [Matrix4x4.Identity, Matrix4x4.Translate(new Vector3(0, 0, 2))];

    [Fact]
    public void One_triangle_through_two_sections_has_the_side_and_cap_layout()
    {
        Mesh source = Triangle(), result = new();
        CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(source);
        CVMeshExtruder.extrudeMesh(source, result, TwoSections, edges, false);

        // Three edges with 2 vertices in each of 2 sections make 12, and two caps of 3 vertices
        // bring it to 18.
        Assert.Equal(18, result.VertexCount);
        Assert.Equal("Mesh", result.Name);
        Assert.All(result.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(18, result.Normals.Length);
        // Section 1's pair for edge 2 (2 -> 0) at 2E·1 + 2·2, moved by the section.
        Assert.Equal(new Vector3(0, 1, 2), result.Vertices[10]);
        Assert.Equal(new Vector3(0, 0, 2), result.Vertices[11]);
        // Caps: first from section 0 at 12, second from section 1 at 15.
        Assert.Equal(new Vector3(1, 0, 0), result.Vertices[13]);
        Assert.Equal(new Vector3(1, 0, 2), result.Vertices[16]);
        // The first six indices join edge 0's pair in section 0 (0, 1) to its pair in section 1
        // (6, 7), and later edges shift by 2. The first cap keeps the source's winding and the
        // second reverses it, so they face opposite ways.
        int[] expected =
        [
            0, 6, 1, 6, 7, 1, 2, 8, 3, 8, 9, 3, 4, 10, 5, 10, 11, 5,
            13, 14, 12, // first cap: T[1], T[2], T[0]
            15, 17, 16, // second cap: T[0], T[2], T[1]
        ];
        Assert.Equal(expected, result.Triangles);
    }

    [Fact]
    public void Inverting_swaps_the_first_two_corners_of_every_triangle()
    {
        Mesh plain = new(), inverted = new();
        CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(Triangle());
        CVMeshExtruder.extrudeMesh(Triangle(), plain, TwoSections, edges, false);
        CVMeshExtruder.extrudeMesh(Triangle(), inverted, TwoSections, edges, true);
        // The 24 indices are 6 side triangles and 2 cap triangles. Swapping two corners reverses
        // the winding and so turns the face over.
        for (int t = 0; t < 24; t += 3)
        {
            Assert.Equal(plain.Triangles[t], inverted.Triangles[t + 1]);
            Assert.Equal(plain.Triangles[t + 1], inverted.Triangles[t]);
            Assert.Equal(plain.Triangles[t + 2], inverted.Triangles[t + 2]);
        }
    }

    [Fact]
    public void A_single_section_gives_two_opposite_caps_and_no_sides()
    {
        Mesh result = new();
        Matrix4x4 section = Matrix4x4.Translate(new Vector3(5, 0, 0));
        CVMeshExtruder.extrudeMesh(Triangle(), result, [section], CVMeshExtruder.findBoundaryEdges(Triangle()), false);
        // The section still writes its 6 side vertices although no triangle uses them, so the caps
        // start at 6 and 9.
        Assert.Equal(6 + 6, result.VertexCount);
        Assert.Equal(new[] { 7, 8, 6, 9, 11, 10 }, result.Triangles);
        Assert.Equal(new Vector3(5, 0, 0), result.Vertices[9]);
    }

    [Fact]
    public void Extruding_a_mesh_into_itself_equals_extruding_into_a_fresh_mesh()
    {
        Mesh fresh = new(), same = Triangle();
        // The edges must be found before the call that overwrites this mesh, since they describe
        // its original triangles.
        CVMeshEdge[] edges = CVMeshExtruder.findBoundaryEdges(same);
        CVMeshExtruder.extrudeMesh(Triangle(), fresh, TwoSections, edges, true);
        // Source and result are one object, so this passes only if the source data is read before
        // the result is written.
        CVMeshExtruder.extrudeMesh(same, same, TwoSections, edges, true);
        Assert.Equal(fresh.Vertices, same.Vertices);
        Assert.Equal(fresh.Triangles, same.Triangles);
        Assert.Equal(fresh.Uv, same.Uv);
    }
}
