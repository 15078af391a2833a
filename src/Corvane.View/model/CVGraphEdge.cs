using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>An edge of the host's routing graph. Carried with the venue; routes are searched by the host.</summary>
public sealed class CVGraphEdge
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("connection_type")] public int ConnectionType;
    [JsonProperty("building")] public long BuildingId;
    [JsonProperty("first_point")] public long FirstPointId;
    [JsonProperty("second_point")] public long SecondPointId;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
