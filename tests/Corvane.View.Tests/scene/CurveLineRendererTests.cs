/*
 * Exercises a ribbon-drawing line component inside a simulated world and inspects the mesh it
 * makes. The usual path is to build a template, instantiate it, set points and fields, step the
 * world so that the first build happens, and then read the mesh through the mesh filter. Before
 * that first step there is no mesh. After it, point operations and Invalidate rebuild at once,
 * while plain field writes wait for the next rebuild.
 */
using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class CurveLineRendererTests
{
    private readonly World world;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so objects and log entries from one case
    /// do not reach another. The warning test depends on this when it reads the whole log.
    /// </summary>
    public CurveLineRendererTests()
    {
        world = new World();
        world.MakeCurrent();
    }

    /// <summary>The shape the system's templates have: holder, renderer, collider and the line, with no points.</summary>
    private static SceneObject LineTemplate(Material? material = null)
    {
        var template = SceneObject.CreateTemplate("Route line");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().SharedMaterial = material;
        template.AddComponent<MeshCollider>();
        // A new component starts with two default points and SetVertices appends, so without this
        // Clear a line given two points would have four and the vertex counts below would not
        // hold.
        template.AddComponent<CurveLineRenderer>().vertices.Clear();
        return template;
    }

    private static CurveLineRenderer NewLine(SceneObject template) =>
        SceneObject.Instantiate(template).GetComponent<CurveLineRenderer>()!;

    /// <summary>
    /// Valid only after the world has stepped, because the filter's mesh is null until the first
    /// build.
    /// </summary>
    private static Mesh MeshOf(CurveLineRenderer line) => line.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Vertices 0 and 1 are the two sides of the ribbon at its first point, so their distance is
    /// the width. The mesh must not be empty.
    /// </summary>
    private static float RibbonWidth(Mesh mesh) => (mesh.Vertices[0] - mesh.Vertices[1]).Magnitude;

    [Fact]
    public void TheFirstBuildComesBeforeTheFirstFrameWithFieldsSetAfterInstantiation()
    {
        var line = NewLine(LineTemplate());
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        line.width = 3f;
        // The build has not run yet, which is why the width set after SetVertices still counts in
        // the first mesh.
        Assert.Null(line.GetComponent<MeshFilter>()!.SharedMesh);

        world.Step();

        Mesh mesh = MeshOf(line);
        Assert.Equal(CurveLineRenderer.MeshName, mesh.Name);
        // One segment is a quad of two triangles with unshared corners, 6 vertices, and the
        // reverse side doubles that to 12.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(3f, RibbonWidth(mesh), 4);
        Assert.Same(mesh, line.GetComponent<MeshCollider>()!.SharedMesh);
        // Just the first six vertices belong to the front face, so the reverse side is left out of
        // this check.
        Assert.All(mesh.Normals.Take(6), n => Assert.True(n == Vector3.Up));
    }

    [Fact]
    public void TheMeshCarriesTheNormalsAndBoundsTheEngineWouldRecompute()
    {
        var line = NewLine(LineTemplate());
        line.type = CurveLineType.Rounded;
        // The path climbs, turns a corner and has a segment only 0.5 long between longer ones, so
        // the rounded shape is tried on slopes and in a tight spot.
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 1, 4), new Vector3(3, 1, 4), new Vector3(3, 1, 4.5f), new Vector3(6, 0, 8) });
        world.Step();
        Mesh mesh = MeshOf(line);

        // Recomputing on a copy leaves the line's own normals and bounds as they were built, ready
        // to be compared.
        var recomputed = new Mesh(mesh);
        recomputed.RecalculateNormals();
        recomputed.RecalculateBounds();
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True((mesh.Normals[i] - recomputed.Normals[i]).Magnitude < 1e-5f, $"vertex {i}: {mesh.Normals[i]:F5} against {recomputed.Normals[i]:F5}");
        Assert.True(mesh.Bounds.Min == recomputed.Bounds.Min && mesh.Bounds.Max == recomputed.Bounds.Max);
        // The last point is at x = 6 and the ribbon runs diagonally there, so its half width must
        // push the bounds beyond 6.
        Assert.True(mesh.Bounds.Max.X > 6f);
    }

    [Fact]
    public void AfterTheStartVertexOperationsRebuildAtOnceAndFieldChangesWait()
    {
        var line = NewLine(LineTemplate());
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        world.Step();
        // This reference is read after several rebuilds below, which works because the component
        // refills the same mesh instead of assigning a new one.
        Mesh mesh = MeshOf(line);

        line.width = 2f;
        line.reverseSideEnabled = false;
        world.Step(3);
        // A rebuild with the reverse side off would give 6 vertices for the single segment, so 12
        // shows that the double-sided mesh is still in place.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(1f, RibbonWidth(mesh), 4);

        line.AddVertex(new Vector3(0, 0, 4));
        Assert.Equal(12, mesh.VertexCount); // two quads, front faces only
        Assert.Equal(2f, RibbonWidth(mesh), 4);

        line.RemoveVertexAt(2);
        line.InsertVertex(0, new Vector3(0, 0, -2));
        Assert.Equal(new[] { new Vector3(0, 0, -2), Vector3.Zero, new Vector3(0, 0, 2) }, line.vertices);
        // With width 2 the ribbon reaches 1 to either side of the new first point, hence x = 1 at
        // z = -2.
        Assert.Equal(new Vector3(1, 0, -2), mesh.Vertices[0]);

        line.ClearVertices();
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void SetVerticesAppendsACopyOfThePoints()
    {
        var template = SceneObject.CreateTemplate("Line with points");
        template.AddComponent<MeshFilter>();
        template.AddComponent<CurveLineRenderer>(); // keeps its default two points
        var line = NewLine(template);
        var points = new List<Vector3> { new(5, 0, 5), new(6, 0, 5) };

        line.SetVertices(points);
        // Growing the caller's list after the call must not add a fifth point to the line.
        points.Add(Vector3.One);

        Assert.Equal(new[] { Vector3.Zero, Vector3.Forward, new Vector3(5, 0, 5), new Vector3(6, 0, 5) }, line.vertices);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnOutOfRangeIndexThrowsAndChangesNothing(int index)
    {
        var line = NewLine(LineTemplate());
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        world.Step();
        // The version is taken after the first build, so an equal value later shows that the
        // failed calls did not rewrite the mesh, which comparing the points would not reveal.
        int version = MeshOf(line).Version;
        var before = line.vertices.ToArray();

        Assert.Throws<ArgumentOutOfRangeException>(() => line.InsertVertex(index, Vector3.One));
        // With two points the valid removal indices are 0 and 1, so the case 3 is turned into 2 to
        // test the nearest index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.RemoveVertexAt(index == 3 ? 2 : index));

        Assert.Equal(before, line.vertices);
        Assert.Equal(version, MeshOf(line).Version);
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, 1)]
    [InlineData(TextureWrapMode.Repeat, 0)]
    public void AClampedMainTextureIsWarnedAboutOnceAndTheLineStillBuilds(TextureWrapMode wrap, int warnings)
    {
        var material = new Material("Unlit") { Name = "RouteMaterial", MainTexture = new Texture2D(4, 4) { WrapMode = wrap } };
        var line = NewLine(LineTemplate(material));
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 0, 2) });

        world.Step(3);
        // Adding a point forces a second build after three frames, so a warning repeated per frame
        // or per build would appear as an extra entry.
        line.AddVertex(new Vector3(2, 0, 2));

        var texts = world.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Repeating the text zero times gives an empty sequence, so the Repeat case requires that
        // no warning at all was logged.
        Assert.Equal(Enumerable.Repeat("Main texture of RouteMaterial should have 'Repeat' wrap mode", warnings), texts);
        Assert.True(MeshOf(line).VertexCount > 0);
    }

    [Fact]
    public void CopiesTakeTheSettingsAndPointsButBuildTheirOwnMesh()
    {
        var original = NewLine(LineTemplate());
        original.type = CurveLineType.Splitted;
        original.width = 0.25f;
        // The points of both lines lie in the plane z = 0, so this normal is perpendicular to each
        // segment.
        original.normal = Vector3.Back;
        original.SetVertices(new[] { Vector3.Zero, new Vector3(3, 0, 0) });
        world.Step();

        // The original has already built its mesh here, so the copy must replace a mesh reference
        // it could otherwise share.
        var copy = SceneObject.Instantiate(original);
        copy.width = 0.5f;
        copy.AddVertex(new Vector3(3, 3, 0));
        world.Step();

        Assert.Equal(CurveLineType.Splitted, copy.type);
        Assert.True(copy.normal == Vector3.Back);
        Assert.Equal(3, copy.vertices.Count);
        Assert.Equal(2, original.vertices.Count);
        Assert.NotSame(MeshOf(original), MeshOf(copy));
        Assert.Equal(12, MeshOf(original).VertexCount);
        Assert.Equal(0.25f, RibbonWidth(MeshOf(original)), 4);
        // Two segments with two sides of 6 vertices give 24, while the original keeps its 12 for
        // one segment.
        Assert.Equal(24, MeshOf(copy).VertexCount);
        Assert.Equal(0.5f, RibbonWidth(MeshOf(copy)), 4);
    }

    [Fact]
    public void SettingsThatCannotBuildEmptyTheMesh()
    {
        var line = NewLine(LineTemplate());
        line.SetVertices(new[] { Vector3.Zero, new Vector3(0, 0, 2) });
        world.Step();

        line.width = 0f;
        // Needed because writing the width does not rebuild by itself; without it the old mesh
        // would remain.
        line.Invalidate();

        Assert.Equal(0, MeshOf(line).VertexCount);
        Assert.Empty(MeshOf(line).Triangles);
    }
}
