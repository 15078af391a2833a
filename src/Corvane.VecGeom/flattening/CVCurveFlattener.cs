using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.PathData;

namespace Corvane.VecGeom.Flattening;

/// <summary>Turns the segments of a parsed path into closed outlines in a mesh builder, one outline
/// per subpath. Each cubic is replaced by points chosen by adaptive midpoint subdivision: a piece is
/// split in half until its control points lie within the distance tolerance of its chord, and, when
/// an angle tolerance is set, until its turn is small enough; at sharp corners a control point may be
/// emitted instead (cusp limit). All arithmetic is in 32-bit floats.
/// <para>Guarantees: every call ends, whatever the input, because no piece deeper than
/// <see cref="recursionLimit"/> is split; a piece at that level that is still not flat enough
/// contributes its midpoint, as a flat one does, so a finer tolerance never gives a coarser outline
/// (at worst 2^(limit + 1) pieces per cubic, and the outline converges as the tolerance shrinks); with
/// <see cref="maxStepLength"/> set, no line of a cubic's outline is longer than it unless the recursion
/// limit is reached first; a cubic with a non-finite coordinate contributes no point; the point list comes from
/// <see cref="pool"/> and goes back to it at the end of every call, also when the call fails.</para></summary>
public sealed class CVCurveFlattener
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>The distance tolerance is divided by it: a larger scale gives finer output.</summary>
    public float approximationScale = 1f;
    /// <summary>Flatness distance in path units, before scaling.</summary>
    public float distanceTolerance = 1f;
    /// <summary>Deepest subdivision level: a piece there is not split further but contributes its
    /// midpoint. The work per cubic doubles with each level.</summary>
    public int recursionLimit = 8;
    /// <summary>A control point whose chord cross product is not above it counts as lying on the chord
    /// (2^−23).</summary>
    public float collinearityEpsilon = 1.1920929e-7f;
    /// <summary>An <see cref="angleTolerance"/> below it switches the angle tests off.</summary>
    public float angleToleranceEpsilon = 0.01f;
    /// <summary>Total turn in radians below which a piece flat enough by distance is accepted; 0 (the
    /// default) leaves the decision to the distance alone.</summary>
    public float angleTolerance;
    /// <summary>Turn in radians above which a control point is emitted at a sharp corner; 0 or less
    /// switches cusp handling off.</summary>
    public float cuspLimit;
    /// <summary>Longest line a cubic's outline may have, in path units. A piece that is flat enough is
    /// still split while a point it would contribute lies more than half this from the piece's ends or
    /// from the other point it contributes: the outline joins the points of neighbouring pieces, so no
    /// line is then longer than this. 0 or less (the default) sets no limit.</summary>
    public float maxStepLength;
    /// <summary>Supplies the point list; must be set before <see cref="AddPath"/>.</summary>
    public CVObjectPool? pool;

    private CVPooledList<Vector2>? points;

    /// <summary>Appends one closed outline to <paramref name="builder"/> per subpath of
    /// <paramref name="path"/>. A move marker ends the outline collected so far; a path that starts
    /// with a drawn segment draws it from (0, 0); every outline is closed by the builder.</summary>
    /// <exception cref="ArgumentNullException">No path or no builder was passed.</exception>
    /// <exception cref="InvalidOperationException"><see cref="pool"/> is not set.</exception>
    public void AddPath(CVPathDataParser path, CVMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(builder);
        CVObjectPool lender = pool ?? throw new InvalidOperationException("The flattener needs a pool before it can flatten a path.");
        CVPooledList<Vector2> list = lender.Take<Vector2>();
        points = list;
        try
        {
            Vector2 previous = Vector2.Zero;
            foreach (CVPathSegment s in path.segments)
            {
                if (s.isMove) FlushContour(builder);
                else FlattenCubic(previous, s.control1, s.control2, s.end, SquaredTolerance());
                previous = s.end;
            }
            FlushContour(builder);
        }
        finally
        {
            points = null;
            lender.Give(ref list);
        }
    }

    /// <summary>Appends the points that replace one cubic to <paramref name="output"/>, as
    /// <see cref="AddPath"/> collects them for a drawn segment: <paramref name="p1"/>, the points
    /// subdivision chooses in curve order, then <paramref name="p4"/>. A cubic with a non-finite
    /// coordinate appends nothing. Needs no <see cref="pool"/>.</summary>
    /// <exception cref="ArgumentNullException">No output list was passed.</exception>
    public void AppendCubic(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, CVPooledList<Vector2> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CVPooledList<Vector2>? collecting = points;
        points = output;
        try
        {
            FlattenCubic(p1, p2, p3, p4, SquaredTolerance());
        }
        finally
        {
            points = collecting;
        }
    }

    private float SquaredTolerance()
    {
        float t = distanceTolerance / approximationScale;
        return t * t;
    }

    private void FlushContour(CVMeshBuilder builder)
    {
        if (points!.Count == 0) return;
        builder.AddContour(points);
        points.Clear();
    }

    private void FlattenCubic(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, float squaredTolerance)
    {
        if (!IsFinite(p1) || !IsFinite(p2) || !IsFinite(p3) || !IsFinite(p4)) return;
        points!.Add(p1);
        SubdivideCubic(p1, p2, p3, p4, squaredTolerance, 0);
        points.Add(p4);
    }

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    private void SubdivideCubic(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, float squaredTolerance, int level)
    {
        Vector2 p12 = (p1 + p2) / 2f, p23 = (p2 + p3) / 2f, p34 = (p3 + p4) / 2f;
        Vector2 p123 = (p12 + p23) / 2f, p234 = (p23 + p34) / 2f;
        Vector2 m = (p123 + p234) / 2f;

        if (level > 0 && IsFlatEnough(p1, p2, p3, p4, m, squaredTolerance)) return;
        if (level >= recursionLimit)
        {
            // Not flat enough, but as deep as allowed: the piece is drawn by its midpoint rather than
            // dropped, which would leave the chord of a whole split in its place.
            if (IsFinite(m)) points!.Add(m);
            return;
        }

        SubdivideCubic(p1, p12, p123, m, squaredTolerance, level + 1);
        SubdivideCubic(m, p234, p34, p4, squaredTolerance, level + 1);
    }

    /// <summary>Decides whether the piece needs no further split; when so, it has appended the
    /// piece's point (or points).</summary>
    private bool IsFlatEnough(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, Vector2 m, float squaredTolerance)
    {
        float epsilon = collinearityEpsilon;
        float dx = p4.X - p1.X, dy = p4.Y - p1.Y;
        float chord = dx * dx + dy * dy;
        // Chord length times the distance of p2 (p3) from the chord line.
        float d2 = MathF.Abs(dy * (p2.X - p4.X) - dx * (p2.Y - p4.Y));
        float d3 = MathF.Abs(dy * (p3.X - p4.X) - dx * (p3.Y - p4.Y));
        bool angleTestsOff = angleTolerance < angleToleranceEpsilon;

        if (d2 > epsilon && d3 > epsilon)
        {
            float d = d2 + d3;
            if (d * d > squaredTolerance * chord) return false;
            if (angleTestsOff) return Append(p1, m, p4);
            float da1 = Turn(Direction(p1, p2), Direction(p2, p3));
            float da2 = Turn(Direction(p2, p3), Direction(p3, p4));
            if (da1 + da2 < angleTolerance) return Append(p1, m, p4);
            if (cuspLimit > 0f)
            {
                if (da1 > cuspLimit) return Append(p1, p2, p4);
                if (da2 > cuspLimit) return Append(p1, p3, p4);
            }
            return false;
        }
        if (d2 > epsilon)
        {
            if (d2 * d2 > squaredTolerance * chord) return false;
            if (angleTestsOff) return Append(p1, m, p4);
            float da = Turn(Direction(p1, p2), Direction(p2, p3));
            if (da < angleTolerance) return Append(p1, p2, p3, p4);
            if (cuspLimit > 0f && da > cuspLimit) return Append(p1, p2, p4);
            return false;
        }
        if (d3 > epsilon)
        {
            if (d3 * d3 > squaredTolerance * chord) return false;
            if (angleTestsOff) return Append(p1, m, p4);
            float da = Turn(Direction(p2, p3), Direction(p3, p4));
            if (da < angleTolerance) return Append(p1, p2, p3, p4);
            if (cuspLimit > 0f && da > cuspLimit) return Append(p1, p3, p4);
            return false;
        }
        // All four points on one line, or p1 = p4: flat when the curve's midpoint is near the chord's.
        float ex = m.X - (p1.X + p4.X) * 0.5f, ey = m.Y - (p1.Y + p4.Y) * 0.5f;
        return ex * ex + ey * ey <= squaredTolerance && Append(p1, m, p4);
    }

    /// <summary>Appends <paramref name="p"/>, the point of the piece from <paramref name="from"/> to
    /// <paramref name="to"/>, unless it lies more than half of <see cref="maxStepLength"/> from either end.</summary>
    private bool Append(Vector2 from, Vector2 p, Vector2 to)
    {
        if (LongerThanStep(from, p) || LongerThanStep(p, to)) return false;
        points!.Add(p);
        return true;
    }

    /// <summary>Appends <paramref name="p"/> and <paramref name="q"/> (three lines) under the same limit.</summary>
    private bool Append(Vector2 from, Vector2 p, Vector2 q, Vector2 to)
    {
        if (LongerThanStep(from, p) || LongerThanStep(p, q) || LongerThanStep(q, to)) return false;
        points!.Add(p);
        points.Add(q);
        return true;
    }

    private bool LongerThanStep(Vector2 a, Vector2 b) => maxStepLength > 0f && 4f * Vector2.DistanceSquared(a, b) > maxStepLength * maxStepLength;

    private static float Direction(Vector2 from, Vector2 to) => MathF.Atan2(to.Y - from.Y, to.X - from.X);

    /// <summary>The turn between two directions, in 0 … π.</summary>
    private static float Turn(float a, float b)
    {
        float x = MathF.Abs(b - a);
        return x >= Pi ? TwoPi - x : x;
    }
}
