/*
 * Checks how CVRouteInfo segments come out of JSON and what they answer about their points.
 * Reading leaves a usable Route list whatever the text held, and pointsOnFloor and End work from
 * that list. The direction stays plain text in the segment and becomes a RouteDirection only when
 * it is parsed, so the enum's names and numbers are checked apart from the reading.
 */
using Corvane.Engine.Json;
using Corvane.View.Model;

namespace Corvane.View.Tests.Model;

public class CVRouteInfoTests
{
    [Theory]
    [InlineData("{\"direction\":\"LEFT\"}")]
    [InlineData("{\"direction\":\"LEFT\",\"route\":null}")]
    [InlineData("{\"direction\":\"LEFT\",\"route\":[]}")]
    [InlineData("{\"direction\":\"LEFT\",\"route\":[null,null]}")]
    public void AbsentNullOrEmptyRouteReadsAsNoPoints(string json)
    {
        var segment = RecordJson.Read<CVRouteInfo>(json, NullHandling.Ignore);

        Assert.NotNull(segment.Route);
        Assert.Empty(segment.Route);
        // With no points there is none on another floor, so the answer is true for a floor the
        // segment never mentions.
        Assert.True(segment.pointsOnFloor(5));
        Assert.Null(segment.End);
    }

    [Fact]
    public void NullPointsAreDroppedAndTheRestKeepWalkingOrder()
    {
        var segment = RecordJson.Read<CVRouteInfo>(
            "{\"route\":[{\"id\":1,\"floor\":5},null,{\"id\":2,\"floor\":5}]}", NullHandling.Ignore);

        Assert.Equal(new long[] { 1, 2 }, segment.Route.Select(p => p.Id));
    }

    [Theory]
    [InlineData("[{\"floor\":5},{\"floor\":5}]", 5, true)]
    [InlineData("[{\"floor\":5},{\"floor\":5}]", 6, false)]
    [InlineData("[{\"floor\":5},{\"floor\":6}]", 5, false)]   // a staircase segment is on no floor
    [InlineData("[{\"floor\":5},{\"floor\":6}]", 6, false)]
    [InlineData("[]", 6, true)]
    public void PointsOnFloorNeedsEveryPointOnTheFloor(string points, long floor, bool expected)
    {
        var segment = RecordJson.Read<CVRouteInfo>("{\"route\":" + points + "}");

        Assert.Equal(expected, segment.pointsOnFloor(floor));
    }

    // Segments are read by the general reader (they tidy their point list after reading), so its rules are checked
    // here: the kinds of values, non-finite numbers, and strict JSON syntax.
    [Theory]
    [InlineData("[{\"distance\":NaN}]")]
    [InlineData("[{\"total_distance\":1e39}]")]
    [InlineData("[{\"route\":[{\"x\":Infinity}]}]")]
    [InlineData("[{\"angle\":12.5}]")]
    [InlineData("[{\"angle\":true}]")]
    [InlineData("[{\"direction\":5}]")]
    [InlineData("[{\"route\":{}}]")]
    [InlineData("[{\"route\":[{\"floor\":\"3\"}]}]")]
    [InlineData("{\"direction\":\"UP\"}")]
    [InlineData("[] []")]
    [InlineData("[{\"distance\":010}]")]                 // leading zeros: not JSON, and not to be read as octal 8
    [InlineData("[{\"distance\":0x10}]")]
    [InlineData("[{\"distance\":.5}]")]
    [InlineData("[{'direction':'UP'}]")]
    [InlineData("[{direction:\"UP\"}]")]
    [InlineData("[{\"direction\":\"UP\",}]")]
    [InlineData("[{\"direction\":\"UP\"},]")]
    [InlineData("[/* first */{\"direction\":\"UP\"}]")]
    [InlineData("null")]
    public void WrongSegmentTextFailsUnderEitherNullSetting(string json)
    {
        // The outcome must not depend on the null setting. Even the bare null text fails under
        // Ignore, which covers nulls inside the text and not the text as a whole. The number 1e39
        // is valid JSON but lies beyond the float range of about 3.4e38, so it is refused and does
        // not turn into infinity.
        foreach (var nulls in new[] { NullHandling.Ignore, NullHandling.Fail })
        {
            Assert.False(JsonText.TryRead(json, nulls, out List<CVRouteInfo>? segments, out string error), json);
            Assert.Null(segments);
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void UnknownDirectionWordsAreCarriedAsTheyAre()
    {
        var segments = RecordJson.Read<List<CVRouteInfo>>(
            "[{\"direction\":\"left\"},{\"direction\":\"SIDEWAYS\"},{\"direction\":\"TARGET\",\"angle\":30}]");

        // Reading does not check the word against the enum, so a caller must expect a direction
        // that RouteDirection does not know.
        Assert.Equal(new[] { "left", "SIDEWAYS", "TARGET" }, segments.Select(s => s.Direction));
        // The lookup by name minds letter case, so "left" is not LEFT.
        Assert.False(Enum.IsDefined(typeof(RouteDirection), "left"));
        Assert.Equal(7, (int)Enum.Parse<RouteDirection>(segments[2].Direction!));
    }

    [Fact]
    public void DirectionNumbersAreThePointerTableIndices()
    {
        // The order of the enum is part of its contract. A number without a name would print as
        // digits, such as "7", and fail the comparison, so removing or moving a member shows here.
        Assert.Equal(
            new[] { "RIGHT", "LEFT", "FORWARD", "BACKWARD", "UP", "DOWN", "TURN", "TARGET" },
            Enumerable.Range(0, 8).Select(i => ((RouteDirection)i).ToString()));
    }
}
