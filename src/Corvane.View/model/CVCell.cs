using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>A fingerprint cell of a floor with the radio measurements taken in it. Carried with the venue.</summary>
public sealed class CVCell
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("floor")] public long FloorId;
    [JsonProperty("x")] public float X;
    [JsonProperty("y")] public float Y;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
    [JsonProperty("beacon_measurements")] public List<CVBeaconMeasurement>? BeaconMeasurements;
    [JsonProperty("wifi_measurements")] public List<CVWifiMeasurement>? WifiMeasurements;
}
