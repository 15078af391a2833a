using System.Numerics;

namespace Corvane.VecGeom.PathData;

/// <summary>Converts an SVG elliptical arc, given by its end points, radii, rotation and flags, into at
/// most four cubic Bézier pieces of a quarter turn or less. The centre parametrisation is computed in
/// double, so tiny or huge radii give finite centres; radii too small to reach the end are scaled up
/// just enough; the last piece ends exactly at the requested end point.</summary>
internal static class EllipticalArcConverter
{
    // The computation runs in double, so a full turn is the double 2π: with the f32 2π the sweep
    // correction of an exact half turn would come out a hair above π and take a third piece.
    private const double FullTurn = Math.Tau;
    // π/2 as f32 lies a hair above π/2, so a quarter, half or three-quarter turn computed with rounding
    // error still takes exactly one, two or three pieces.
    private const double QuarterTurn = 1.5707964f;
    private const double TangentFactor = 1.3333334f; // 4/3: control length 4/3·tan(δ/4) for a piece of δ radians
    private const int MaxPieces = 4;

    /// <summary>What an arc command amounts to.</summary>
    internal enum Shape
    {
        /// <summary>The end equals the start: nothing is drawn.</summary>
        Nothing,
        /// <summary>A radius is zero: a straight line to the end.</summary>
        Line,
        /// <summary>Cubic pieces were written.</summary>
        Curves,
    }

    /// <summary>Writes the pieces as (control1, control2, end) triples into <paramref name="output"/>
    /// (room for 12 points) and returns what the arc is; <paramref name="pieces"/> is their number.</summary>
    public static Shape Convert(Vector2 start, Vector2 radii, float rotation, bool largeArc, bool sweep, Vector2 end,
        Span<Vector2> output, out int pieces)
    {
        pieces = 0;
        if (start == end) return Shape.Nothing;
        if (radii.X == 0f || radii.Y == 0f) return Shape.Line;

        double x1 = start.X, y1 = start.Y, x2 = end.X, y2 = end.Y;
        double phi = rotation * FullTurn / 360.0;
        double sin = Math.Sin(phi), cos = Math.Cos(phi);
        double dx = (x1 - x2) * 0.5, dy = (y1 - y2) * 0.5;
        double x1p = cos * dx + sin * dy;
        double y1p = cos * dy - sin * dx;

        double rx = Math.Abs((double)radii.X), ry = Math.Abs((double)radii.Y);
        double lambda = x1p * x1p / (rx * rx) + y1p * y1p / (ry * ry);
        double q;
        if (lambda > 1)
        {
            double scale = Math.Sqrt(lambda);
            rx *= scale;
            ry *= scale;
            q = 0; // the end points are opposite each other: the centre is their midpoint
        }
        else
        {
            double rx2 = rx * rx, ry2 = ry * ry;
            double across = rx2 * y1p * y1p + ry2 * x1p * x1p;
            q = Math.Sqrt(Math.Max(rx2 * ry2 - across, 0) / across);
            if (largeArc == sweep) q = -q;
        }

        double cxp = q * rx * y1p / ry, cyp = -q * ry * x1p / rx;
        double cx = cos * cxp - sin * cyp + (x1 + x2) * 0.5;
        double cy = sin * cxp + cos * cyp + (y1 + y2) * 0.5;

        double ux = (x1p - cxp) / rx, uy = (y1p - cyp) / ry;
        double vx = (-x1p - cxp) / rx, vy = (-y1p - cyp) / ry;
        double theta = SignedAngle(1, 0, ux, uy);
        double delta = SignedAngle(ux, uy, vx, vy);
        if (delta > 0 && !sweep) delta -= FullTurn;
        else if (delta < 0 && sweep) delta += FullTurn;

        double turns = Math.Ceiling(Math.Abs(delta) / QuarterTurn);
        int n = double.IsNaN(turns) ? 1 : (int)Math.Clamp(turns, 1, MaxPieces);
        double step = delta / n;
        double k = TangentFactor * Math.Tan(step * 0.25);
        for (int i = 0; i < n; i++)
        {
            double a = theta, b = theta + step;
            theta = b;
            double cosA = Math.Cos(a), sinA = Math.Sin(a), cosB = Math.Cos(b), sinB = Math.Sin(b);
            output[3 * i] = TransformEllipsePoint(cosA - k * sinA, sinA + k * cosA, rx, ry, cos, sin, cx, cy);
            output[3 * i + 1] = TransformEllipsePoint(cosB + k * sinB, sinB - k * cosB, rx, ry, cos, sin, cx, cy);
            output[3 * i + 2] = i == n - 1 ? end : TransformEllipsePoint(cosB, sinB, rx, ry, cos, sin, cx, cy);
        }
        pieces = n;
        return Shape.Curves;
    }

    /// <summary>The angle from u to v in radians, in −π … π, positive counter-clockwise (y up).</summary>
    private static double SignedAngle(double ux, double uy, double vx, double vy)
        => Math.Atan2(ux * vy - uy * vx, ux * vx + uy * vy);

    /// <summary>Maps a point of the unit circle onto the rotated ellipse.</summary>
    private static Vector2 TransformEllipsePoint(double x, double y, double rx, double ry, double cos, double sin, double cx, double cy)
        => new((float)(x * rx * cos - y * ry * sin + cx), (float)(x * rx * sin + y * ry * cos + cy));
}
