namespace Corvane.Engine.VectorGraphics;

/// <summary>A shape's geometry cannot be built: it is over one of the <see cref="GeometryLimits"/>, holds
/// a number that is not finite, or could not be triangulated. The message says which.</summary>
internal sealed class ShapeGeometryException : Exception
{
    public ShapeGeometryException(string message) : base(message) { }
}
