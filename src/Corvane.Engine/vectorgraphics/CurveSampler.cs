namespace Corvane.Engine.VectorGraphics;

/// <summary>Replaces cubic pieces by straight pieces. A curve is sampled at every
/// <see cref="TessellationOptions.SamplingStepSize"/> of its parameter, and consecutive samples are
/// joined greedily into the longest pieces that stay within the step distance, the chord deviation
/// (every skipped sample within that distance of the piece) and the tangent-angle deviation (the
/// curve's direction at every covered sample within that angle of the piece). Guarantees: every
/// output point lies on the curve, the end point is always emitted exactly, and one curve never gives
/// more than <see cref="MaxPiecesPerCurve"/> pieces, whatever its size.</summary>
internal static class CurveSampler
{
    /// <summary>Upper bound of pieces for one curve: a sampling step below 1 / this is raised to it.</summary>
    public const int MaxPiecesPerCurve = 4096;

    [ThreadStatic] private static double[]? samplesX, samplesY, tangentsX, tangentsY;

    /// <summary>Appends the points that replace <paramref name="segment"/>, drawn from <paramref name="start"/>;
    /// the start itself is not appended.</summary>
    public static void AppendCubic(List<PlanePoint> output, PlanePoint start, CubicSegment segment, TessellationOptions options)
    {
        if (IsStraight(start, segment))
        {
            output.Add(segment.End);
            return;
        }

        double step = options.SamplingStepSize;
        int pieces = step >= 1.0 ? 1 : (int)Math.Min(MaxPiecesPerCurve, Math.Ceiling(1.0 / step - 1e-9));
        Sample(start, segment, pieces);
        double[] x = samplesX!, y = samplesY!, tx = tangentsX!, ty = tangentsY!;

        int i = 0;
        while (i < pieces)
        {
            int j = i + 1;
            while (j < pieces && Accepts(i, j + 1, x, y, tx, ty, options)) j++;
            output.Add(j == pieces ? segment.End : new PlanePoint(x[j], y[j]));
            i = j;
        }
    }

    /// <summary>A line as the path parser stores it, or a cubic whose controls lie on its chord
    /// between its ends: no sampling needed.</summary>
    private static bool IsStraight(PlanePoint start, CubicSegment s)
    {
        if (s.Control1 == start && s.Control2 == s.End) return true;
        return OnChord(start, s.End, s.Control1) && OnChord(start, s.End, s.Control2);
    }

    private static bool OnChord(PlanePoint a, PlanePoint b, PlanePoint p)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y;
        double lengthSquared = dx * dx + dy * dy;
        if (lengthSquared == 0) return p == a;
        double px = p.X - a.X, py = p.Y - a.Y;
        double cross = dx * py - dy * px;
        double dot = dx * px + dy * py;
        return cross == 0 && dot >= 0 && dot <= lengthSquared;
    }

    private static void Sample(PlanePoint p0, CubicSegment s, int pieces)
    {
        int count = pieces + 1;
        if (samplesX is null || samplesX.Length < count)
        {
            int size = Math.Max(count, 128);
            samplesX = new double[size];
            samplesY = new double[size];
            tangentsX = new double[size];
            tangentsY = new double[size];
        }
        PlanePoint p1 = s.Control1, p2 = s.Control2, p3 = s.End;
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / pieces, u = 1 - t;
            double b0 = u * u * u, b1 = 3 * u * u * t, b2 = 3 * u * t * t, b3 = t * t * t;
            samplesX[k] = b0 * p0.X + b1 * p1.X + b2 * p2.X + b3 * p3.X;
            samplesY![k] = b0 * p0.Y + b1 * p1.Y + b2 * p2.Y + b3 * p3.Y;
            double d0 = 3 * u * u, d1 = 6 * u * t, d2 = 3 * t * t;
            tangentsX![k] = d0 * (p1.X - p0.X) + d1 * (p2.X - p1.X) + d2 * (p3.X - p2.X);
            tangentsY![k] = d0 * (p1.Y - p0.Y) + d1 * (p2.Y - p1.Y) + d2 * (p3.Y - p2.Y);
        }
    }

    private static bool Accepts(int i, int j, double[] x, double[] y, double[] tx, double[] ty, TessellationOptions options)
    {
        double cx = x[j] - x[i], cy = y[j] - y[i];
        double chordSquared = cx * cx + cy * cy;
        double stepDistance = options.StepDistance;
        if (stepDistance > 0 && chordSquared > (double)stepDistance * stepDistance) return false;

        double deviation = options.MaxCordDeviation;
        if (deviation > 0)
        {
            double limit = deviation * deviation;
            for (int k = i + 1; k < j; k++)
                if (SegmentDistanceSquared(x[k] - x[i], y[k] - y[i], cx, cy, chordSquared) > limit) return false;
        }

        double angle = options.MaxTanAngleDeviation;
        if (angle > 0 && chordSquared > 0)
        {
            // angle(tangent, chord) > limit, without a trigonometric call per sample: for a limit below a
            // right angle that is a tangent pointing backwards or |cross| > tan(limit) · dot.
            double tangentOfLimit = angle < Math.PI / 2 ? Math.Tan(angle) : double.PositiveInfinity;
            for (int k = i; k <= j; k++)
            {
                double cross = Math.Abs(cx * ty[k] - cy * tx[k]), dot = cx * tx[k] + cy * ty[k];
                if (cross == 0 && dot >= 0) continue; // along the chord, or a cusp with no direction
                bool tooSteep = double.IsPositiveInfinity(tangentOfLimit)
                    ? Math.Atan2(cross, dot) > angle
                    : dot <= 0 || cross > tangentOfLimit * dot;
                if (tooSteep) return false;
            }
        }
        return true;
    }

    private static double SegmentDistanceSquared(double px, double py, double cx, double cy, double chordSquared)
    {
        double t = chordSquared > 0 ? Math.Clamp((px * cx + py * cy) / chordSquared, 0, 1) : 0;
        double dx = px - t * cx, dy = py - t * cy;
        return dx * dx + dy * dy;
    }
}
