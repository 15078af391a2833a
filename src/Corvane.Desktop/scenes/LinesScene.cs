using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>The curve line showcase: one set of polylines (a right angle, a zig-zag, a rise and fall, a hairpin)
/// in every line type and both side-vector modes, one row a type and mode, with a repeating texture that shows
/// u (red grows across the ribbon, a white rim at u = 1) and v (green grows along it, a dark band where each
/// repeat starts).</summary>
public sealed class LinesScene : ISceneSetup
{
    private const float ColumnGap = 1.3f;   // metres between the shapes of a row
    private const float RowDepth = 4.2f;    // metres between rows
    private const float LineWidth = 0.35f;
    private const float CornerRadius = 0.6f;
    private const int TexturePixels = 64;
    private const float LabelHeight = 0.55f; // metres: fits the gap between rows
    private const int LabelPixels = 48;

    public string Name => "lines";

    /// <summary>The polylines each row draws, in local coordinates of their cell.</summary>
    public static IReadOnlyList<Vector3[]> Shapes { get; } = new[]
    {
        // Right angle.
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(3, 0, 3) },
        // Zig-zag.
        new[] { new Vector3(0, 0, 0), new Vector3(1.2f, 0, 0.8f), new Vector3(0, 0, 1.6f), new Vector3(1.2f, 0, 2.4f), new Vector3(0, 0, 3.2f) },
        // Rise and fall, in the plane that holds the normal: up a ramp, along, down again.
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 1.2f, 0), new Vector3(3, 1.2f, 0), new Vector3(4, 0, 0) },
        // Hairpin.
        new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(1, 0, 3), new Vector3(1, 0, 0.5f) },
    };

    public void Build(World world, DesktopOptions options)
    {
        var material = new Material("Standard") { Name = "CurveLineMaterial", MainTexture = CoordinateTexture() };
        material.Color = Color.White;

        var rows = new List<(CurveLineType, CurveMeshBuildMode)>();
        foreach (CurveLineType type in Enum.GetValues<CurveLineType>())
        foreach (CurveMeshBuildMode mode in Enum.GetValues<CurveMeshBuildMode>())
            rows.Add((type, mode));

        for (int row = 0; row < rows.Count; row++)
        {
            (CurveLineType type, CurveMeshBuildMode mode) = rows[row];
            for (int column = 0; column < Shapes.Count; column++)
            {
                var o = new SceneObject(FormattableString.Invariant($"{type} {mode} {column}"));
                // The first row farthest: the camera looks from -z over the grid, so rows read top to bottom.
                o.Transform.Position = new Vector3(ColumnX(column), 0f, RowZ(row, rows.Count));
                o.AddComponent<MeshFilter>();
                o.AddComponent<MeshRenderer>().SharedMaterial = material;
                o.AddComponent<MeshCollider>();
                var line = o.AddComponent<CurveLineRenderer>();
                line.type = type;
                line.meshBuildMode = mode;
                line.width = LineWidth;
                line.radius = CornerRadius;
                line.ClearVertices();
                line.SetVertices(Shapes[column]);
            }
            AddLabel(type + " / " + mode, new Vector3(0f, 0f, RowZ(row, rows.Count) + RowDepth - LabelHeight - 0.25f));
        }

        float gridWidth = ColumnX(Shapes.Count) - ColumnGap;
        float gridDepth = rows.Count * RowDepth;
        // Steeply from above and a little from the front, so the rise and fall still reads as a slope.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(gridWidth / 2f, 34f, gridDepth * 0.04f);
        camera.Transform.LookAt(new Vector3(gridWidth / 2f, 0f, gridDepth * 0.42f), Vector3.Up);
        camera.FieldOfView = 52f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.13f, 0.14f, 0.17f, 1f);

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(55f, -35f, 0f);
        light.Intensity = 0.9f;
    }

    /// <summary>Where a column starts: each shape is as wide as its points reach, then a gap.</summary>
    private static float ColumnX(int column) =>
        Shapes.Take(column).Sum(shape => shape.Max(p => p.X) + ColumnGap);

    private static float RowZ(int row, int rowCount) => (rowCount - 1 - row) * RowDepth;

    /// <summary>The row's name lying on the ground, readable from the camera.</summary>
    private static void AddLabel(string text, Vector3 position)
    {
        Texture2D picture = TextRasterizer.Rasterize(text, LabelPixels, new Color(0.85f, 0.87f, 0.9f, 1f));
        float width = LabelHeight * picture.Width / Math.Max(1, picture.Height);
        var mesh = new Mesh { Name = "label" };
        mesh.Vertices = new[] { Vector3.Zero, new Vector3(0, 0, LabelHeight), new Vector3(width, 0, 0), new Vector3(width, 0, LabelHeight) };
        mesh.Uv = new[] { Vector2.Zero, new Vector2(0, 1), new Vector2(1, 0), Vector2.One };
        mesh.Triangles = new[] { 0, 1, 2, 2, 1, 3 }; // facing up
        mesh.RecalculateNormals();
        var material = new Material("Unlit/Transparent") { MainTexture = picture };
        material.SetFloat(Material.ModeProperty, Material.TransparentMode);
        var label = new SceneObject("Label " + text);
        label.Transform.Position = position;
        label.AddComponent<MeshFilter>().SharedMesh = mesh;
        label.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A repeating picture that shows both texture coordinates: red grows with u, green with v; a white
    /// rim at u = 1 (the first vertex of each cross-section) and a dark band at the start of each v repeat.</summary>
    public static Texture2D CoordinateTexture()
    {
        var texture = new Texture2D(TexturePixels, TexturePixels) { Name = "u-v coordinates", WrapMode = TextureWrapMode.Repeat };
        var pixels = new Color32[TexturePixels * TexturePixels];
        for (int y = 0; y < TexturePixels; y++)
        for (int x = 0; x < TexturePixels; x++)
        {
            float u = (x + 0.5f) / TexturePixels, v = (y + 0.5f) / TexturePixels;
            Color color = new(0.2f + 0.8f * u, 0.15f + 0.85f * v, 0.35f, 1f);
            if (x >= TexturePixels - TexturePixels / 10) color = Color.White;
            else if (y < TexturePixels / 10) color = new Color(0.05f, 0.05f, 0.1f, 1f);
            pixels[y * TexturePixels + x] = color;
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
