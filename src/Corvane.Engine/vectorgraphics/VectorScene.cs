namespace Corvane.Engine.VectorGraphics;

/// <summary>An imported document: its viewport and its shapes in document order.</summary>
public sealed class VectorScene
{
    internal VectorScene(float width, float height, List<VectorShape> shapes, bool clipToViewport)
    {
        Width = width;
        Height = height;
        Shapes = shapes;
        ClipToViewport = clipToViewport;
    }

    /// <summary>Viewport width in document units.</summary>
    public float Width { get; }

    public float Height { get; }

    public IReadOnlyList<VectorShape> Shapes { get; }

    /// <summary>Whether tessellation keeps only what lies inside the viewport.</summary>
    public bool ClipToViewport { get; }
}
