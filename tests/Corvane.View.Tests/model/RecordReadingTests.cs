/*
 * Checks which record texts the reader refuses and what it leaves behind when it accepts nulls or
 * unknown keys. Refusal tests call JsonText.TryRead directly, because RecordJson would turn the
 * expected failure into a failed test; accepting tests go through RecordJson. The same text with
 * nulls is read under both null settings to show the difference.
 */
using Corvane.Engine.Json;
using Corvane.View.Model;

namespace Corvane.View.Tests.Model;

/// <summary>How record text fails or gives way: wrong kinds and the null text fail whole, nulls follow the
/// null setting, and non-finite numbers never get in.</summary>
public class RecordReadingTests
{
    [Theory]
    [InlineData("{\"mscale\":\"abc\"}")]
    [InlineData("{\"mscale\":\"100\"}")]
    [InlineData("{\"floors\":{}}")]
    [InlineData("{\"id\":true}")]
    [InlineData("{\"mscale\":true}")]
    [InlineData("{\"name\":5}")]
    [InlineData("{\"floors\":[{\"height\":2.5}]}")]
    [InlineData("{\"floors\":[{\"z\":NaN}]}")]
    [InlineData("{\"mscale\":Infinity}")]
    [InlineData("{\"mscale\":1e39}")]
    [InlineData("{\"cells\":[{\"beacon_measurements\":[{\"rssi\":\"-60\"}]}]}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"id\":7")]
    public void WrongTextFailsUnderEitherNullSetting(string json)
    {
        // Both settings must refuse these texts, since none fails because of a null in a field.
        // There is no conversion between kinds: a quoted "100" is not taken as a number, nor is
        // 2.5 rounded for a floor's height. A record started but not closed fails too, and leaves
        // no half-filled object.
        foreach (var nulls in new[] { NullHandling.Ignore, NullHandling.Fail })
        {
            Assert.False(JsonText.TryRead(json, nulls, out CVBuilding? building, out string error), json);
            Assert.Null(building);
            Assert.NotEmpty(error);
        }
    }

    [Theory]
    [InlineData("[{\"id\":1,\"heading\":12.5}]")]   // whole degrees
    [InlineData("[{\"id\":1,\"altitude\":\"3\"}]")]
    [InlineData("[{\"id\":1,\"lat\":NaN}]")]
    [InlineData("{\"id\":1}")]                     // one object where the command sends a list
    public void GeoArPointListsFailOnWrongKinds(string json)
    {
        // Reading under Ignore is enough here, as none of the texts contains a null.
        Assert.False(JsonText.TryRead(json, NullHandling.Ignore, out List<CVGeoARPoint>? _, out _));
    }

    [Theory]
    [InlineData("[{\"id\":1,\"x\":NaN}]")]
    [InlineData("[{\"id\":1,\"active\":true}]")]
    [InlineData("[{\"id\":1,\"asset\":1.5}]")]
    [InlineData("{\"id\":1}")]
    public void MapArPointListsFailOnWrongKinds(string json)
    {
        Assert.False(JsonText.TryRead(json, NullHandling.Ignore, out List<CVMapARPoint>? _, out _));
    }

    /// <summary>
    /// Nulls stand in each kind of place: a text, a number, a whole list, an entry of a list and
    /// the fields of a nested record.
    /// </summary>
    private const string WithNulls =
        "{\"id\":7,\"name\":null,\"mscale\":null,\"floors\":[null,{\"id\":2,\"z\":null,\"svg_background\":null}],\"rooms\":null}";

    [Fact]
    public void IgnoredNullsLeaveDefaultsAndNullEntriesAreSkipped()
    {
        var building = RecordJson.Read<CVBuilding>(WithNulls, NullHandling.Ignore);

        Assert.Equal(7, building.Id);
        Assert.Null(building.Name);
        Assert.Equal(0f, building.Mscale);
        Assert.Null(building.Rooms);
        // The null entry stays in the list and counts, so code that walks Floors has to step over
        // it as findFloorById does.
        Assert.Equal(2, building.Floors!.Count);
        Assert.Equal(0f, building.findFloorById(2)!.Z);
    }

    [Fact]
    public void NullsFailTheWholeTextWhenNotIgnored()
    {
        Assert.False(JsonText.TryRead(WithNulls, NullHandling.Fail, out CVBuilding? building, out string error));
        Assert.Null(building);
        // The message names a key at fault; name holds the first null in the text.
        Assert.Contains("name", error);
    }

    [Fact]
    public void NullRouteUnderIgnoreReadsAsNoPoints()
    {
        var segments = RecordJson.Read<List<CVRouteInfo>>(
            "[{\"direction\":\"UP\",\"route\":null},null,{\"route\":[null,{\"id\":4}]}]", NullHandling.Ignore);

        // Nulls are treated differently at the two levels: the outer list keeps its null as
        // segments[1], while a segment drops null points from its own Route, leaving just the
        // point with id 4.
        Assert.Empty(segments[0].Route);
        Assert.Null(segments[1]);
        Assert.Equal(4, Assert.Single(segments[2].Route).Id);
        Assert.False(JsonText.TryRead("[{\"route\":null}]", NullHandling.Fail, out List<CVRouteInfo>? _, out _));
    }

    [Fact]
    public void UnknownKeysAreSkippedAndLetterCaseIsKept()
    {
        // The unknown colour holds an object with an array inside, so skipping it must pass over
        // the whole nested value and carry on with the next key.
        var point = RecordJson.Read<CVGraphPoint>("{\"id\":17,\"floor\":3,\"x\":81.5,\"y\":24.0,\"building\":2,\"colour\":{\"a\":[1]},\"Type\":9}");

        Assert.Equal((17L, 3L, 81.5f, 24f, 2L), (point.Id, point.FloorId, point.X, point.Y, point.BuildingId));
    }
}
