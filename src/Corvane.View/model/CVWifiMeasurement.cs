using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>One Wi-Fi reading of a fingerprint cell. Carried with the venue.</summary>
public sealed class CVWifiMeasurement
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("cell")] public long CellId;
    [JsonProperty("heading")] public float Heading;
    [JsonProperty("angle_number")] public int AngleNumber;
    [JsonProperty("rssi")] public float RSSI;
    [JsonProperty("variance")] public float Variance;
    [JsonProperty("m_x")] public float MX;
    [JsonProperty("m_y")] public float MY;
    [JsonProperty("m_z")] public float MZ;
    [JsonProperty("floor")] public long FloorId;
    [JsonProperty("bssid")] public string? BSSID;
    [JsonProperty("building")] public long BuildingId;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
