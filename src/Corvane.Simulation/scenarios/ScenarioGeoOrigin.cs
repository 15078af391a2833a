using Newtonsoft.Json;

namespace Corvane.Simulation.Scenarios;

/// <summary>Where on Earth the simulated world's origin lies: degrees and metres.</summary>
public sealed class ScenarioGeoOrigin
{
    [JsonProperty("latitude")] public double Latitude;

    [JsonProperty("longitude")] public double Longitude;

    [JsonProperty("altitude")] public double Altitude;
}
