using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>One storey of the venue: its slab outline and its walls as SVG path data in plan units, and its height
/// in metres. Storeys stand on one another in list order.</summary>
public sealed class ScenarioFloor
{
    [JsonProperty("id")] public long Id;

    [JsonProperty("height")] public float Height;

    [JsonProperty("svg_background")] public string? SvgBackground;

    [JsonProperty("svg_foreground")] public string? SvgForeground;
}
