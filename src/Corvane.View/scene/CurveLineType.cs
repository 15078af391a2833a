namespace Corvane.View.Scene;

/// <summary>The corner and texture style of a <see cref="CurveLineRenderer"/> ribbon.</summary>
public enum CurveLineType : int
{
    /// <summary>Each corner is cut (a point before and after it); skewed quads beside a corner are sliced
    /// so the texture spreads evenly; v is the distance along the line.</summary>
    Default = 0,
    /// <summary>Each corner is replaced by a circular arc; v is the distance along the line.</summary>
    Rounded = 1,
    /// <summary>Every segment is a separate rectangle with no joins; v is the distance along the line.</summary>
    Splitted = 2,
    /// <summary>As <see cref="Rounded"/>, but v runs 0 to 0.5 over the first segment (the tail), stays 0.5
    /// in between and runs 0.5 to 1 over the last segment (the head): the arrow style.</summary>
    RoundedWithHeadAndTail = 3,
}
