using Corvane.Engine.VectorGraphics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Flattening;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.Tests.VectorGraphics;

public class ContourFlattenerTests
{
    public static TheoryData<string, float, float, float, float, int> QuarterCircles => new()
    {
        // what bounds the pieces, radius, chord deviation, tangent-angle deviation, step distance, points
        { "chord deviation", 400f, 0.5f, 0.1f, 100f, 34 },
        { "tangent angle", 40f, 0.5f, 0.1f, 100f, 12 },
        { "step distance", 1000f, 5f, 0.5f, 60f, 34 },
        { "icon", 8f, 0.02f, 0.1f, 100f, 18 },
    };

    /// <summary>A quarter circle about the origin as one cubic (the arc's usual handle length); the outline
    /// must follow the cubic within the chord deviation and the circle's direction within the angle.</summary>
    [Theory]
    [MemberData(nameof(QuarterCircles))]
    public void A_quarter_circle_stays_within_the_options_with_the_library_flattener_points(string bound, float r,
        float deviation, float angle, float step, int expectedPoints)
    {
        var options = new TessellationOptions { MaxCordDeviation = deviation, MaxTanAngleDeviation = angle, StepDistance = step, SamplingStepSize = 0.01f };
        float handle = 0.5522848f * r;
        PlanePoint p1 = new(r, 0), p2 = new(r, handle), p3 = new(handle, r), p4 = new(0, r);
        var contour = new PathContour(p1);
        contour.Segments.Add(new CubicSegment(p2, p3, p4));
        List<PlanePoint> points = Assert.Single(ContourFlattener.Flatten([contour], options)).Points;

        Assert.Equal(expectedPoints, points.Count);
        Assert.Equal(p1, points[0]);
        Assert.Equal(p4, points[^1]);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            PlanePoint a = points[i], b = points[i + 1];
            Assert.True(PlanePoint.Distance(a, b) <= step, $"{bound}: line {i} is {PlanePoint.Distance(a, b)} long");
            // On a circle the direction at a point is square to its radius; the line's ends are the worst.
            double line = Math.Atan2(b.Y - a.Y, b.X - a.X);
            foreach (PlanePoint end in new[] { a, b })
            {
                double turn = Math.Abs(Math.IEEERemainder(line - (Math.Atan2(end.Y, end.X) + Math.PI / 2), 2 * Math.PI));
                Assert.True(turn <= angle * 1.001, $"{bound}: line {i} is {turn} off the curve's direction");
            }
        }
        for (int k = 0; k <= 4000; k++)
        {
            double t = k / 4000.0, u = 1 - t;
            double x = u * u * u * p1.X + 3 * u * u * t * p2.X + 3 * u * t * t * p3.X + t * t * t * p4.X;
            double y = u * u * u * p1.Y + 3 * u * u * t * p2.Y + 3 * u * t * t * p3.Y + t * t * t * p4.Y;
            double nearest = Enumerable.Range(0, points.Count - 1).Min(i => Distance(x, y, points[i], points[i + 1]));
            Assert.True(nearest <= deviation, $"{bound}: the curve at {t} is {nearest} from the outline");
        }

        // The points are the library flattener's for the tolerances the engine passes it.
        var library = new CVCurveFlattener { distanceTolerance = 2 * deviation, angleTolerance = 2 * angle, maxStepLength = step, recursionLimit = 6 };
        var expected = new CVPooledList<PlanePoint>(64);
        library.AppendCubic(p1, p2, p3, p4, expected);
        Assert.Equal(expected.Items.Take(expected.Count), points);
    }

    private static double Distance(double x, double y, PlanePoint a, PlanePoint b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y, length = dx * dx + dy * dy;
        double t = length > 0 ? Math.Clamp(((x - a.X) * dx + (y - a.Y) * dy) / length, 0, 1) : 0;
        double ex = x - a.X - t * dx, ey = y - a.Y - t * dy;
        return Math.Sqrt(ex * ex + ey * ey);
    }
}
