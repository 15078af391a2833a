namespace Corvane.Engine.VectorGraphics;

/// <summary>One path of an imported document: its subpaths, whether its inside is filled, and the
/// width of its outline (0 for none).</summary>
public sealed class VectorShape
{
    internal VectorShape(List<PathContour> contours, bool isFilled, float strokeWidth)
    {
        Contours = contours;
        IsFilled = isFilled;
        StrokeWidth = strokeWidth;
    }

    internal List<PathContour> Contours { get; }

    public bool IsFilled { get; }

    public float StrokeWidth { get; }

    public int SubpathCount => Contours.Count;
}
