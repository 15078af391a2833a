/*
 * Checks the whole way from path data to mesh by measurable results: covered area, number of
 * boundary edges, distance from a true circle and logged warnings. Most tests build a document
 * with ShapeDocuments and measure the geometry with GeometryValidator; the fill test also drives
 * the flattener, clipper, ear clipping and repair by hand. Input that is out of bounds or too
 * dense must still give one geometry, but with no triangles, and a warning in the world's log.
 */
using System.Globalization;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

public class VectorGraphicsTests
{
    /// <summary>
    /// Holds the log in which the tests look for warnings. xUnit makes a new instance of the class
    /// for each test, so each starts with its own world.
    /// </summary>
    private readonly World world = new();

    /// <summary>
    /// The edge count is that of the finished outline. Where a corner touches another ring's edge,
    /// that edge is split: the square then has five edges and the triangle three, eight in all. The
    /// touching hole has an area of 50 * 50 / 2 = 1250, which leaves 8750.
    /// </summary>
    [Theory]
    [InlineData("M 0 0 L 100 0 L 100 50 L 0 50 Z", 5000, 4)]
    [InlineData("M 0 0 L 0 50 L 100 50 L 100 0 Z", 5000, 4)] // the other direction
    [InlineData("M 0 0 L 100 0 L 100 50 L 0 50", 5000, 4)] // an open subpath is filled as if closed
    [InlineData("m 10 10 l 20 0 l 0 20 l -20 0 z", 400, 4)]
    [InlineData("M0 0h100v100H0z M25 25v50h50V25z", 7500, 8)] // counter-wound inner square: a hole
    [InlineData("M0 0h100v100H0z M25 25h50v50H25z", 10000, 4)] // same-wound inner square: non-zero fills it
    // A hole touching the outline inside an edge: Clipper's own triangulation covers 11250 here.
    [InlineData("M0 0h100v100H0z M0 50 L50 75 L50 25 Z", 8750, 8)]
    // A corner of one ring on the edge of another: without repair the square's edge keeps a T-junction.
    [InlineData("M0 0h100v100H0z M100 50 L200 0 V100z", 15000, 8)]
    [InlineData("M0 0h10v10H0z M10 10h10v10H10z", 200, 8)] // rings touching at a corner
    public void Fill_covers_the_non_zero_area_and_only_the_outline_is_boundary(string path, double area, int boundaryEdges)
    {
        // The counter is static and keeps its value between cases, so the change is tested and not
        // the number itself.
        int earClippingRuns = OutlineTriangulator.EarClippingRuns;
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Fill(path));
        Assert.Equal(area, GeometryValidator.Area(geometry), 6);
        Assert.Equal(boundaryEdges, GeometryValidator.BoundaryEdges(geometry).Count);
        Assert.Equal(earClippingRuns, OutlineTriangulator.EarClippingRuns); // the library's sweep took them all

        // The ear-clipping fallback, with the repair after it, gives the same.
        var contours = ContourFlattener.Flatten(PathDataReader.Read(path, 1f), ShapeDocuments.Options);
        ClipGrid grid = ClipGrid.For(1000);
        GridMesh fallback = OutlineTriangulator.TriangulateByEarClipping(OutlineClipper.Fill(contours, grid, null));
        // Repairs the mesh in place and must run before the conversion: a corner left inside
        // another triangle's edge would fail the validator as a T-junction.
        ConformingRepair.Apply(fallback);
        VectorGeometry repaired = VectorGraphicsService.ToGeometry(fallback, grid);
        Assert.Null(GeometryValidator.Check(repaired));
        Assert.Equal(area, GeometryValidator.Area(repaired), 6);
        Assert.Equal(boundaryEdges, GeometryValidator.BoundaryEdges(repaired).Count);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(400f)]
    public void A_circle_of_arcs_stays_within_the_chord_deviation_and_one_percent_of_its_area(float r)
    {
        string c = r.ToString(CultureInfo.InvariantCulture);
        // Four quarter arcs around (500, 500), from the rightmost point through (500, 500 + r) and
        // back.
        string path = $"M {500 + r} 500 A {c} {c} 0 0 1 500 {500 + r} A {c} {c} 0 0 1 {500 - r} 500 " +
                      $"A {c} {c} 0 0 1 500 {500 - r} A {c} {c} 0 0 1 {500 + r} 500 Z";
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Fill(path));

        // Chords cut across the inside of the circle, so the full circle is the upper bound: for r
        // = 100 the area must lie between about 31,102 and 31,416.
        Assert.InRange(GeometryValidator.Area(geometry), Math.PI * r * r * 0.99, Math.PI * r * r);
        foreach ((int a, int b) in GeometryValidator.BoundaryEdges(geometry))
        {
            Vector2 p = geometry.Vertices[a], q = geometry.Vertices[b];
            Assert.InRange(Distance(p), r * 0.999, r * 1.001); // a quarter arc as one cubic is 0.03% off the circle
            // A chord is farthest from its arc at the middle, so the midpoint is measured; 0.5 is
            // the MaxCordDeviation of the default options.
            Assert.InRange(Distance(new Vector2((p.X + q.X) / 2, (p.Y + q.Y) / 2)), r - 0.5, r * 1.001);
        }

        static double Distance(Vector2 p) => Math.Sqrt((p.X - 500.0) * (p.X - 500.0) + (p.Y - 500.0) * (p.Y - 500.0));
    }

    [Fact]
    public void An_open_polyline_stroked_is_its_length_times_the_width_with_mitred_joins_and_butt_ends()
    {
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Stroke("M 0 0 L 300 0 L 300 200 L 600 250", "20"));
        double length = 300 + 200 + Math.Sqrt(300 * 300 + 50 * 50);
        // A mitred join adds outside the bend what the overlap takes away inside, so the bends do
        // not change the area: about 804.14 * 20 = 16,083.
        Assert.Equal(length * 20, GeometryValidator.Area(geometry), 1);
        // Two sides for each of the three segments, plus the two butt ends.
        Assert.Equal(8, GeometryValidator.BoundaryEdges(geometry).Count);
    }

    [Fact]
    public void A_closed_subpath_is_stroked_as_a_ring()
    {
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Stroke("M0 0h100v100H0z", "20"));
        // The stroke reaches 10 to either side of the line, giving 14,400 - 6,400 = 8,000. Stroked
        // as an open line, it would lack the outer 10 by 10 corner at the start.
        Assert.Equal(120 * 120 - 80 * 80, GeometryValidator.Area(geometry), 6);
        Assert.Equal(8, GeometryValidator.BoundaryEdges(geometry).Count);
    }

    [Fact]
    public void The_stroke_width_is_read_in_the_invariant_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // In German the point separates groups of digits, so "99.9" could be read as 999 and the
        // area would come out ten times too large.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Stroke("M 0 0 L 100 0", "99.9"));
            Assert.Equal(9990, GeometryValidator.Area(geometry), 1);
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// 1e13 is still a finite float, so the second case shows that size is limited too and not only
    /// infinity refused.
    /// </summary>
    [Theory]
    [InlineData("M 0 0 L 1e39 0 L 0 10 Z", "beyond")] // overflows to infinity
    [InlineData("M 0 0 L 1e13 0 L 0 10 Z", "beyond")]
    public void Coordinates_out_of_bounds_give_an_empty_shape_and_a_warning(string path, string logged)
    {
        VectorGeometry geometry = Assert.Single(ShapeDocuments.Tessellate(ShapeDocuments.Fill(path)));
        Assert.Empty(geometry.Indices);
        Assert.True(world.Log.Contains(LogLevel.Warning, logged));
    }

    [Fact]
    public void A_shape_over_the_point_limit_is_empty_and_logged()
    {
        var path = new System.Text.StringBuilder("M 0 0");
        // Ten points more than the limit, laid in rows of 1000 so that no two coincide: i = 2345
        // becomes (345, 2).
        for (int i = 1; i <= GeometryLimits.MaxPointsPerShape + 10; i++)
            path.Append(i % 2 == 0 ? " L " : " L ").Append(i % 1000).Append(' ').Append(i / 1000);
        VectorGeometry geometry = Assert.Single(ShapeDocuments.Tessellate(ShapeDocuments.Fill(path.ToString())));
        Assert.Empty(geometry.Indices);
        Assert.True(world.Log.Contains(LogLevel.Warning, "points"));
    }

    /// <summary>
    /// Each kind is dense in its own way and must be refused with its own message, so a case cannot
    /// pass because a different limit was hit.
    /// </summary>
    public static TheoryData<string, string, string> DenseLines => new()
    {
        // kind, path data, what the log says
        { "scribble", Scribble(5000), "cross more than" },
        { "comb", Comb(60_000), "side by side" },
        { "zigzag", Zigzag(100_000), "crowd together" },
    };

    [Theory]
    [MemberData(nameof(DenseLines))]
    public void Lines_too_dense_to_clip_in_time_give_an_empty_shape_and_a_warning(string kind, string path, string logged)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        VectorGeometry geometry = Assert.Single(ShapeDocuments.Tessellate(ShapeDocuments.Fill(path)));
        Assert.Empty(geometry.Indices);
        Assert.True(world.Log.Contains(LogLevel.Warning, logged), kind);
        // The path was built before the clock started, so only import and tessellation are timed.
        // A generous bound: it tells an early refusal from a clipping run that drags on.
        Assert.True(clock.Elapsed.TotalSeconds < 20, $"{kind} took {clock.Elapsed}");
    }

    private static string Scribble(int lines)
    {
        // The fixed seed gives the same crossings on each run.
        var random = new Random(1);
        var path = new System.Text.StringBuilder("M 0 0");
        for (int i = 0; i < lines; i++) path.Append(" L ").Append(random.Next(1000)).Append(' ').Append(random.Next(1000));
        return path.ToString();
    }

    private static string Comb(int teeth) => "M 0 0" + string.Concat(Enumerable.Range(0, teeth)
        .Select(i => string.Create(CultureInfo.InvariantCulture, $" L {i * 0.01:F2} {i % 2 * 1000}")));

    private static string Zigzag(int lines) => "M 0 0" + string.Concat(Enumerable.Range(0, lines)
        .Select(i => string.Create(CultureInfo.InvariantCulture, $" L {i % 2 * 1000} {i * 0.01:F2}")));

    [Fact]
    public void Curve_subdivision_is_capped_whatever_the_sampling_step()
    {
        TessellationOptions fine = ShapeDocuments.Options;
        // A step this small asks for a billion samples along one curve, so only the cap can end
        // the subdivision.
        fine.SamplingStepSize = 1e-9f;
        fine.MaxCordDeviation = 1e-9f;
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Fill("M 0 0 C 0 1000 1000 1000 1000 0 Z"), fine);
        // A curve of n pieces has n + 1 points, and closing it adds none. The lower bound shows
        // that the cap does not leave the curve coarse.
        Assert.InRange(geometry.Vertices.Length, 100, ContourFlattener.MaxPiecesPerCurve + 1);
    }

    [Fact]
    public void Malformed_path_data_is_drawn_up_to_the_last_complete_command()
    {
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Fill("M 0 0 L 100 0 L 100 100 L 50"));
        // The last command lacks its y and is dropped; the three points before it make half of a
        // 100 by 100 square.
        Assert.Equal(5000, GeometryValidator.Area(geometry), 6);
        Assert.True(world.Log.Contains(LogLevel.Warning, "Malformed path data"));
    }

    [Fact]
    public void Fill_mesh_lays_the_geometry_in_the_plane_and_keeps_the_winding_when_flipping_y()
    {
        List<VectorGeometry> geometries = ShapeDocuments.Tessellate(ShapeDocuments.Fill("M 0 0 L 100 0 L 100 50 L 0 50 Z"));
        foreach (bool flip in new[] { false, true })
        {
            var mesh = new Mesh();
            VectorGraphicsService.FillMesh(mesh, geometries, 2f, flip);
            Assert.Equal(4, mesh.VertexCount);
            Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Z));
            // Two path units make one mesh unit, so y runs from 0 to 25, or from -25 to 0 when
            // flipped.
            Assert.Equal(flip ? -25f : 0f, mesh.Vertices.Min(v => v.Y));
            Assert.Equal(50f, mesh.Vertices.Max(v => v.X));
            int[] t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
                // Negating y alone would turn the triangles counter-clockwise, so the index order
                // has to be reversed with it; a negative cross product shows that they are still
                // clockwise.
                Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
            }
        }
    }
}
