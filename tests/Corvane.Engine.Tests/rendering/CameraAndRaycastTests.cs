/*
 * Checks the geometry behind drawing and picking: camera projection and its inverse, raycasts
 * against box and mesh colliders, mesh validation and derived data, and the copying of renderer
 * materials. The tests build a small scene in a new world and compare with values worked out by
 * hand. Screen points have pixels in x and y and the depth from the camera in z. The frame is
 * left-handed with +z forward, so triangles that look clockwise face the viewer.
 */
using Corvane.Engine.Collision;
using Corvane.Engine.Layering;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Rendering;

public class CameraAndRaycastTests
{
    /// <summary>
    /// Made anew for each test, so the raycasts and Camera.Main, which take no world argument, work
    /// on the objects of that test.
    /// </summary>
    private readonly World world = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Magnitude < tolerance, "expected " + expected.ToString("F4", System.Globalization.CultureInfo.InvariantCulture) + " got " + actual.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// At 90 degrees the half height of the view equals the depth, which keeps the expected numbers
    /// simple; the width follows from the pixel sizes.
    /// </summary>
    private static Camera MakeCamera(int width, int height)
    {
        Camera camera = new SceneObject("camera").AddComponent<Camera>();
        camera.PixelWidth = width;
        camera.PixelHeight = height;
        camera.FieldOfView = 90f;
        return camera;
    }

    [Fact]
    public void WorldToScreenHasItsOriginBottomLeftAndScreenRaysGoBackThroughThePoint()
    {
        Camera camera = MakeCamera(200, 100);
        Near(new Vector3(100, 50, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // fov 90: at depth 10 the view is 20 high; the top edge is y = 10, the right edge x = 20
        Near(new Vector3(200, 100, 10), camera.WorldToScreenPoint(new Vector3(20, 10, 10)));
        Near(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-20, -10, 10)));

        // A moved and turned camera makes the round trip depend on the full pose, which the
        // symmetric cases above can't show.
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.Rotation = Quaternion.Euler(20, 30, 0);
        var world = new Vector3(4, 1, 12);
        Vector3 screen = camera.WorldToScreenPoint(world);
        Ray ray = camera.ScreenPointToRay(screen);
        Vector3 toPoint = world - ray.Origin;
        // A zero cross product means that the ray runs along the line to the point. It would also
        // be zero for the opposite direction; the check of ScreenToWorldPoint settles where the
        // point lies.
        Near(Vector3.Zero, Vector3.Cross(ray.Direction, toPoint.Normalized));
        Near(world, camera.ScreenToWorldPoint(screen));
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void OrthographicCamerasMapHalfTheSizeToTheTopEdge()
    {
        Camera camera = MakeCamera(100, 100);
        camera.Orthographic = true;
        camera.OrthographicSize = 4f;
        // The half height of 4 covers 50 pixels, and the picture is square, so (4, 4) is the top
        // right corner. Depth has no effect on x and y here and is passed on as z.
        Near(new Vector3(100, 100, 5), camera.WorldToScreenPoint(new Vector3(4, 4, 5)));
        Ray ray = camera.ScreenPointToRay(new Vector3(50, 100, 0));
        Near(Vector3.Forward, ray.Direction);
        // Orthographic rays are parallel, so the screen position moves the origin, which lies on
        // the near plane, and leaves the direction alone.
        Near(new Vector3(0, 4, camera.NearClip), ray.Origin);
    }

    /// <summary>
    /// The collider keeps its default size, a cube of side 1, so its front face is half a unit
    /// nearer than the position given.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Layer = layer;
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void RaycastsHitTheNearestColliderOnAllowedLayers()
    {
        SceneObject near = Box("near", new Vector3(0, 0, 5), layer: 8);
        SceneObject far = Box("far", new Vector3(0, 0, 10));
        var ray = new Ray(Vector3.Zero, Vector3.Forward);
        Assert.True(Physics.Raycast(ray, out RaycastHit hit));
        Assert.Same(near.Transform, hit.Transform);
        // The face of the near box is at 5 - 0.5 = 4.5, which is also why a ray limited to 4
        // misses below.
        Assert.Equal(4.5f, hit.Distance, 4);
        Near(Vector3.Back, hit.Normal);

        // The mask has each bit set but that of layer 8, so the ray passes through the near box
        // and reaches the far one.
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 8)));
        Assert.Same(far.Transform, hit.Transform);
        Assert.False(Physics.Raycast(ray, out _, 4f));
        // Without a mask argument this layer is skipped, and the far box is hit again although it
        // is farther away.
        near.Layer = LayerTable.IgnoreRaycastLayer;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far.Transform, hit.Transform);
        far.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Fact]
    public void MeshCollidersFollowTheirObjectsPose()
    {
        // A square from -1 to 1. Scaled by 3 and moved to (10, 2, 0) it spans x from 7 to 13 and z
        // from -3 to 3, so a ray at x = 12 hits only if the scale is applied, and one at x = 14
        // misses.
        var mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) } };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshFilter>().SharedMesh = mesh;
        // The collider is given no mesh directly; the shape it tests is the one held by the
        // MeshFilter on the same object.
        floor.AddComponent<MeshCollider>();
        floor.Transform.Position = new Vector3(10, 2, 0);
        floor.Transform.LocalScale = new Vector3(3, 1, 3);
        Assert.True(Physics.Raycast(new Ray(new Vector3(12, 10, 2), Vector3.Down), out RaycastHit hit));
        Near(new Vector3(12, 2, 2), hit.Point);
        Near(Vector3.Up, hit.Normal);
        Assert.Equal(8f, hit.Distance, 4);
        // From below the ray meets the back of the triangles. It still hits, and the normal is
        // turned to face the ray.
        Assert.True(Physics.Raycast(new Ray(new Vector3(12, -5, 2), Vector3.Up), out hit));
        Near(Vector3.Down, hit.Normal);
        Assert.False(Physics.Raycast(new Ray(new Vector3(14, 10, 2), Vector3.Down), out _));
    }

    [Fact]
    public void MeshesCheckIndicesAndCountChanges()
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.Right, Vector3.Forward } };
        int version = mesh.Version;
        // With three vertices the highest valid index is 2, and the number of indices must be a
        // multiple of three.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        mesh.Triangles = new[] { 0, 2, 1 };
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        // clockwise seen from above in the left-handed frame faces up
        Near(Vector3.Up, mesh.Normals[0]);
        Near(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Center);
        mesh.SetIndices(new[] { 0, 1, 1, 2 }, MeshTopology.Lines);
        Assert.Equal(MeshTopology.Lines, mesh.Topology);
        // Triangles gives the indices only while the topology is triangles; for lines it is empty,
        // not the line indices.
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void ATriangulationHandedOverReplacesTheMeshContents()
    {
        // Starts with four vertices, texture coordinates and point topology, so that anything left
        // over after the hand-over of three vertices would show.
        var mesh = new Mesh { Vertices = new[] { Vector3.One, Vector3.Zero, Vector3.Up, Vector3.Right }, Uv = new Vector2[4] };
        mesh.SetIndices(new[] { 0, 1, 2, 3 }, MeshTopology.Points);
        Corvane.VecGeom.Meshing.IMeshTarget target = mesh;
        target.SetMeshData(new[] { new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(0, 0, 2), new System.Numerics.Vector3(2, 0, 0) }, new[] { 0, 1, 2 });
        Assert.Equal(3, mesh.VertexCount);
        Assert.Empty(mesh.Uv);
        Assert.Equal(MeshTopology.Triangles, mesh.Topology);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Near(new Vector3(1, 0, 1), mesh.Bounds.Center);
        Near(Vector3.Up, mesh.Normals[2]);
        // One vertex can't satisfy the indices 0, 1, 2. The data must be checked before anything
        // is replaced, as the count below shows.
        Assert.Throws<ArgumentException>(() => target.SetMeshData(new[] { System.Numerics.Vector3.Zero }, new[] { 0, 1, 2 }));
        Assert.Equal(3, mesh.VertexCount); // a refused hand-over leaves the mesh as it was
    }

    [Fact]
    public void ARenderersMaterialIsItsOwnCopyOnFirstAccess()
    {
        var shared = new Material("Standard");
        MeshRenderer a = new SceneObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The first read of Material makes a copy and puts it in SharedMaterial of this renderer;
        // later reads return that same copy. Colouring it therefore leaves the shared material and
        // renderer b alone.
        a.Material.Color = Color.Red;
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.True(shared.Color == Color.White);
        Assert.Same(shared, b.SharedMaterial);
    }
}
