/*
 * Checks how elliptical arcs are turned into cubic segments. Arc drives a parser through MoveTo
 * and ArcTo and returns the cubics, which the tests compare with known points or sample through
 * Point and test against the circle or ellipse they should follow. EllipseCentre supplies a
 * separately computed centre for the rotated case. End points are compared exactly where the arc
 * must finish, while inner points get a tolerance.
 */
using System.Numerics;
using Corvane.VecGeom.PathData;

namespace Corvane.VecGeom.Tests.PathData;

public class EllipticalArcTests
{
    /// <summary>
    /// Skips the first segment, which comes from MoveTo, so the result holds just the pieces of the
    /// arc.
    /// </summary>
    private static List<CVPathSegment> Arc(Vector2 from, Vector2 radii, float rotation, bool largeArc, bool sweep, Vector2 to)
    {
        var parser = new CVPathDataParser();
        parser.MoveTo(from);
        parser.ArcTo(radii, rotation, largeArc, sweep, to);
        return parser.Segments.Skip(1).ToList();
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Evaluates the cubic Bézier in Bernstein form. A segment does not store its start, so callers
    /// must carry the previous end along as start.
    /// </summary>
    private static Vector2 Point(CVPathSegment s, Vector2 start, float t)
    {
        float u = 1 - t;
        return u * u * u * start + 3 * u * u * t * s.control1 + 3 * u * t * t * s.control2 + t * t * t * s.end;
    }

    [Fact]
    public void QuarterArcIsOneCubicWithTheFourThirdsTangent()
    {
        var s = Assert.Single(Arc(Vector2.Zero, new(10, 10), 0, false, true, new(10, 10)));
        // A quarter turn has control arms of 4/3 · tan(90° / 4) = 0.55228 times the radius. With
        // radius 10 around (0, 10) that puts the first control 5.5228 along x, and the second
        // 5.5228 before the end, at y = 4.4772.
        Near(new Vector2(5.5228f, 0), s.control1);
        Near(new Vector2(10, 4.4772f), s.control2);
        Assert.Equal(new Vector2(10, 10), s.end);
    }

    [Theory]
    [InlineData(false, 10f, 10f)]
    [InlineData(true, 10f, -10f)]
    [InlineData(false, 5f, 10f)]    // radii too small: scaled up to reach the end
    [InlineData(true, 0.001f, -10f)]
    [InlineData(true, -10f, -10f)]  // negative radii count as their absolute values
    public void HalfTurnIsTwoPiecesThroughTheSideTheSweepPicks(bool sweep, float radius, float throughY)
    {
        var pieces = Arc(Vector2.Zero, new(radius, radius), 0, false, sweep, new(20, 0));
        Assert.Equal(2, pieces.Count);
        // The chord is 20 long, so a half turn needs radius 10. Radii of 5 or 0.001 cannot span it
        // and are scaled up to 10, which is why those rows pass through the same height. The
        // middle point is computed and gets a tolerance; the final end must be the requested point
        // itself.
        Near(new Vector2(10, throughY), pieces[0].end);
        Assert.Equal(new Vector2(20, 0), pieces[1].end);
    }

    [Fact]
    public void LargeArcTakesThreeQuarterTurnsAroundTheOtherCentre()
    {
        // Both (0, 10) and (10, 0) are centres of a radius 10 circle through the two points. The
        // large arc with sweep goes around (10, 0), through (10, -10) and (20, 0), in three
        // quarter turns.
        var pieces = Arc(Vector2.Zero, new(10, 10), 0, true, true, new(10, 10));
        Assert.Equal(3, pieces.Count);
        Near(new Vector2(10, -10), pieces[0].end);
        Near(new Vector2(20, 0), pieces[1].end);
        Assert.Equal(new Vector2(10, 10), pieces[2].end);
        Vector2 start = Vector2.Zero;
        foreach (var piece in pieces)
        {
            // A step of 0.125 is exact in binary, so t reaches 1 and the end of each piece is
            // sampled as well.
            for (float t = 0; t <= 1; t += 0.125f)
                Assert.InRange(Vector2.Distance(Point(piece, start, t), new Vector2(10, 0)), 9.99f, 10.01f);
            start = piece.end;
        }
    }

    [Fact]
    public void RotatedEllipseStaysOnItsEllipse()
    {
        // Radii (8, 3) turned by 30°: every sampled point satisfies the ellipse equation around the
        // centre that the end-point parametrisation gives.
        Vector2 from = new(1, 2), to = new(6, 7);
        var pieces = Arc(from, new(8, 3), 30, true, false, to);
        Assert.Equal(to, pieces[^1].end);
        float phi = 30 * MathF.PI / 180;
        Vector2 c = EllipseCentre(from, to, 8, 3, phi, largeArc: true, sweep: false);
        Vector2 start = from;
        foreach (var piece in pieces)
        {
            // Steps of 0.1f accumulate rounding error, so t need not hit 1; the final end is
            // compared separately above.
            for (float t = 0; t <= 1; t += 0.1f)
            {
                Vector2 d = Point(piece, start, t) - c;
                // Turns the offset from the centre back by phi, so that u and v lie along the
                // ellipse's own axes and u²/64 + v²/9 should be 1.
                float u = MathF.Cos(phi) * d.X + MathF.Sin(phi) * d.Y, v = -MathF.Sin(phi) * d.X + MathF.Cos(phi) * d.Y;
                Assert.InRange(u * u / 64 + v * v / 9, 0.995f, 1.005f);
            }
            start = piece.end;
        }
    }

    // The centre by the standard end-point parametrisation, in double, independent of the code under test.
    private static Vector2 EllipseCentre(Vector2 p1, Vector2 p2, double rx, double ry, double phi, bool largeArc, bool sweep)
    {
        double c = Math.Cos(phi), s = Math.Sin(phi);
        double dx = (p1.X - p2.X) / 2.0, dy = (p1.Y - p2.Y) / 2.0;
        double x = c * dx + s * dy, y = -s * dx + c * dy;
        // The radii are not scaled up here, so they must be large enough to join the points, and
        // the points must differ or the divisor is zero. For the call above x²/64 + y²/9 is about
        // 0.28, well under the limit of 1. The Max keeps rounding from putting a negative number
        // under the root.
        double f = Math.Sqrt(Math.Max(0, (rx * rx * ry * ry - rx * rx * y * y - ry * ry * x * x) / (rx * rx * y * y + ry * ry * x * x)));
        // Two centres fit the end points; equal flags pick the one on the negative side.
        if (largeArc == sweep) f = -f;
        double cx = f * rx * y / ry, cy = -f * ry * x / rx;
        return new Vector2((float)(c * cx - s * cy + (p1.X + p2.X) / 2), (float)(s * cx + c * cy + (p1.Y + p2.Y) / 2));
    }

    [Fact]
    public void ZeroRadiusIsAStraightLineAndTheEndAtThePenDrawsNothing()
    {
        var line = Assert.Single(Arc(new(1, 1), new(0, 4), 0, false, true, new(5, 1)));
        // A line is stored as a cubic whose first control is the pen and whose second control is
        // the end.
        Assert.Equal(new CVPathSegment(false, new(5, 1), new(1, 1), new(5, 1)), line);
        Assert.Empty(Arc(new(1, 1), new(4, 4), 0, false, true, new(1, 1)));
    }

    [Fact]
    public void RelativeArcAimsFromThePen()
    {
        var parser = new CVPathDataParser();
        parser.MoveTo(5, 5);
        parser.ArcToRelative(new(5, 5), 0, false, true, new(10, 0));
        Assert.Equal(new Vector2(15, 5), parser.Segments[^1].end);
    }

    /// <summary>
    /// Squaring such sizes in single precision leaves the float range: 1e30 squared overflows to
    /// infinity and 1e-30 squared underflows to zero. The arc computation has to get by without NaN
    /// or infinity reaching the segments.
    /// </summary>
    [Theory]
    [InlineData(1e-30f, 1e-30f, 1e-20f)]
    [InlineData(1e-20f, 3e-21f, 1e-20f)]
    [InlineData(1e30f, 1e30f, 1e30f)]
    [InlineData(1f, 1f, 1e-38f)]
    public void ExtremeSizesGiveFiniteArcsEndingExactlyAtTheEnd(float rx, float ry, float span)
    {
        var pieces = Arc(Vector2.Zero, new(rx, ry), 15, false, true, new(span, span));
        Assert.NotEmpty(pieces);
        // Adding the six coordinates checks them together, since one NaN or infinity makes the sum
        // non-finite.
        Assert.All(pieces, p => Assert.True(float.IsFinite(p.control1.X + p.control1.Y + p.control2.X + p.control2.Y + p.end.X + p.end.Y)));
        Assert.Equal(new Vector2(span, span), pieces[^1].end);
    }

    [Fact]
    public void FullCircleFromTwoArcsHasTheCircleLength()
    {
        var parser = new CVPathDataParser();
        parser.AppendPathData("M 100 50 A 37 37 0 1 1 26 50 A 37 37 0 1 1 100 50");
        double length = 0;
        Vector2 start = parser.Segments[0].end, previous = start;
        foreach (var s in parser.Segments.Skip(1))
        {
            // Sums 200 short chords per piece, which comes slightly below the true curve length;
            // the range of one part in a thousand leaves room for that.
            for (int i = 1; i <= 200; i++)
            {
                Vector2 p = Point(s, start, i / 200f);
                length += Vector2.Distance(previous, p);
                previous = p;
            }
            start = s.end;
        }
        // Each half turn gives two cubics, hence four after the move.
        Assert.Equal(4, parser.Segments.Count - 1);
        Assert.InRange(length / (2 * Math.PI * 37), 0.999, 1.001);
    }
}
