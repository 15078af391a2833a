namespace Corvane.Engine.VectorGraphics;

/// <summary>A point of path geometry in document units. Kept in double between parsing and clipping so
/// that large plan coordinates lose nothing before they are snapped to the clipping grid.</summary>
internal readonly record struct PlanePoint(double X, double Y)
{
    public bool IsFinite => double.IsFinite(X) && double.IsFinite(Y);

    public static PlanePoint operator +(PlanePoint a, PlanePoint b) => new(a.X + b.X, a.Y + b.Y);
    public static PlanePoint operator -(PlanePoint a, PlanePoint b) => new(a.X - b.X, a.Y - b.Y);
    public static PlanePoint operator *(PlanePoint a, double s) => new(a.X * s, a.Y * s);
}
