/*
 * Checks CVBuilding as read from JSON: the defaults left by absent keys, the floor lookup by id
 * and the parsing of the tint colour. Colours are compared through FloatTolerance, as their
 * channels are fractions of 255.
 */
using Corvane.Engine.Json;
using Corvane.View.Model;

namespace Corvane.View.Tests.Model;

public class CVBuildingTests
{
    [Fact]
    public void FloorsOnlyVenueLeavesEverythingElseAtDefaults()
    {
        var building = RecordJson.Read<CVBuilding>("{\"floors\":[{\"id\":4}]}");

        Assert.Equal(4, Assert.Single(building.Floors!).Id);
        foreach (var field in typeof(CVBuilding).GetFields())
        {
            if (field.Name == nameof(CVBuilding.Floors)) continue;
            object? value = field.GetValue(building);
            // Reflection gives each field its type's default, zero for value types and null for
            // the rest, so a newly added field is checked without a change here.
            object? fallback = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.True(Equals(fallback, value), $"{field.Name} is {value}");
        }
    }

    [Fact]
    public void FindFloorByIdReturnsTheFirstMatchAndSkipsNullEntries()
    {
        var building = RecordJson.Read<CVBuilding>(
            "{\"floors\":[null,{\"id\":2,\"name\":\"first\"},{\"id\":3},{\"id\":2,\"name\":\"second\"}]}",
            NullHandling.Ignore);

        Assert.Equal("first", building.findFloorById(2)!.Name);
        Assert.Equal(3, building.findFloorById(3)!.Id);
        Assert.Null(building.findFloorById(9));
        Assert.Null(new CVBuilding().findFloorById(2));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#2E7DFF", 46f / 255f, 125f / 255f, 1f, 1f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("#FF80000", 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("orange-ish", 0f, 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f, 0f)]
    public void TintColourParsesHashAndSixDigits(string? text, float r, float g, float b, float a)
    {
        // Each pair of digits is one channel over 255: 80 is 128, hence 128/255, and a good text
        // gets alpha 1. A text that does not parse gives zero in all four channels, alpha
        // included.
        var colour = new CVBuilding { MapInterfaceTintColor = text }.getMapInterfaceTintColor();

        Assert.Equal(new[] { r, g, b, a }, new[] { colour.R, colour.G, colour.B, colour.A }, new FloatTolerance(1e-6f));
    }
}
