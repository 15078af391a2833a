using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Text;

/// <summary>
/// A line of text standing in the scene: the text is drawn into a texture once per change of text,
/// shown on a quad centred on the object in its x-y plane (readable from -z, like a sign facing the
/// viewer), with a box collider over the quad so a pointer can pick it. <see cref="Size"/> is the
/// quad's height in local units; its width follows the drawn text. The colour tints the drawn text
/// without drawing it again. With <see cref="FaceCamera"/> the label turns with the main camera so
/// it stays readable from every side.
/// </summary>
public sealed class MeshTextLabel : Behaviour, ITextLabel
{
    /// <summary>Pixel height the text is drawn at; enough for a sharp label filling a quarter of the screen.</summary>
    public const int RasterLineHeight = 64;

    /// <summary>Turn with the main camera each frame (the label's own rotation is overwritten).</summary>
    public bool FaceCamera = true;

    [SceneField] private string text = "";
    [SceneField] private Color color = Color.White;
    [SceneField] private float size = 1f;

    private Texture2D? texture;
    private Mesh? quad;
    private string? drawnText;
    private float drawnAspect = 1f;

    /// <summary>The text shown; null reads as empty. The texture is drawn again at the next frame
    /// (or <see cref="Refresh"/>) only when the text really changed.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Colour of the text.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (quad is not null) ApplyMaterial();
        }
    }

    /// <summary>Height of the quad in local units; negative or non-finite sizes are refused.</summary>
    public float Size
    {
        get => size;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), FormattableString.Invariant($"a label size must be finite and not negative, not {value}"));
            size = value;
            if (quad is not null) BuildQuad();
        }
    }

    /// <summary>The texture holding the drawn text (made at the first refresh).</summary>
    public Texture2D? Texture => texture;

    /// <summary>How many times the text has been drawn into a texture.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Brings texture, quad and collider up to date with the text now, instead of at the
    /// end of the frame: a caller that picks right after setting the text calls this.</summary>
    public void Refresh()
    {
        if (quad is not null && drawnText == text) return;
        if (drawnText != text) DrawText();
        BuildQuad();
        ApplyMaterial();
    }

    protected internal override void Start() => Refresh();

    protected internal override void LateUpdate()
    {
        Refresh();
        if (FaceCamera && Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    private void DrawText()
    {
        drawnText = text;
        DrawCount++;
        // Drawn white and tinted by the material, so a colour change needs no new drawing.
        Texture2D drawn = TextRasterizer.Rasterize(text, RasterLineHeight, Color.White);
        drawn.Name = "label " + text;
        drawn.WrapMode = TextureWrapMode.Clamp;
        texture = drawn;
        drawnAspect = (float)drawn.Width / drawn.Height;
    }

    private void BuildQuad()
    {
        MeshFilter filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (quad is null)
        {
            // Our own mesh: a label copied from a template must not share (and resize) the template's.
            quad = new Mesh { Name = "label" };
        }
        float h = size, w = size * drawnAspect;
        quad.Clear();
        quad.Vertices = [new Vector3(-w / 2, -h / 2, 0f), new Vector3(-w / 2, h / 2, 0f), new Vector3(w / 2, h / 2, 0f), new Vector3(w / 2, -h / 2, 0f)];
        quad.Uv = [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)];
        quad.Normals = [Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back];
        quad.Triangles = [0, 1, 2, 0, 2, 3]; // clockwise seen from -z: the face looks at a viewer in front
        quad.RecalculateBounds();
        filter.SharedMesh = quad;

        BoxCollider collider = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        collider.Center = Vector3.Zero;
        collider.Size = new Vector3(w, h, h * 0.05f);
    }

    private void ApplyMaterial()
    {
        MeshRenderer renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        Material material = renderer.SharedMaterial is null ? (renderer.SharedMaterial = new Material("Unlit")) : renderer.Material;
        material.MainTexture = texture;
        material.Color = color;
        material.SetFloat("_Mode", 3f); // blended: the glyphs' edges are soft
    }
}
