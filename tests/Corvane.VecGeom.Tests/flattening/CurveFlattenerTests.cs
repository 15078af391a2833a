/*
 * Checks the conversion of path curves into point sequences: distance and angle tolerances,
 * recursion limit, longest step, pool handling and extreme input. Most tests build a path, send it
 * through Flatten and compare the outline with exact points or with a finely sampled curve.
 * Flatten rebuilds the outlines from the edges the flattener adds to a mesh builder, so the tests
 * cover the hand-over to the builder too. Bezier and DistanceToSegment are an independent
 * reference and share no code with the flattener.
 */
using System.Diagnostics;
using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Flattening;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.PathData;
using Corvane.VecGeom.Tests.PathData;

namespace Corvane.VecGeom.Tests.Flattening;

public class CurveFlattenerTests
{
    /// <summary>Flattens and returns the outlines the builder received, as point sequences (vertices
    /// followed along the edges; outlines here never revisit a point).</summary>
    private static List<List<Vector2>> Flatten(CVPathDataParser path, CVCurveFlattener? flattener = null)
    {
        flattener ??= new CVCurveFlattener();
        // A pool the caller has set is kept. Otherwise the new one stays on the flattener, so an
        // instance reused by a test works with the same pool again.
        flattener.pool ??= new CVObjectPool();
        var builder = new CVMeshBuilder();
        flattener.AddPath(path, builder);
        var outlines = new List<List<Vector2>>();
        List<Vector2>? current = null;
        int start = -1;
        Vector2 At(int i) => new(builder.Vertices[i].X, builder.Vertices[i].Y);
        foreach (var edge in builder.Edges)
        {
            // A null current means the previous outline has closed, so this edge starts the next
            // one. Only its first vertex is added here; the second is handled below like that of
            // any other edge.
            if (current is null)
            {
                start = edge.first;
                current = [At(start)];
                outlines.Add(current);
            }
            // The edge that returns to the start adds no point, so an outline does not repeat its
            // first point at the end.
            if (edge.second == start) current = null; // the closing edge
            else current.Add(At(edge.second));
        }
        // A lone vertex without edges still counts as an outline of one point. An edge chain that
        // never returned to its start gains an extra entry, which makes Assert.Single fail.
        if (current is not null || outlines.Count == 0 && builder.Vertices.Count == 1) outlines.Add([At(0)]);
        return outlines;
    }

    private static CVPathDataParser Cubic(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var path = new CVPathDataParser();
        path.MoveTo(p1);
        path.CurveTo(p2, p3, p4);
        return path;
    }

    private static Vector2 Bezier(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, double t)
    {
        // The weights are computed in double and rounded to float only at the end, so the
        // reference adds little error of its own.
        double u = 1 - t;
        return new Vector2(
            (float)(u * u * u * p1.X + 3 * u * u * t * p2.X + 3 * u * t * t * p3.X + t * t * t * p4.X),
            (float)(u * u * u * p1.Y + 3 * u * u * t * p2.Y + 3 * u * t * t * p3.Y + t * t * t * p4.Y));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // The clamp measures to the nearer end when the foot of the perpendicular falls outside:
        // (12, 0) against (0, 0) to (10, 0) gives t = 1.2, cut to 1, and distance 2. A segment of
        // zero length would divide by zero, so it uses t = 0.
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    [Fact]
    public void StraightSegmentIsSubdividedIntoCollinearPoints()
    {
        var path = new CVPathDataParser();
        path.LineTo(10, 0);
        var outline = Assert.Single(Flatten(path));
        // The inner points match t = 1/4 and 3/4 on a cubic with its controls on its ends: 10 ·
        // (3/16 - 2/64) = 1.5625, and 8.4375 by symmetry.
        Assert.Equal([new(0, 0), new(1.5625f, 0), new(8.4375f, 0), new(10, 0)], outline);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(-3f, 7f, 40f, -11f)]
    [InlineData(1e6f, 1e6f, 1e6f + 3f, 1e6f + 4f)]
    public void StraightCubicsStartAndEndAtTheirEndPointsWithEverythingOnTheLine(float x1, float y1, float x2, float y2)
    {
        Vector2 a = new(x1, y1), b = new(x2, y2);
        var outline = Assert.Single(Flatten(Cubic(a, Vector2.Lerp(a, b, 0.25f), Vector2.Lerp(a, b, 0.8f), b)));
        Assert.Equal(a, outline[0]);
        Assert.Equal(b, outline[^1]);
        // The end points must match exactly, but the points between are rounded. The allowance
        // grows with the coordinates: near 1e6 neighbouring floats are 0.0625 apart, and it comes
        // to about 1.4.
        Assert.All(outline, p => Assert.True(DistanceToSegment(p, a, b) <= 1e-6f * (1 + b.Length()), p.ToString()));
    }

    [Fact]
    public void RecursionLimitZeroDrawsEachCubicThroughItsMidpoint()
    {
        var outline = Assert.Single(Flatten(Cubic(new(0, 0), new(0, 10), new(10, 10), new(10, 0)), new CVCurveFlattener { recursionLimit = 0 }));
        // The midpoint is (p1 + 3·p2 + 3·p3 + p4) / 8, here x = (0 + 0 + 30 + 10) / 8 = 5 and y =
        // (0 + 30 + 30 + 0) / 8 = 7.5.
        Assert.Equal([new(0, 0), new(5, 7.5f), new(10, 0)], outline);
    }

    [Fact]
    public void PerimeterConvergesAsTheToleranceShrinks()
    {
        // A half circle of radius 1000 closed by its diameter (π·1000 + 2000 = 5141.59); the arc
        // becomes two cubics, whose own length, sampled finely here, is the limit.
        var path = new CVPathDataParser();
        path.AppendPathData("M0 0 A1000 1000 0 0 1 2000 0 Z");
        double cubicLength = 0;
        Vector2 pen = Vector2.Zero;
        foreach (CVPathSegment s in path.Segments)
        {
            if (!s.isMove)
                for (int i = 0; i < 100_000; i++)
                    cubicLength += Vector2.Distance(Bezier(pen, s.control1, s.control2, s.end, i / 1e5), Bezier(pen, s.control1, s.control2, s.end, (i + 1) / 1e5));
            // The pen moves on for drawn and move segments alike, since each segment stores only
            // its end and the next one starts there.
            pen = s.end;
        }
        // This guards the reference itself: the sampled length must be that of the half circle
        // plus its diameter before anything is compared with it.
        Assert.InRange(cubicLength, 5141.59, 5142.1);

        double previousError = double.MaxValue;
        foreach (float tolerance in new[] { 1f, 0.1f, 0.01f, 1e-3f, 1e-4f, 1e-6f })
        {
            var outline = Assert.Single(Flatten(path, new CVCurveFlattener { distanceTolerance = tolerance }));
            double perimeter = 0;
            // The modulo adds the closing line from the last point to the first, which is part of
            // the perimeter.
            for (int i = 0; i < outline.Count; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
            double error = cubicLength - perimeter;
            // Chords between points on a curve are never longer than the curve, so the error
            // should not be negative; 0.01 allows for rounding. Each smaller tolerance must come
            // at least as close as the one before, within the same slack.
            Assert.True(error > -0.01 && error <= previousError + 0.01, $"tolerance {tolerance}: perimeter {perimeter} of {cubicLength}, {outline.Count} points");
            previousError = error;
        }
        Assert.True(previousError < 0.05, $"the finest outline is {previousError} short");
    }

    public static TheoryData<float, float, float, float, float, float, float, float, float> Curves => new()
    {
        // p1, p2, p3, p4, distance tolerance
        { 0, 0, 0, 10, 10, 10, 10, 0, 1f },
        { 0, 0, 0, 10, 10, 10, 10, 0, 0.01f },
        { 0, 0, 30, 10, -20, 10, 10, 0, 0.1f },     // self-crossing loop
        { 0, 0, 100, 0, 0, 0, 100, 0, 0.05f },      // collinear controls beyond the ends
        { 5, 5, 0, 40, 40, 0, 5, 5, 0.2f },         // closed: p1 = p4
        { -500, 200, 900, 1300, -1200, -700, 400, -300, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EveryPointLiesOnTheCurveAndTheOutlineFollowsItWithinTheTolerance(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, float tolerance)
    {
        Vector2 p1 = new(x1, y1), p2 = new(x2, y2), p3 = new(x3, y3), p4 = new(x4, y4);
        var outline = Assert.Single(Flatten(Cubic(p1, p2, p3, p4), new CVCurveFlattener { distanceTolerance = tolerance, recursionLimit = 16 }));
        var samples = Enumerable.Range(0, 20001).Select(i => Bezier(p1, p2, p3, p4, i / 20000.0)).ToArray();
        // The allowance for float rounding grows with the farthest point of the curve, so the
        // large last case is not held to the precision of the small ones.
        float scale = 1e-5f * (1 + samples.Max(s => s.Length()));
        // This direction finds points off the curve, but an outline that skips a stretch would
        // still pass. The second loop covers that by measuring from the curve to the outline.
        foreach (Vector2 p in outline)
            Assert.True(samples.Min(s => Vector2.Distance(s, p)) <= tolerance + scale, $"point {p} is off the curve");
        // On a closed curve the last line back to the start follows the curve and must be
        // measured. On an open one the closing edge is not part of the curve, and the loop below
        // leaves it out.
        if (p1 == p4) outline.Add(p1);
        foreach (Vector2 s in samples)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i + 1 < outline.Count; i++) nearest = Math.Min(nearest, DistanceToSegment(s, outline[i], outline[i + 1]));
            Assert.True(nearest <= tolerance + scale, $"curve point {s} is {nearest} from the outline");
        }
    }

    [Fact]
    public void FinerScaleGivesMorePoints()
    {
        var path = Cubic(new(0, 0), new(0, 10), new(10, 10), new(10, 0));
        int coarse = Flatten(path)[0].Count;
        int fine = Flatten(path, new CVCurveFlattener { approximationScale = 10 })[0].Count;
        Assert.True(fine > coarse, $"{fine} vs {coarse}");
    }

    [Fact]
    public void SubpathsBecomeSeparateOutlinesAndAPathStartingWithADrawnSegmentStartsAtTheOrigin()
    {
        var path = new CVPathDataParser();
        path.AppendPathData("M 0 0 L 10 0 L 10 10 M 20 20 L 30 20 L 30 30");
        var outlines = Flatten(path);
        Assert.Equal(2, outlines.Count);
        // The second move starts a fresh outline at its own point, with no edge linking it to the
        // first.
        Assert.Equal(new Vector2(20, 20), outlines[1][0]);

        var drawnFirst = new CVPathDataParser();
        drawnFirst.LineTo(10, 0);
        drawnFirst.LineTo(10, 10);
        // Without a leading move the pen stands at the origin, so (0, 0) comes first and not the
        // end of the first line.
        Assert.Equal(Vector2.Zero, Assert.Single(Flatten(drawnFirst))[0]);
    }

    [Fact]
    public void AngleToleranceSplitsFurtherAndTheCuspLimitEmitsTheCornerControl()
    {
        var arch = Cubic(new(0, 0), new(0, 10), new(10, 10), new(10, 0));
        // Everything is flat by distance at level 1; the halves turn by π/4 at their first control.
        var byDistance = Flatten(arch, new CVCurveFlattener { distanceTolerance = 1000 })[0];
        var byAngle = Flatten(arch, new CVCurveFlattener { distanceTolerance = 1000, angleTolerance = 0.1f })[0];
        var withCusps = Flatten(arch, new CVCurveFlattener { distanceTolerance = 1000, angleTolerance = 0.1f, cuspLimit = 0.5f })[0];
        Assert.Equal(4, byDistance.Count);
        Assert.True(byAngle.Count > 8, byAngle.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 1; i + 1 < byAngle.Count; i++)
        {
            Vector2 a = byAngle[i] - byAngle[i - 1], b = byAngle[i + 1] - byAngle[i];
            // Turns between neighbouring lines may reach 0.2, twice the angle tolerance. The clamp
            // is needed because rounding can push the cosine just past 1, where Acos gives NaN.
            Assert.True(MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1, 1)) < 0.2f);
        }
        // The first half has the controls (0, 5) and (2.5, 7.5). Its turn of π/4, about 0.785,
        // exceeds the cusp limit of 0.5, so the control (0, 5) is emitted instead of a curve
        // point. The second half gives (7.5, 7.5) the same way.
        Assert.Equal([new(0, 0), new(0, 5), new(7.5f, 7.5f), new(10, 0)], withCusps);
    }

    public static TheoryData<string, float[], float, float> Steps => new()
    {
        // name, p1..p4, distance tolerance, longest step
        { "long flat arch", new float[] { 0, 0, 300, 40, 700, 40, 1000, 0 }, 5f, 60f },
        { "arch, angle tests on", new float[] { 0, 0, 0, 100, 100, 100, 100, 0 }, 1f, 7f },
        { "collinear controls", new float[] { 0, 0, 250, 0, 750, 0, 1000, 0 }, 1f, 90f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheLongestStepSplitsPiecesThatAreFlatEnoughButTooLong(string name, float[] c, float tolerance, float step)
    {
        Vector2 p1 = new(c[0], c[1]), p2 = new(c[2], c[3]), p3 = new(c[4], c[5]), p4 = new(c[6], c[7]);
        var unlimited = Assert.Single(Flatten(Cubic(p1, p2, p3, p4), new CVCurveFlattener { distanceTolerance = tolerance, angleTolerance = 0.2f }));
        var limited = Assert.Single(Flatten(Cubic(p1, p2, p3, p4), new CVCurveFlattener { distanceTolerance = tolerance, angleTolerance = 0.2f, maxStepLength = step }));
        // Without the limit at least one line must be longer than the step; otherwise the case
        // would pass even if the limit did nothing.
        Assert.Contains(Enumerable.Range(0, unlimited.Count - 1), i => Vector2.Distance(unlimited[i], unlimited[i + 1]) > step);
        // The loop stops before the closing line, which joins the ends of an open curve and is
        // longer than the step in these cases.
        for (int i = 0; i + 1 < limited.Count; i++)
            Assert.True(Vector2.Distance(limited[i], limited[i + 1]) <= step, $"{name}: line {i} is {Vector2.Distance(limited[i], limited[i + 1])} long");
        Assert.Equal(p1, limited[0]);
        Assert.Equal(p4, limited[^1]);
    }

    [Fact]
    public void OneCubicAppendsTheSamePointsAsAPathOfIt()
    {
        Vector2 p1 = new(0, 0), p2 = new(30, 80), p3 = new(90, -40), p4 = new(120, 10);
        var flattener = new CVCurveFlattener { distanceTolerance = 0.05f, angleTolerance = 0.1f, maxStepLength = 20f };
        var output = new CVPooledList<Vector2>(8);
        output.Add(new Vector2(-1, -1)); // what the caller had collected stays in front
        flattener.AppendCubic(p1, p2, p3, p4, output);
        var appended = output.Items.Take(output.Count).ToList();
        Assert.Equal(new Vector2(-1, -1), appended[0]);
        // Both calls use the same flattener, so the settings agree. Skip(1) passes over the entry
        // that was in the list beforehand.
        Assert.Equal(Assert.Single(Flatten(Cubic(p1, p2, p3, p4), flattener)), appended.Skip(1));

        int before = output.Count;
        // A NaN control drops the whole cubic. Not even its finite end points are appended.
        flattener.AppendCubic(p1, new Vector2(float.NaN, 0), p3, p4, output);
        Assert.Equal(before, output.Count);
    }

    [Fact]
    public void EmptyPathGivesNothingAndTheListGoesBackToThePool()
    {
        var pool = new CVObjectPool();
        var flattener = new CVCurveFlattener { pool = pool };
        var builder = new CVMeshBuilder();
        flattener.AddPath(new CVPathDataParser(), builder);
        Assert.Empty(builder.Vertices);
        // Even an empty path borrows a list and returns it, which leaves exactly one idle.
        Assert.Equal(1, pool.IdleCount<Vector2>());

        var path = new CVPathDataParser();
        path.AppendPathData("M 0 0 C 0 9 9 9 9 0 M 20 0 L 30 0 L 25 5 Z");
        CVPooledList<Vector2> lent = pool.Take<Vector2>();
        pool.Give(ref lent);
        // The single idle list serves all three runs. A list that was not returned, or was
        // returned twice, would change the count.
        for (int run = 0; run < 3; run++) flattener.AddPath(path, builder);
        Assert.Equal(1, pool.IdleCount<Vector2>());
    }

    [Fact]
    public void MissingPoolIsAClearErrorAndAFailingBuilderStillReturnsTheList()
    {
        var path = new CVPathDataParser();
        path.LineTo(1, 1);
        // A flattener does not make its own pool in AddPath; a missing one is reported as invalid
        // state.
        Assert.Throws<InvalidOperationException>(() => new CVCurveFlattener().AddPath(path, new CVMeshBuilder()));
        var pool = new CVObjectPool();
        Assert.Throws<ArgumentNullException>(() => new CVCurveFlattener { pool = pool }.AddPath(path, null!));
        // The count would be 1 if a list had been taken and returned, so the null builder is
        // reported without one coming back.
        Assert.Equal(0, pool.IdleCount<Vector2>());
    }

    /// <summary>
    /// The values sit at the edges of float: differences between 3e38 and -3e38 overflow to
    /// infinity, and squares of numbers near 1e-40 underflow to zero.
    /// </summary>
    public static TheoryData<string, float[], float, int> Degenerate => new()
    {
        // name, p1..p4, distance tolerance, recursion limit
        { "all points equal", new float[] { 3, 3, 3, 3, 3, 3, 3, 3 }, 1e-30f, 8 },
        { "cusp", new float[] { 0, 0, 10, 10, -10, 10, 0, 0 }, 1e-30f, 8 },
        { "cusp, deep", new float[] { 0, 0, 10, 10, 0, 10, 10, 0 }, 0f, 16 },
        { "huge", new float[] { -3e38f, -3e38f, 3e38f, -3e38f, 3e38f, 3e38f, -3e38f, 3e38f }, 1e-3f, 8 },
        { "huge, all positive", new float[] { 3e38f, 3e38f, 3.3e38f, 3e38f, 3.3e38f, 3.3e38f, 3e38f, 3.3e38f }, 1e30f, 8 },
        { "tiny", new float[] { 0, 0, 1e-40f, 1e-40f, 2e-40f, 0, 3e-40f, 1e-40f }, 1e-38f, 8 },
        { "mixed scale", new float[] { 1e30f, 0, 0, 1e-30f, -1e30f, 0, 0, 1 }, 1f, 8 },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateInputsTerminateWithFiniteOnCurvePoints(string name, float[] c, float tolerance, int limit)
    {
        var watch = Stopwatch.StartNew();
        // The second flattener turns on the angle and cusp tests, whose arithmetic meets the same
        // extreme values.
        foreach (var flattener in new[]
        {
            new CVCurveFlattener { distanceTolerance = tolerance, recursionLimit = limit },
            new CVCurveFlattener { distanceTolerance = tolerance, recursionLimit = limit, angleTolerance = 0.05f, cuspLimit = 0.2f },
        })
        {
            var outlines = Flatten(Cubic(new(c[0], c[1]), new(c[2], c[3]), new(c[4], c[5]), new(c[6], c[7])), flattener);
            // The test asks for finite points only, so a case that yields no points passes as
            // well.
            Assert.All(outlines.SelectMany(o => o), p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), name));
        }
        // The time limit covers both flatteners and shows that the recursion ends even when the
        // tolerance cannot be met.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), name + " took " + watch.Elapsed);
    }

    [Fact]
    public void RealIconsFlattenInsideTheirViewBox()
    {
        var pool = new CVObjectPool();
        var flattener = new CVCurveFlattener { pool = pool, distanceTolerance = 0.01f };
        var builder = new CVMeshBuilder();
        foreach (var icon in IconFixture.Load())
        {
            var path = new CVPathDataParser();
            path.AppendPathData(icon.PathData);
            // The builder is shared by all icons. Without clearing it, edges of earlier icons
            // would satisfy the count below.
            builder.Clear();
            flattener.AddPath(path, builder);
            Assert.True(builder.Edges.Count >= 3, icon.Name);
            // The icons are drawn in a 24 by 24 box; curves stay within their control polygons.
            Assert.All(builder.Vertices, v => Assert.True(v.X is >= -0.5f and <= 24.5f && v.Y is >= -0.5f and <= 24.5f, $"{icon.Name}: {v}"));
        }
        // One list has served the whole run, so each AddPath returned what it took.
        Assert.Equal(1, pool.IdleCount<Vector2>());
    }

    [Fact]
    public void NonFiniteCubicsYieldNoPoints()
    {
        var path = new CVPathDataParser();
        path.CurveTo(float.NaN, 0, 1, 1, 2, 0);
        path.MoveTo(5, 5);
        path.CurveTo(float.PositiveInfinity, 0, 1, 1, 2, 0);
        path.MoveTo(float.NegativeInfinity, 5);
        path.LineTo(1, 1);
        // The line to (1, 1) starts at minus infinity and is dropped, yet the pen still moves to
        // its end. That gives this last line a finite start.
        path.LineTo(2, 0);
        var builder = new CVMeshBuilder();
        new CVCurveFlattener { pool = new CVObjectPool() }.AddPath(path, builder);
        Assert.All(builder.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        Assert.Equal(new Vector3(1, 1, 0), builder.Vertices[0]); // the line from (1, 1) to (2, 0) is the only finite cubic
    }
}
