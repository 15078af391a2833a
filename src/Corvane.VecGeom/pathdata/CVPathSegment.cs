using System.Numerics;

namespace Corvane.VecGeom.PathData;

/// <summary>One piece of a parsed path: a pen lift (move marker) or a drawn cubic Bézier segment that
/// starts where the piece before it ended. A straight line is the cubic whose first control is its
/// start and whose second control is its end.</summary>
public record struct CVPathSegment
{
    /// <summary>True for a move marker (pen lifted), false for a drawn segment.</summary>
    public bool isMove;
    /// <summary>Where the segment ends; for a move marker, the new pen position.</summary>
    public Vector2 end;
    /// <summary>First control point of the cubic; (0, 0) in a move marker.</summary>
    public Vector2 control1;
    /// <summary>Second control point of the cubic; (0, 0) in a move marker.</summary>
    public Vector2 control2;

    public CVPathSegment(bool isMove, Vector2 end, Vector2 control1, Vector2 control2)
    {
        this.isMove = isMove;
        this.end = end;
        this.control1 = control1;
        this.control2 = control2;
    }
}
