/*
 * Checks the geometry that turns a list of points into a flat ribbon mesh. Points pass through
 * PreparePath, which shapes the corners, then DistinctPoints, then BuildEdgeList, which places
 * pairs of edge points across the path; Build goes from points to finished vertices. The helpers
 * Path and Edges stop after the earlier stages so that a test can look at them directly, and they
 * hand those stages a unit normal. The tests use simple shapes with values worked out by hand,
 * then degenerate lines, then generated ones checked for general properties.
 */
using Corvane.Engine.Maths;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class CurveLineGeometryTests
{
    private const float Tolerance = 1e-4f;
    private static readonly CurveLineSettings Defaults = CurveLineSettings.Defaults;

    /// <summary>
    /// Changes the type and build mode and leaves the other defaults alone: width 1, radius 1 and
    /// an angle step of 15 degrees, which the expected numbers below depend on.
    /// </summary>
    private static CurveLineSettings With(CurveLineType type, CurveMeshBuildMode mode = CurveMeshBuildMode.Standart) =>
        Defaults with { Type = type, MeshBuildMode = mode };

    /// <summary>
    /// Passes a copy of the points, and a normalized normal because settings.Normal may have any
    /// length.
    /// </summary>
    private static List<Vector3> Path(CurveLineSettings settings, params Vector3[] points) =>
        CurveLineGeometry.PreparePath(points.ToList(), settings, Vector3.Normalize(settings.Normal));

    /// <summary>
    /// BuildEdgeList can return null for a line that makes no ribbon, and the ! only silences the
    /// compiler. Use this helper with points that do give a ribbon; the empty cases go through
    /// Build instead.
    /// </summary>
    private static CurveLineEdgeList Edges(CurveLineSettings settings, params Vector3[] points)
    {
        var path = CurveLineGeometry.DistinctPoints(Path(settings, points));
        return CurveLineGeometry.BuildEdgeList(path, settings, Vector3.Normalize(settings.Normal))!;
    }

    /// <summary>
    /// Five decimals in the message, one more than the tolerance of 1e-4, so that a narrow miss is
    /// visible in the output.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected:F5}, got {actual:F5}");

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).Magnitude < Tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// A quad has six vertices of its own, none shared, so the triangle list simply counts 0, 1, 2
    /// and so on. The reverse side adds another six.
    /// </summary>
    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 6)]
    public void TwoPointDefaultLineIsOneQuadWithDistanceAlongV(bool reverseSide, int vertexCount)
    {
        var settings = Defaults with { Width = 2f, ReverseSideEnabled = reverseSide };
        var mesh = CurveLineGeometry.Build(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 3) }, settings);

        Assert.Equal(vertexCount, mesh.Positions.Length);
        Assert.Equal(Enumerable.Range(0, vertexCount), mesh.Triangles);
        // A, B at the start (first vertex on +x for a line along +z facing up), C, D at the end.
        Vector3 a = new(1, 0, 0), b = new(-1, 0, 0), c = new(1, 0, 3), d = new(-1, 0, 3);
        // U runs across the ribbon, 1 at the first vertex and 0 at the second. V is the distance
        // along the line, here 0 to 3.
        Vector2 ta = new(1, 0), tb = new(0, 0), tc = new(1, 3), td = new(0, 3);
        var expected = new List<(Vector3, Vector2)> { (a, ta), (b, tb), (c, tc), (c, tc), (b, tb), (d, td) };
        // The back swaps a with b and c with d, which turns the winding round, but keeps the
        // coordinates in their old order. So b now has U = 1, and the texture is not mirrored when
        // seen from behind.
        if (reverseSide) expected.AddRange(new[] { (b, ta), (a, tb), (c, td), (b, ta), (c, td), (d, tc) });
        for (int i = 0; i < vertexCount; i++)
        {
            Near(expected[i].Item1, mesh.Positions[i]);
            Near(expected[i].Item2, mesh.Uv[i]);
        }
    }

    [Fact]
    public void HeadAndTailRunsVFromZeroThroughHalfToOne()
    {
        var settings = With(CurveLineType.RoundedWithHeadAndTail);
        var straight = CurveLineGeometry.Build(new[] { Vector3.Zero, new Vector3(0, 0, 5) }, settings);
        // The vertex order is start, start, end, end, start, end, which gives this pattern. A line
        // of one quad has no room for separate tail and head, so V runs straight from 0 to 1.
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 0f, 1f }, straight.Uv.Take(6).Select(t => t.Y));

        // A corner: the first quad is the tail (0 to 0.5), the arc stays at 0.5, the last quad is the head.
        var edges = Edges(settings, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        int quads = edges.QuadCount;
        // Makes sure that there are arc quads between the first and the last; otherwise the 0.5 to
        // 0.5 case would go unchecked.
        Assert.True(quads > 3);
        for (int q = 0; q < quads; q++)
        {
            // A quad has four coordinates: 4q and 4q + 1 at its start, 4q + 2 and 4q + 3 at its
            // end.
            float start = edges.Coordinates[4 * q].Y, end = edges.Coordinates[4 * q + 2].Y;
            (float expectedStart, float expectedEnd) = q == 0 ? (0f, 0.5f) : q == quads - 1 ? (0.5f, 1f) : (0.5f, 0.5f);
            Assert.Equal(expectedStart, start);
            Assert.Equal(expectedEnd, end);
        }
    }

    /// <summary>
    /// The rounded rows have two points and so no corner at all, yet must be empty: those settings
    /// are refused before the shape of the line matters. In the row within 1e-5, all points count
    /// as one place. A line along its normal has no sideways direction, because the cross product
    /// of the two is zero.
    /// </summary>
    public static TheoryData<string, CurveLineSettings, Vector3[]> EmptyCases => new()
    {
        { "width 0", Defaults with { Width = 0f }, new[] { Vector3.Zero, Vector3.Forward } },
        { "negative width", Defaults with { Width = -1f }, new[] { Vector3.Zero, Vector3.Forward } },
        { "zero normal", Defaults with { Normal = Vector3.Zero }, new[] { Vector3.Zero, Vector3.Forward } },
        { "one point", Defaults, new[] { Vector3.Zero } },
        { "no points", Defaults, Array.Empty<Vector3>() },
        { "two equal points", Defaults, new[] { Vector3.One, Vector3.One } },
        { "points within 1e-5", Defaults, new[] { Vector3.Zero, new Vector3(0, 0, 5e-6f), new Vector3(0, 0, 1e-5f) } },
        { "rounded, angle step 0", With(CurveLineType.Rounded) with { RoundedAngle = 0f }, new[] { Vector3.Zero, Vector3.Forward } },
        { "head and tail, radius 0", With(CurveLineType.RoundedWithHeadAndTail) with { Radius = 0f }, new[] { Vector3.Zero, Vector3.Forward } },
        { "straight up along the normal", Defaults, new[] { Vector3.Zero, Vector3.Up, new Vector3(0, 3, 0) } },
    };

    [Theory]
    [MemberData(nameof(EmptyCases))]
    public void SettingsOrPointsThatCannotMakeARibbonGiveAnEmptyMesh(string name, CurveLineSettings settings, Vector3[] points)
    {
        Assert.True(CurveLineGeometry.Build(points, settings).IsEmpty, name);
    }

    /// <summary>
    /// The counterpart of the rounded row above: an angle step of 0 empties a Rounded line but not
    /// a Default one. The step also sets how finely Default slices its corners, so the finite check
    /// catches a division by zero there.
    /// </summary>
    [Fact]
    public void DefaultWithAngleStepZeroStillBuildsItsSlicedCorner()
    {
        var settings = Defaults with { RoundedAngle = 0f };
        var mesh = CurveLineGeometry.Build(new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, settings);
        Assert.False(mesh.IsEmpty);
        Assert.All(mesh.Positions, p => Assert.True(p.IsFinite));
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(1f, 0.5f)]
    public void RightAngleRoundedBecomesAnArcOfSevenPoints(float leg, float tangent)
    {
        var corner = new Vector3(0, 0, leg);
        var path = Path(With(CurveLineType.Rounded), Vector3.Zero, corner, new Vector3(leg, 0, leg));

        // 90 degrees in steps of 15 makes 6 steps and so 7 arc points, plus the two ends of the
        // line. At a right angle the arc begins one radius before the corner; with legs of 1 that
        // is limited to half a leg, 0.5.
        Assert.Equal(9, path.Count);
        Near(Vector3.Zero, path[0]);
        Near(corner - new Vector3(0, 0, tangent), path[1]);
        Near(corner + new Vector3(tangent, 0, 0), path[7]);
        Near(new Vector3(leg, 0, leg), path[8]);
        // The centre lies inside the corner at sqrt(2) times the (possibly clamped) radius from it.
        Vector3 centre = corner + new Vector3(tangent, 0, -tangent);
        for (int i = 1; i <= 7; i++)
        {
            Assert.Equal(tangent, (path[i] - centre).Magnitude, 4);
            Assert.Equal(0f, path[i].Y, 5);
        }
        // Starts at 2 because each angle is measured from the previous arc point, and the first
        // arc point is path[1].
        for (int i = 2; i <= 7; i++)
            Assert.Equal(15f, Vector3.Angle(path[i - 1] - centre, path[i] - centre), 2);
    }

    /// <summary>
    /// The cut is the radius, raised to at least half the width and limited to half the leg. Row
    /// one keeps the radius of 1, row two is held to 1 / 2 = 0.5, and row three rises to 4 / 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(10f, 4f, 1f, 2f)] // a radius below half the width counts as half the width
    public void RightAngleDefaultCutsTheCornerIntoThreePoints(float leg, float width, float radius, float cut)
    {
        var corner = new Vector3(0, 0, leg);
        var path = Path(Defaults with { Width = width, Radius = radius }, Vector3.Zero, corner, new Vector3(leg, 0, leg));

        Assert.Equal(5, path.Count);
        Near(corner - new Vector3(0, 0, cut), path[1]);
        // Unlike Rounded, Default keeps the corner itself, as the middle one of the three points.
        Near(corner, path[2]);
        Near(corner + new Vector3(cut, 0, 0), path[3]);
    }

    [Fact]
    public void DefaultSlicesTheTrapezoidsBesideACutCornerOnePerStepOfSkew()
    {
        // Legs of 10, width 1, radius 1: the corner's mitre pair is (0.5, 0, 9.5), (-0.5, 0, 10.5); the quads on
        // either side have long sides of 0.5 and 1.5, a skew of 45 degrees, so three slices of 15 degrees each.
        var edges = Edges(Defaults, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));

        float third = 1f / 3f;
        // Distances along the centre line: the cut points are at 9 and 11, the corner at 10 and
        // the end at 20. Three slices on either side of the corner add the thirds, giving nine
        // cross-sections with two edge points each.
        float[] expectedV = { 0, 9, 9 + third, 9 + 2 * third, 10, 10 + third, 10 + 2 * third, 11, 20 };
        Assert.Equal(2 * expectedV.Length, edges.Edges.Count);
        for (int pair = 0; pair < expectedV.Length; pair++)
            Assert.Equal(expectedV[pair], edges.Coordinates[Math.Max(0, 4 * pair - 2)].Y, 4); // the end of quad pair - 1
        // First slice before the corner: the inner side covers 9 to 9.5 and the outer 9 to 10.5,
        // and each moves on by a third of its own length. So the two points differ in z, and the
        // slices fan gradually towards the mitre.
        Near(new Vector3(0.5f, 0, 9 + 0.5f * third), edges.Edges[4]);
        Near(new Vector3(-0.5f, 0, 9 + 1.5f * third), edges.Edges[5]);
        Near(new Vector3(0.5f, 0, 9.5f), edges.Edges[8]);
        Near(new Vector3(-0.5f, 0, 10.5f), edges.Edges[9]);
        Near(new Vector3(0.5f + 0.5f * third, 0, 9.5f), edges.Edges[10]);
        Near(new Vector3(-0.5f + 1.5f * third, 0, 10.5f), edges.Edges[11]);
    }

    [Theory]
    [InlineData(CurveLineType.Default)]
    [InlineData(CurveLineType.Rounded)]
    public void ABendBelowOneDegreeIsNoCorner(CurveLineType type)
    {
        // Sideways offset for a bend of 0.9 degrees over a leg of 10, about 0.157, just under the
        // limit of one degree. The path must come back unchanged, with no cut or arc points added.
        float x = 10f * MathF.Tan(0.9f * MathF.PI / 180f);
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(x, 0, 20) };
        Assert.Equal(points, Path(With(type), points));
    }

    [Theory]
    [InlineData(CurveLineType.Default)]
    [InlineData(CurveLineType.Rounded)]
    public void ThreeCollinearPointsKeepTheMiddleAsAPlainCrossSection(CurveLineType type)
    {
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 5) };
        Assert.Equal(points, Path(With(type), points));

        // Three points give three pairs, so the middle point is not dropped even though the line
        // is straight there. The pair at z = 2 ends one quad and starts the next, which is why V =
        // 2 appears four times.
        var edges = Edges(With(type) with { Width = 0.5f }, points);
        Assert.Equal(6, edges.Edges.Count);
        Near(new Vector3(0.25f, 0, 2), edges.Edges[2]);
        Near(new Vector3(-0.25f, 0, 2), edges.Edges[3]);
        Assert.Equal(new[] { 0f, 0f, 2f, 2f, 2f, 2f, 5f, 5f }, edges.Coordinates.Take(8).Select(t => t.Y));
    }

    /// <summary>
    /// Splitted shares no cross-section between segments: each one has its own four edge points, so
    /// the corner at (0, 0, 4) has two pairs, one square to each leg. V still runs on through the
    /// corner, from 4 to 4 + 3 = 7.
    /// </summary>
    [Fact]
    public void SplittedMakesOneRectanglePerSegmentSquareToIt()
    {
        var edges = Edges(With(CurveLineType.Splitted), Vector3.Zero, new Vector3(0, 0, 4), new Vector3(3, 0, 4));

        Assert.Equal(2, edges.QuadCount);
        var expected = new[]
        {
            new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 4), new Vector3(-0.5f, 0, 4),
            new Vector3(0, 0, 3.5f), new Vector3(0, 0, 4.5f), new Vector3(3, 0, 3.5f), new Vector3(3, 0, 4.5f),
        };
        Assert.Equal(expected.Length, edges.Edges.Count);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], edges.Edges[i]);
        Assert.Equal(new[] { 0f, 0f, 4f, 4f, 4f, 4f, 7f, 7f }, edges.Coordinates.Select(t => t.Y));

        var mesh = CurveLineGeometry.Build(new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(3, 0, 4) }, With(CurveLineType.Splitted));
        // 2 quads times 12 vertices, front and reverse side together.
        Assert.Equal(24, mesh.Positions.Length);
    }

    /// <summary>
    /// The vertical leg runs along the normal and so has no sideways direction of its own; it has
    /// to take over the side of the leg before it. If that went wrong, the ribbon would twist or
    /// change sides at the lift.
    /// </summary>
    [Theory]
    [InlineData(CurveMeshBuildMode.Standart)]
    [InlineData(CurveMeshBuildMode.Modern)]
    public void ALineThatRisesAndFallsUnderItsNormalKeepsItsSide(CurveMeshBuildMode mode)
    {
        // Up a ramp, straight up a lift, along, down a ramp: every turn is about the side itself.
        var points = new[]
        {
            Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 1, 4), new Vector3(0, 3, 4), new Vector3(0, 3, 6), new Vector3(0, 0, 9),
        };
        var edges = Edges(With(CurveLineType.Rounded, mode), points);
        for (int i = 0; i < edges.Edges.Count; i += 2)
        {
            Vector3 across = edges.Edges[i] - edges.Edges[i + 1];
            Assert.Equal(0f, across.Y, 4);
            Assert.Equal(0f, across.Z, 4);
            // A signed comparison, so it fails for a ribbon that has narrowed and also for one
            // whose left and right edges have changed places.
            Assert.True(across.X > 0.99f, $"pair {i / 2}: {across:F4}");
        }
    }

    [Theory]
    [InlineData(CurveLineType.Default)]
    [InlineData(CurveLineType.Rounded)]
    [InlineData(CurveLineType.Splitted)]
    [InlineData(CurveLineType.RoundedWithHeadAndTail)]
    public void AfterALiftThatTurnsTheStandartRibbonLiesFlatAcrossItsNewDirection(CurveLineType type)
    {
        // Along +z, straight up a lift, then along +x: the side kept through the lift (-x) would run along the
        // last leg and give it no width at all.
        var edges = Edges(With(type), Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 3, 3), new Vector3(3, 3, 3));
        // The last pair belongs to the leg along +x. Seen with the normal up, the first edge point
        // of such a leg is on its -z side, just as it is on +x for a leg along +z.
        Vector3 across = edges.Edges[^2] - edges.Edges[^1];
        Near(new Vector3(0, 0, -1), across);
    }

    /// <summary>
    /// Splitted is used so that each segment has four edge points of its own, starting at 4q, and
    /// its side can be read without a joint's mitre in it. Standart must keep that side horizontal;
    /// Modern must keep it square to the segment and one unit long.
    /// </summary>
    [Fact]
    public void AClimbingTurnKeepsTheSideLevelInStandartAndCarriesItInModern()
    {
        var points = new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(4, 2, 4), new Vector3(8, 2, 4) };
        var settings = With(CurveLineType.Splitted);
        var standart = Edges(settings, points);
        var modern = Edges(settings with { MeshBuildMode = CurveMeshBuildMode.Modern }, points);

        for (int q = 0; q < 3; q++)
        {
            Vector3 segment = Vector3.Normalize(points[q + 1] - points[q]);
            Vector3 standartSide = standart.Edges[4 * q + 1] - standart.Edges[4 * q];
            Vector3 modernSide = modern.Edges[4 * q + 1] - modern.Edges[4 * q];
            Assert.Equal(0f, standartSide.Y, 4);
            Assert.Equal(0f, Vector3.Dot(modernSide, segment), 4);
            Assert.Equal(1f, modernSide.Magnitude, 4);
        }
        // On the climb the carried side tilts; the standard one does not.
        Assert.True(MathF.Abs((modern.Edges[5] - modern.Edges[4]).Y) > 0.1f);
    }

    /// <summary>
    /// Lines on which usual steps lose their meaning: zero-length legs, turns of 180 degrees whose
    /// two directions cancel out, and a lift at the start with no earlier side to take over. Each
    /// still has some length to draw, so an empty mesh counts as a failure too.
    /// </summary>
    public static TheoryData<string, Vector3[]> DegenerateLines => new()
    {
        { "repeated points", new[] { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 3), new Vector3(3, 0, 3), new Vector3(3, 0, 3) } },
        { "full reversal", new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 1) } },
        { "reversal onto the start", new[] { Vector3.Zero, new Vector3(0, 0, 4), Vector3.Zero, new Vector3(0, 0, 4) } },
        { "near reversal", new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(1e-5f, 0, 0) } },
        { "starts with a lift going straight up", new[] { Vector3.Zero, new Vector3(0, 3, 0), new Vector3(0, 3, 4), new Vector3(4, 3, 4) } },
        { "lift in two stages", new[] { Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 2, 2), new Vector3(0, 4, 2), new Vector3(2, 4, 2) } },
        // Equal short legs: the cut points of neighbouring corners coincide in the middle of each leg.
        { "zig-zag of unit legs", new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 2), new Vector3(2, 0, 2) } },
        { "hairpin", new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0.3f, 0, 5), new Vector3(0.3f, 0, 0) } },
    };

    [Theory]
    [MemberData(nameof(DegenerateLines))]
    public void DegenerateInputNeverPutsNonFiniteNumbersInTheMesh(string name, Vector3[] points)
    {
        foreach (CurveLineType type in Enum.GetValues<CurveLineType>())
        foreach (CurveMeshBuildMode mode in Enum.GetValues<CurveMeshBuildMode>())
        {
            var mesh = CurveLineGeometry.Build(points, With(type, mode));
            Assert.False(mesh.IsEmpty, $"{name}, {type}, {mode}: empty");
            Assert.True(mesh.Positions.All(p => p.IsFinite) && mesh.Uv.All(t => t.IsFinite), $"{name}, {type}, {mode}: not finite");
            // No cross-section collapses: each spans at least the width, except the cut-corner slices beside a
            // joint whose cross-section is diagonal to the next leg (the top of a lift that turns): sliced along
            // the leg from that diagonal, they narrow to the width times cos 45 degrees.
            float least = type == CurveLineType.Default ? 0.7f : 0.999f;
            var edges = Edges(With(type, mode), points).Edges;
            for (int i = 0; i < edges.Count; i += 2)
                Assert.True((edges[i] - edges[i + 1]).Magnitude > least, $"{name}, {type}, {mode}: pair {i / 2} collapsed");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void GeneratedPlanarLinesFaceTheirNormalAndKeepTheirWidthThroughJoints(int seed)
    {
        // A fixed seed repeats the same lines on each run, so a failure can be reproduced from the
        // label.
        var random = new Random(seed);
        // The second normal has length 2 on purpose: Build has to accept a normal that is not of
        // unit length.
        foreach (Vector3 normal in new[] { Vector3.Up, new Vector3(0, 0, -2), Vector3.Normalize(new Vector3(1, 1, 0)) })
        {
            // A basis of the plane the ribbon lies in.
            Vector3 first = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.Right : Vector3.Forward));
            Vector3 second = Vector3.Normalize(Vector3.Cross(normal, first));
            var points = new List<Vector3> { Vector3.Zero };
            float heading = 0f;
            for (int i = 0; i < 12; i++)
            {
                // Legs long enough and turns gentle enough (at most 120 degrees) that no corner is clamped.
                heading += (float)(random.NextDouble() * 240 - 120) * MathF.PI / 180f;
                // Legs are 4 to 10 long. At the sharpest turn, 120 degrees, an arc of radius 1
                // starts tan 60 degrees = 1.73 before the corner, which is less than half of the
                // shortest leg, 2. Shorter legs or sharper turns would break the width check.
                float leg = 4f + (float)random.NextDouble() * 6f;
                points.Add(points[^1] + leg * (MathF.Cos(heading) * first + MathF.Sin(heading) * second));
            }
            float width = 0.2f + (float)random.NextDouble() * 0.8f;

            foreach (CurveLineType type in Enum.GetValues<CurveLineType>())
            foreach (CurveMeshBuildMode mode in Enum.GetValues<CurveMeshBuildMode>())
            {
                var settings = Defaults with { Type = type, MeshBuildMode = mode, Normal = normal, Width = width };
                var mesh = CurveLineGeometry.Build(points, settings);
                string label = $"seed {seed}, normal {normal}, {type}, {mode}";
                Assert.All(mesh.Positions, p => Assert.True(p.IsFinite, label));
                AssertFacing(mesh, Vector3.Normalize(normal), label);
                // The width check expects one pair of edge points for each path point. Default
                // adds slices and Splitted gives each segment its own pairs, so neither would fit.
                if (type == CurveLineType.Rounded) AssertWidthThroughJoints(points, settings, label);
            }
        }
    }

    /// <summary>
    /// Takes a unit normal and a mesh with the reverse side on: of each 12 vertices the first 6
    /// must face along the normal and the next 6 against it.
    /// </summary>
    private static void AssertFacing(CurveLineMeshData mesh, Vector3 normal, string label)
    {
        for (int t = 0; t < mesh.Positions.Length; t += 3)
        {
            Vector3 a = mesh.Positions[t], b = mesh.Positions[t + 1], c = mesh.Positions[t + 2];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // The length of the cross product is twice the triangle's area. Slivers near zero area
            // have no dependable direction, so they are passed over.
            if (cross.Magnitude < 1e-6f) continue;
            float facing = Vector3.Dot(Vector3.Normalize(cross), normal);
            bool front = t % 12 < 6;
            Assert.True(front ? facing > 0.999f : facing < -0.999f, $"{label}: triangle {t / 3} faces {facing}");
        }
    }

    private static void AssertWidthThroughJoints(List<Vector3> points, CurveLineSettings settings, string label)
    {
        Vector3 normal = Vector3.Normalize(settings.Normal);
        // Repeats the stages by hand because the check needs the path itself, to match edge points
        // 2j and 2j + 1 with path point j.
        var path = CurveLineGeometry.DistinctPoints(CurveLineGeometry.PreparePath(points, settings, normal));
        var edges = CurveLineGeometry.BuildEdgeList(path, settings, normal)!;
        Assert.Equal(2 * path.Count, edges.Edges.Count);
        // The two ends are left out, as they have a neighbour on one side only.
        for (int j = 1; j < path.Count - 1; j++)
        {
            foreach (Vector3 neighbour in new[] { path[j - 1], path[j + 1] })
            {
                Vector3 along = Vector3.Normalize(neighbour - path[j]);
                foreach (Vector3 edge in new[] { edges.Edges[2 * j], edges.Edges[2 * j + 1] })
                {
                    Vector3 offset = edge - path[j];
                    // Takes away the part of the offset that runs along the leg and leaves the
                    // distance square to it. At a right-angle joint of width 1 the edge point is
                    // 0.707 from the path point but 0.5 from either leg, and it is that 0.5 which
                    // keeps the ribbon's width even.
                    float distance = (offset - Vector3.Dot(offset, along) * along).Magnitude;
                    Assert.True(MathF.Abs(distance - settings.Width / 2f) < 1e-3f, $"{label}: joint {j} is {distance} from its leg");
                }
            }
        }
    }
}
