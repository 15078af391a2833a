using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>One subpath: a start point and the cubic pieces drawn from it.</summary>
internal sealed class PathContour
{
    public PathContour(PlanePoint start) => Start = start;

    public PlanePoint Start { get; }
    public List<CubicSegment> Segments { get; } = new();

    /// <summary>A subpath that comes back exactly to its start. It is stroked as a ring (mitred all round)
    /// rather than as an open line with two butt ends.</summary>
    public bool IsClosed => Segments.Count > 0 && Segments[^1].End == Start;
}
