/*
 * Builds a small fixed scene in one pass: a camera, a light, an orange box on the ground and a
 * line of text floating above it. Build creates the camera first because the title later copies
 * its rotation. Box and Quad make the two meshes, and both get their corners, texture coordinates
 * and triangle order from Face, so a change there alters the box and the title together. Nothing
 * is kept between calls.
 */
using Corvane.Engine;

namespace Corvane.Desktop.Scenes;

/// <summary>Stands in for the view scene until it exists: a title and a lit box, so that the
/// program's default command shows that the window, the renderer and the text hook work.</summary>
public sealed class PlaceholderViewScene : ISceneSetup
{
    private const string Title = "Corvane";
    /// <summary>
    /// Affects the detail of the text picture; the title's size in the scene comes from
    /// TitleHeight.
    /// </summary>
    private const int TitlePixelHeight = 64;
    private const float TitleHeight = 0.6f; // metres: a third of the box's width, readable from the camera

    /// <summary>
    /// SceneCatalog finds the scene by this exact, case-sensitive string, and its lookups throw if
    /// a second set-up class returns the same one.
    /// </summary>
    public string Name => "view";

    public void Build(World world, DesktopOptions options)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2.2f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 0f), Vector3.Up);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.27f, 1f);
        camera.FieldOfView = 60f;

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
        light.Color = Color.White;
        light.Intensity = 0.8f;

        var box = new SceneObject("Box");
        box.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        box.AddComponent<MeshFilter>().SharedMesh = Box(1.8f);
        var boxMaterial = new Material("Standard");
        boxMaterial.SetColor("_Color", new Color(0.95f, 0.55f, 0.2f, 1f));
        box.AddComponent<MeshRenderer>().SharedMaterial = boxMaterial;

        Texture2D text = TextRasterizer.Rasterize(Title, TitlePixelHeight, Color.White);
        // Keeps the picture's proportions: 256 x 64 pixels would give 0.6 * 256 / 64 = 2.4 m. The
        // Max avoids dividing by a zero height.
        float width = TitleHeight * text.Width / Math.Max(1, text.Height);
        var title = new SceneObject("Title");
        title.Transform.Position = new Vector3(0f, 2.4f, 0f);
        // The quad's front is local -z, so sharing the camera's rotation turns it squarely towards
        // the viewer.
        title.Transform.Rotation = camera.Transform.Rotation;
        title.AddComponent<MeshFilter>().SharedMesh = Quad(width, TitleHeight);
        var titleMaterial = new Material("Unlit/Transparent");
        titleMaterial.MainTexture = text;
        titleMaterial.SetFloat("_Mode", 3f);
        title.AddComponent<MeshRenderer>().SharedMaterial = titleMaterial;
    }

    /// <summary>A quad in the local xy plane facing local -z.</summary>
    private static Mesh Quad(float width, float height)
    {
        var mesh = new Mesh { Name = "title quad" };
        var (vertices, uvs, triangles) = Face(Vector3.Zero, Vector3.Back, Vector3.Up, width / 2f, height / 2f);
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A cube of side <paramref name="size"/> standing on y = 0, 24 vertices so each face has its own normal.</summary>
    private static Mesh Box(float size)
    {
        float h = size / 2f;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var centre = new Vector3(0f, h, 0f);
        // Top and bottom take a horizontal up, since an up parallel to the normal would make
        // Face's cross product zero and collapse the face.
        foreach (var (normal, up) in new[]
                 {
                     (Vector3.Right, Vector3.Up), (Vector3.Left, Vector3.Up), (Vector3.Forward, Vector3.Up),
                     (Vector3.Back, Vector3.Up), (Vector3.Up, Vector3.Forward), (Vector3.Down, Vector3.Back),
                 })
        {
            var (v, uv, t) = Face(centre + normal * h, normal, up, h, h);
            // Read before the vertices are added: Face numbers its corners from 0, so the second
            // face's 0, 1, 2 must become 4, 5, 6.
            int first = vertices.Count;
            vertices.AddRange(v);
            uvs.AddRange(uv);
            triangles.AddRange(t.Select(i => i + first));
        }
        var mesh = new Mesh { Name = "box", Vertices = vertices.ToArray(), Uv = uvs.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One rectangle facing <paramref name="normal"/>, wound clockwise as seen from its front.</summary>
    private static (List<Vector3> Vertices, List<Vector2> Uvs, List<int> Triangles) Face(
        Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        // Points to the viewer's right only in this operand order; swapped, it would mirror the
        // texture and reverse the winding. Normal and up must be perpendicular unit vectors, or
        // the half sizes come out wrong.
        Vector3 right = Vector3.Cross(normal, up);
        List<Vector3> vertices =
        [
            centre - right * halfWidth - up * halfHeight, centre - right * halfWidth + up * halfHeight,
            centre + right * halfWidth + up * halfHeight, centre + right * halfWidth - up * halfHeight,
        ];
        // Texture corners follow the vertex order: bottom left, top left, top right, bottom right.
        return (vertices, [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)], [0, 1, 2, 0, 2, 3]);
    }
}
