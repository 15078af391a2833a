/*
 * Covers the static geometry helpers: placing plan points in the building's scene frame, the
 * errors for points that cannot be placed, and small vector and angle functions. Graph points and
 * map AR points go through the same cases side by side, because both must land in the same place
 * and fail for the same inputs.
 */
using System.Globalization;
using Corvane.Engine.Maths;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class GeometryUtilsTests
{
    /// <summary>
    /// Floor 1 stays at height 0 and the tests use floor 2, so a lookup that took the first floor
    /// instead of matching the id would give a wrong height.
    /// </summary>
    private static CVBuilding Building(float mscale, float z = 0f) => new()
    {
        Mscale = mscale,
        Floors = new List<CVFloor> { new() { Id = 1, Z = 0f }, new() { Id = 2, Z = z } },
    };

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// Each coordinate is divided by mscale: in the second row y 50, z 300 and x 100 over 100
    /// become (0.5, 3, 1).
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 0f, 10f, 5f, 0f, 10f)]      // plan y runs along scene x, plan x along scene z
    [InlineData(100f, 50f, 300f, 100f, 0.5f, 3f, 1f)]  // floor z lifts every point on it
    [InlineData(-40f, 25f, -250f, 50f, 0.5f, -5f, -0.8f)]
    public void PlanPointsMapIntoTheBuildingFrame(float x, float y, float z, float mscale, float ex, float ey, float ez)
    {
        var building = Building(mscale, z);

        var graph = CVGeometryUtils.graphPointToScene(new CVGraphPoint { FloorId = 2, X = x, Y = y }, building);
        var map = CVGeometryUtils.mapARPointToScene(new CVMapARPoint { FloorId = 2, X = x, Y = y }, building);

        AssertNear(new Vector3(ex, ey, ez), graph);
        // Zero tolerance: both point types must give exactly the same position.
        AssertNear(graph, map, 0f);
    }

    /// <summary>
    /// Each row spoils one thing and ends with a fragment of the expected message. In the last row
    /// the inputs are finite and the scale is positive, but 1e30 / 1e-30 is 1e60, beyond the range
    /// of a float.
    /// </summary>
    public static TheoryData<string, CVBuilding, long, float, float, string> Unplaceable() => new()
    {
        { "unknown floor", Building(10f), 9, 1f, 1f, "floor 9" },
        { "no floors", new CVBuilding { Mscale = 10f }, 2, 1f, 1f, "floor 2" },
        { "mscale 0", Building(0f), 2, 1f, 1f, "mscale is 0" },
        { "mscale negative", Building(-100f), 2, 1f, 1f, "mscale is -100" },
        { "mscale NaN", Building(float.NaN), 2, 1f, 1f, "mscale is NaN" },
        { "mscale infinite", Building(float.PositiveInfinity), 2, 1f, 1f, "mscale is Infinity" },
        { "x NaN", Building(10f), 2, float.NaN, 1f, "not a finite number" },
        { "y infinite", Building(10f), 2, 1f, float.NegativeInfinity, "not a finite number" },
        { "floor z infinite", Building(10f, float.PositiveInfinity), 2, 1f, 1f, "not a finite number" },
        { "overflow", Building(1e-30f), 2, 1e30f, 1f, "overflows" },
    };

    [Theory]
    [MemberData(nameof(Unplaceable))]
    public void UnplaceablePointsFailWithAClearError(string name, CVBuilding building, long floor, float x, float y, string message)
    {
        var graph = Assert.Throws<ArgumentException>(() =>
            CVGeometryUtils.graphPointToScene(new CVGraphPoint { Id = 17, FloorId = floor, X = x, Y = y }, building));
        var map = Assert.Throws<ArgumentException>(() =>
            CVGeometryUtils.mapARPointToScene(new CVMapARPoint { Id = 18, FloorId = floor, X = x, Y = y }, building));

        Assert.Contains(message, graph.Message);
        Assert.Contains("plan point 17", graph.Message);
        Assert.Contains("map AR point 18", map.Message);
        // The name just labels the row in the test list.
        Assert.NotEmpty(name);
    }

    [Theory]
    [InlineData("de-DE")]   // decimal comma
    [InlineData("sv-SE")]   // decimal comma and a U+2212 minus sign, also for whole numbers
    public void ErrorTextsAndReadNumbersIgnoreTheUserCulture(string culture)
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails; otherwise later tests on that thread would inherit it.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // A negative scale is read without complaint and is rejected only when a point is
            // placed. The value -0.5 tries the minus sign and the decimal point together.
            var building = Tests.Model.RecordJson.Read<CVBuilding>("{\"mscale\":-0.5,\"floors\":[{\"id\":2,\"z\":12.5}]}");
            var point = Tests.Model.RecordJson.Read<CVGraphPoint>("{\"id\":-17,\"floor\":2,\"x\":81.5,\"y\":24.25}");

            Assert.Equal((81.5f, 24.25f, 12.5f), (point.X, point.Y, building.Floors![0].Z));
            var error = Assert.Throws<ArgumentException>(() => CVGeometryUtils.graphPointToScene(point, building));
            Assert.Contains("plan point -17 ", error.Message);
            Assert.Contains("mscale is -0.5,", error.Message);

            point.FloorId = -3;
            // The scale is still -0.5 here, yet the error is about the floor, so the floor lookup
            // comes before the scale check.
            error = Assert.Throws<ArgumentException>(() => CVGeometryUtils.graphPointToScene(point, building));
            Assert.Contains("floor -3 (", error.Message);
            Assert.Contains("floor ids are 2", error.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// On the segment from x = 0 to x = 4 the rows project to fractions 1.25, -0.75 and 0.375; the
    /// first two are clamped to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 0f, 4f, 0f, 0f)]    // beyond b gives b
    [InlineData(-3f, 2f, 0f, 0f, 0f, 0f)]   // before a gives a
    [InlineData(1.5f, -2f, 7f, 1.5f, 0f, 0f)]
    public void ClosestPointIsClampedToTheSegment(float px, float py, float pz, float ex, float ey, float ez)
    {
        var a = Vector3.Zero;
        var b = new Vector3(4f, 0f, 0f);

        AssertNear(new Vector3(ex, ey, ez), CVGeometryUtils.closestPointOnSegment(a, b, new Vector3(px, py, pz)));
    }

    [Fact]
    public void ClosestPointOnAPointLikeSegmentIsItsStart()
    {
        var a = new Vector3(1f, 2f, 3f);

        Assert.Equal(a, CVGeometryUtils.closestPointOnSegment(a, a, new Vector3(9f, 9f, 9f)));
        // The end is about a millionth from the start, and the point projects far past it. Plain
        // clamping would give the end, so getting the start shows that very short segments count
        // as points.
        Assert.Equal(a, CVGeometryUtils.closestPointOnSegment(a, a + new Vector3(1e-6f, 0f, 0f), new Vector3(9f, 9f, 9f)));
    }

    /// <summary>
    /// Negative input gives its remainder plus 360: -390 leaves -30 and becomes 330. A negative
    /// multiple of 360 therefore gives 360 while 0 and positive multiples give 0, so callers can
    /// meet both ends of the range.
    /// </summary>
    [Theory]
    [InlineData(-360f, 360f)]
    [InlineData(360f, 0f)]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(-720f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(45.5f, 45.5f)]
    [InlineData(-390f, 330f)]
    public void Wrap360(float degrees, float expected)
    {
        Assert.Equal(expected, CVGeometryUtils.wrap360(degrees), 4);
    }

    [Fact]
    public void AverageIsThePlainMean()
    {
        // The mean ignores wrap-around: 359 and 1 give 180, not 0. An empty list gives NaN instead
        // of throwing.
        Assert.Equal(180f, CVGeometryUtils.average(new List<float> { 359f, 1f }));
        Assert.Equal(2f, CVGeometryUtils.average(new[] { 1f, 2f, 3f }));
        Assert.True(float.IsNaN(CVGeometryUtils.average(Array.Empty<float>())));
    }

    [Fact]
    public void SmallConversions()
    {
        Assert.Equal(180f, CVGeometryUtils.radToDeg(MathF.PI), 4);
        Assert.Equal(-90f, CVGeometryUtils.radToDeg(-MathF.PI / 2f), 4);
        // The height y is dropped and z becomes the second component.
        Assert.Equal(new Vector2(1f, 3f), CVGeometryUtils.toPlanar(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 7f, 3f), CVGeometryUtils.withHeight(new Vector3(1f, 2f, 3f), 7f));
    }
}
