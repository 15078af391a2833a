/*
 * Checks how a CV3DShapeNode turns SVG path data into a mesh: the SVG text it writes, the material
 * colour, the extruded geometry, the pose it leaves and its answer to bad input. NewNode supplies
 * the node; apart from the SVG text and build task tests, Init then builds it, and the result is
 * read back from its components. The recurring shape is a 100 by 50 rectangle at scale 10 with
 * depth 10, whose world box is 5 by 1 by 10: path height runs along X, depth along Y and path
 * width along Z.
 */
using System.Globalization;
using Corvane.Engine.Collision;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class ShapeNodeTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no objects or log entries
    /// carry over from one case to the next.
    /// </summary>
    private readonly World world = new();

    /// <summary>
    /// The filter, renderer and collider go on before the shape node, so they are already there
    /// when it is added and when a build looks for them.
    /// </summary>
    private static CV3DShapeNode NewNode()
    {
        var node = new SceneObject("shape");
        node.AddComponent<MeshFilter>();
        node.AddComponent<MeshRenderer>();
        node.AddComponent<MeshCollider>();
        return node.AddComponent<CV3DShapeNode>();
    }

    [Fact]
    public void The_documents_are_the_templates_with_plain_invariant_numbers()
    {
        // German formatting would write 99.9 as 99,9 and spoil the SVG, so the test fails if the
        // node formats with the current culture. The finally block restores the old culture for
        // whatever runs next.
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            CV3DShapeNode node = NewNode();
            node.Path = "M 0 0 L 10 0 L 10 10 Z";
            node.Width = 99.9f;
            node.Height = 50f;
            Assert.Equal(
                "<svg width=\"99.9\" height=\"50\">\r\n            <path fill=\"white\" d=\"M 0 0 L 10 0 L 10 10 Z\" stroke=\"none\"/>\r\n            </svg>",
                node.SvgText());
            // A stroke width above zero swaps the template: the fill becomes none and the outline
            // is drawn in white, where a width of zero gave a white fill and no stroke.
            node.StrokeWidth = 20f;
            Assert.Equal(
                "<svg width=\"99.9\" height=\"50\">\r\n            <path fill=\"none\" d=\"M 0 0 L 10 0 L 10 10 Z\" stroke=\"white\" stroke-width=\"20\"/>\r\n            </svg>",
                node.SvgText());
            // The quote and angle brackets would close the d attribute and start a second path
            // element if copied raw; they have to arrive as entities inside the one attribute.
            node.Path = "M0 0\"/><path d=\"M0 0h9";
            Assert.Contains("d=\"M0 0&quot;/&gt;&lt;path d=&quot;M0 0h9\"", node.SvgText());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Both spellings parse to the same white _Color; only the emission differs, because it depends
    /// on the text and not on the parsed colour. Normalising the case of the string before that
    /// comparison would break the second row.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", true)]
    [InlineData("#ffffff", false)]
    public void Only_the_exact_text_FFFFFF_makes_the_shape_emissive_white(string hex, bool emissive)
    {
        CV3DShapeNode node = NewNode();
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, hex, 0, 0, false, true);
        Material material = node.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(new Color(1, 1, 1, 1), material.GetColor("_Color"));
        // HasProperty comes first so that a material without any emission colour counts as not
        // emissive, and GetColor is not asked for a property that is absent.
        Assert.Equal(emissive, material.HasProperty("_EmissionColor") && material.GetColor("_EmissionColor") == new Color(1, 1, 1, 1));
    }

    [Fact]
    public void An_unreadable_colour_is_transparent_black()
    {
        CV3DShapeNode node = NewNode();
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, "blue-ish", 0, 0, false, true);
        Assert.Equal(new Color(0, 0, 0, 0), node.Color);
    }

    /// <summary>
    /// The rows trace the same rectangle in opposite directions, so the build may not rely on the
    /// winding of the path: faces that simply followed it would point inward for one of the two.
    /// </summary>
    [Theory]
    [InlineData("M 0 0 L 100 0 L 100 50 L 0 50 Z")]
    [InlineData("M 0 0 L 0 50 L 100 50 L 100 0 Z")] // the other direction
    public void An_extruded_rectangle_fills_its_box_with_every_face_turned_outward(string path)
    {
        CV3DShapeNode node = NewNode();
        node.Init(path, 100, 50, 10, "#808080", 0, 10, false, true);

        Mesh mesh = node.GetComponent<MeshFilter>()!.SharedMesh!;
        Matrix4x4 toWorld = node.Transform.LocalToWorldMatrix;
        // Normals need the inverse transpose, because the node's scale differs in sign between
        // axes. The cross product is taken on local vertices and then transformed; crossing
        // world-space edges instead would give the opposite sign under a mirroring scale.
        Matrix4x4 normalToWorld = toWorld.Inverse.Transpose;
        Vector3[] world = mesh.Vertices.Select(v => toWorld.MultiplyPoint(v)).ToArray();
        AssertNear(new Vector3(0, 0, 0), new Vector3(world.Min(v => v.X), world.Min(v => v.Y), world.Min(v => v.Z)));
        AssertNear(new Vector3(5, 1, 10), new Vector3(world.Max(v => v.X), world.Max(v => v.Y), world.Max(v => v.Z)));

        int[] t = mesh.Triangles;
        Assert.Equal(4 * 6 + 2 * 6, t.Length); // four side quads and two caps of two triangles
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            Vector3 normal = normalToWorld.MultiplyVector(Vector3.Cross(b - a, c - a)).Normalized;
            Vector3 centre = (world[t[i]] + world[t[i + 1]] + world[t[i + 2]]) / 3f;
            Vector3 outward = Outward(centre);
            Assert.True(Vector3.Dot(normal, outward) > 0.999f, $"triangle {i / 3} at {centre} faces {normal}, not {outward}");
        }

        // A triangle's centre lies in the plane of its face, so one coordinate names the side.
        // Caps are tested first, and a side triangle cannot pass for one: its corners mix Y 0 and
        // Y 1, which puts its centre at 1/3 or 2/3. What is left over lies at Z 10 and faces
        // forward.
        static Vector3 Outward(Vector3 p) =>
            MathF.Abs(p.Y - 1) < 1e-4f ? Vector3.Up
            : MathF.Abs(p.Y) < 1e-4f ? Vector3.Down
            : MathF.Abs(p.X) < 1e-4f ? Vector3.Left
            : MathF.Abs(p.X - 5) < 1e-4f ? Vector3.Right
            : MathF.Abs(p.Z) < 1e-4f ? Vector3.Back
            : Vector3.Forward;
    }

    [Fact]
    public void Without_depth_the_shape_stays_flat()
    {
        CV3DShapeNode node = NewNode();
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, "#808080", 0, 0, false, true);
        Mesh mesh = node.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);
    }

    [Fact]
    public void Without_keeping_the_mesh_only_the_collider_stays()
    {
        CV3DShapeNode node = NewNode();
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, "#808080", 0, 10, true, false);
        // The filter and renderer are looked up only after a frame has run, which leaves room for
        // their removal to take effect then. The collider keeps its own reference to the mesh, so
        // the 36 indices outlive the filter.
        world.Step();
        Assert.Null(node.GetComponent<MeshFilter>());
        Assert.Null(node.GetComponent<MeshRenderer>());
        Assert.Equal(36, node.GetComponent<MeshCollider>()!.SharedMesh!.Triangles.Length);
    }

    [Fact]
    public void Each_build_leaves_the_node_detached_at_the_origin()
    {
        var parent = new SceneObject("floor");
        // The offset makes a leftover parent position visible: once detached, the local position
        // is the world position, so zero means the origin and not (3, 4, 5).
        parent.Transform.Position = new Vector3(3, 4, 5);
        CV3DShapeNode node = NewNode();
        node.Transform.SetParent(parent.Transform, false);
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, "#808080", 0, 10, false, true);
        Assert.Null(node.Transform.Parent);
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        node.buildMesh();
        Assert.Null(node.Transform.Parent);
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(36, node.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length);
    }

    /// <summary>
    /// Neither the parent's turn and scale nor the pose left by the first build may leak into the
    /// result. If the scale compounded, the long side would shrink from 100 / 10 = 10 to 1 on the
    /// second build.
    /// </summary>
    [Fact]
    public void A_rebuild_or_a_turned_scaled_parent_leaves_the_same_world_box()
    {
        var parent = new SceneObject("floor");
        parent.Transform.Rotation = Quaternion.Euler(0, 30, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        CV3DShapeNode node = NewNode();
        node.Transform.SetParent(parent.Transform, false);
        node.Init("M 0 0 L 100 0 L 100 50 L 0 50 Z", 100, 50, 10, "#808080", 0, 10, false, true);
        (Vector3 Min, Vector3 Max) first = WorldBox(node);
        node.buildMesh(); // now turned (0, 0, 90) and scaled by 1 / 10 and -1 / 10 from the first build
        (Vector3 Min, Vector3 Max) second = WorldBox(node);
        foreach ((Vector3 Min, Vector3 Max) box in new[] { first, second })
        {
            AssertNear(Vector3.Zero, box.Min);
            AssertNear(new Vector3(5, 1, 10), box.Max);
        }
    }

    /// <summary>
    /// Transforms the vertices by hand and takes the extremes on each axis, so it reflects the
    /// node's pose at the moment of the call. The mesh must have vertices, since Min and Max throw
    /// on an empty sequence.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBox(CV3DShapeNode node)
    {
        Matrix4x4 toWorld = node.Transform.LocalToWorldMatrix;
        Vector3[] world = node.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(v => toWorld.MultiplyPoint(v)).ToArray();
        return (new Vector3(world.Min(v => v.X), world.Min(v => v.Y), world.Min(v => v.Z)),
            new Vector3(world.Max(v => v.X), world.Max(v => v.Y), world.Max(v => v.Z)));
    }

    [Fact]
    public void The_build_task_builds_when_first_resumed_and_ends_at_the_next_frame()
    {
        CV3DShapeNode node = NewNode();
        // Setting the properties instead of calling Init leaves the node unbuilt, so the 36
        // indices below can only come from the task.
        node.Path = "M 0 0 L 100 0 L 100 50 L 0 50 Z";
        node.Width = 100;
        node.Height = 50;
        node.Scale = 10;
        node.ExtrusionDepth = 10;
        node.KeepMesh = true;
        world.Step(); // the node starts
        // StartTask runs the routine up to its first wait before returning, which is why the mesh
        // is complete here while the task is not yet done.
        CooperativeTask task = node.StartTask(node.buildMeshRoutine());
        Assert.Equal(36, node.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length);
        Assert.False(task.IsDone);
        world.Step();
        Assert.True(task.IsDone);
    }

    [Fact]
    public void An_empty_path_with_depth_keeps_the_flat_empty_mesh()
    {
        CV3DShapeNode node = NewNode();
        // With no outline there is nothing to extrude, so a depth of 10 must not add caps or
        // sides; the mesh exists but has no vertices.
        node.Init("", 100, 50, 10, "#808080", 0, 10, false, true);
        Assert.Equal(0, node.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Theory]
    [InlineData("M 0 0 L 100 0\u0001 L 100 50 Z")] // a control character no XML document may hold
    [InlineData("M 0 0 L 100 0 L 100 50 Z\uFFFE")]
    public void Path_data_that_no_document_can_hold_gives_an_empty_mesh_and_a_logged_error(string path)
    {
        CV3DShapeNode node = NewNode();
        node.Init(path, 100, 50, 10, "#808080", 0, 10, true, true);
        Assert.Equal(0, node.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.True(world.Log.Contains(LogLevel.Error, "SVG"));
        // The failure is logged rather than thrown, and the build still finishes its pose: the
        // node is detached and scaled by 1 / 10 with Y mirrored.
        Assert.Null(node.Transform.Parent);
        Assert.Equal(new Vector3(0.1f, -0.1f, 0.1f), node.Transform.LocalScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
