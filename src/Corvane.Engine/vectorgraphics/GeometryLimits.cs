namespace Corvane.Engine.VectorGraphics;

/// <summary>Bounds on geometry that comes from outside, so that no path makes the service hang or run
/// out of memory. A shape over a bound is logged and gives no triangles.</summary>
internal static class GeometryLimits
{
    /// <summary>Largest coordinate (or stroke width) accepted, in document units: a floor plan is a few
    /// thousand units across, and beyond this a 32-bit float vertex no longer resolves a unit.</summary>
    public const double MaxCoordinate = 1e12;

    /// <summary>Most straight-line points one shape may flatten to. A floor's outline and walls come to a
    /// few tens of thousands.</summary>
    public const int MaxPointsPerShape = 200_000;
}
