using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>The part of a venue the simulated world is built from: plan units a metre and the floors.</summary>
public sealed class ScenarioVenue
{
    [JsonProperty("mscale")] public float Mscale;

    [JsonProperty("floors")] public List<ScenarioFloor>? Floors;
}
