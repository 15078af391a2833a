using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Flattening;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Turns parsed subpaths into point lists with the vector-path library's flattener, within
/// <see cref="GeometryLimits.MaxPointsPerShape"/>. A straight piece (a line, or a cubic whose controls lie
/// on it) is kept as it is. For curves the tessellation options map onto the flattener's tolerances:
/// <list type="bullet">
/// <item>The flattener halves a curve until each piece's control points lie, added up, within its distance
/// tolerance of the piece's chord, and puts the curve's midpoint for the piece; the outline joins the
/// midpoints of neighbouring pieces. A piece strays at most three quarters of that sum from its chord, and
/// the line between two midpoints spans half of each piece, so twice the chord deviation is passed:
/// measured, the outline then stays within three quarters of the chord deviation on circular arcs and
/// within it on random cubics.</item>
/// <item>It accepts a piece only when its control polygon turns by less than its angle tolerance, which
/// bounds the curve's turn. A line between two midpoints spans half of each piece, so on a circular arc
/// the curve's direction is within half a piece's turn of it: twice the tangent-angle deviation is
/// passed.</item>
/// <item>The step distance is its longest line.</item>
/// <item>The sampling step sets its recursion limit: a curve is halved down to pieces of no more than
/// the sampling step of its parameter, so the finest outline is at least as fine as sampling at that
/// step, and never has more than <see cref="MaxPiecesPerCurve"/> pieces.</item>
/// </list></summary>
internal static class ContourFlattener
{
    /// <summary>Most pieces one curve is replaced by, whatever the sampling step.</summary>
    public const int MaxPiecesPerCurve = 4096;

    private const int MaxRecursionLimit = 11; // 2^(11 + 1) = MaxPiecesPerCurve

    // One flattener and its point list per thread: shapes may be tessellated on several threads at once.
    [ThreadStatic] private static CVCurveFlattener? flattener;
    [ThreadStatic] private static CVPooledList<PlanePoint>? scratch;

    /// <exception cref="ShapeGeometryException">The shape flattens to more than <paramref name="maxPoints"/> points.</exception>
    public static List<FlatContour> Flatten(IReadOnlyList<PathContour> contours, TessellationOptions options,
        int maxPoints = GeometryLimits.MaxPointsPerShape)
    {
        CVCurveFlattener curves = Configure(flattener ??= new CVCurveFlattener(), options);
        CVPooledList<PlanePoint> pieces = scratch ??= new CVPooledList<PlanePoint>(256);
        var result = new List<FlatContour>(contours.Count);
        int total = 0;
        foreach (PathContour contour in contours)
        {
            var points = new List<PlanePoint> { contour.Start };
            PlanePoint pen = contour.Start;
            foreach (CubicSegment segment in contour.Segments)
            {
                if (IsStraight(pen, segment))
                {
                    points.Add(segment.End);
                }
                else
                {
                    pieces.Clear();
                    curves.AppendCubic(pen, segment.Control1, segment.Control2, segment.End, pieces);
                    // The first point is the pen, already in the list.
                    for (int i = 1; i < pieces.Count; i++) points.Add(pieces.Items[i]);
                }
                pen = segment.End;
                if (total + points.Count > maxPoints)
                    throw new ShapeGeometryException(FormattableString.Invariant($"the shape flattens to more than {maxPoints} points"));
            }
            RemoveRepeats(points);
            total += points.Count;
            result.Add(new FlatContour(points, contour.IsClosed));
        }
        return result;
    }

    /// <summary>Sets the flattener's tolerances from the options (see the class summary).</summary>
    private static CVCurveFlattener Configure(CVCurveFlattener curves, TessellationOptions options)
    {
        curves.approximationScale = 1f;
        curves.distanceTolerance = options.MaxCordDeviation > 0 ? 2f * options.MaxCordDeviation : float.MaxValue;
        float angle = options.MaxTanAngleDeviation;
        curves.angleTolerance = angle > 0 ? 2f * angle : 0f;
        // The library switches its angle tests off below this bound: off with no limit, on for any limit set.
        curves.angleToleranceEpsilon = angle > 0 ? curves.angleTolerance : float.Epsilon;
        curves.cuspLimit = 0f;
        curves.maxStepLength = options.StepDistance > 0 ? options.StepDistance : 0f;
        curves.recursionLimit = RecursionLimit(options.SamplingStepSize);
        return curves;
    }

    /// <summary>The fewest halvings whose pieces span no more than <paramref name="samplingStep"/> of a
    /// curve's parameter: the flattener's deepest pieces are halved once more by their midpoint.</summary>
    private static int RecursionLimit(float samplingStep)
    {
        if (samplingStep >= 0.5f) return 0;
        int halvings = (int)Math.Ceiling(Math.Log2(1.0 / samplingStep) - 1e-9);
        return Math.Clamp(halvings - 1, 0, MaxRecursionLimit);
    }

    /// <summary>A line as the path parser stores it, or a cubic whose controls lie on its chord between
    /// its ends: the chord itself, exactly.</summary>
    private static bool IsStraight(PlanePoint start, CubicSegment s)
    {
        if (s.Control1 == start && s.Control2 == s.End) return true;
        return OnChord(start, s.End, s.Control1) && OnChord(start, s.End, s.Control2);
    }

    private static bool OnChord(PlanePoint a, PlanePoint b, PlanePoint p)
    {
        double dx = (double)b.X - a.X, dy = (double)b.Y - a.Y;
        double lengthSquared = dx * dx + dy * dy;
        if (lengthSquared == 0) return p == a;
        double px = (double)p.X - a.X, py = (double)p.Y - a.Y;
        double cross = dx * py - dy * px;
        double dot = dx * px + dy * py;
        return cross == 0 && dot >= 0 && dot <= lengthSquared;
    }

    private static void RemoveRepeats(List<PlanePoint> points)
    {
        int kept = 1;
        for (int i = 1; i < points.Count; i++)
            if (points[i] != points[kept - 1]) points[kept++] = points[i];
        points.RemoveRange(kept, points.Count - kept);
    }
}
