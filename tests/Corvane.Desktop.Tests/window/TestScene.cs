using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests.Window;

/// <summary>Small scene pieces for window tests: a camera, unlit coloured quads, a plain background.</summary>
public static class TestScene
{
    public static readonly Color Background = new(0.1f, 0.1f, 0.15f, 1f);

    /// <summary>A camera at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public static Camera Camera(Vector3 position, Vector3 forward, Color? background = null, float fieldOfView = 60f)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Quaternion.LookRotation(forward, Vector3.Up);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background ?? Background;
        camera.FieldOfView = fieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        return camera;
    }

    /// <summary>A flat rectangle of <paramref name="width"/> x <paramref name="height"/> in its local xy plane,
    /// its front facing local -z (towards a camera behind it looking along +z), front faces wound
    /// clockwise as seen from the front.</summary>
    public static Mesh QuadMesh(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh { Name = "quad" };
        mesh.Vertices = [new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0)];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat grid of <paramref name="cells"/> x <paramref name="cells"/> squares in the local xy plane,
    /// facing local -z like <see cref="QuadMesh"/>.</summary>
    public static Mesh GridMesh(float width, float height, int cells)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
                vertices[y * (cells + 1) + x] = new Vector3(width * (x / (float)cells - 0.5f), height * (y / (float)cells - 0.5f), 0f);
        var triangles = new List<int>();
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * (cells + 1) + x, b = a + cells + 1;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        var mesh = new Mesh { Name = "grid", Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An unlit coloured object showing <paramref name="mesh"/> at <paramref name="position"/>.</summary>
    public static MeshRenderer Show(string name, Mesh mesh, Vector3 position, Color color, float mode = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material("Unlit/Color");
        material.SetColor("_Color", color);
        material.SetFloat("_Mode", mode);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
