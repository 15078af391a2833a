using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>An icon placed on a floor. Carried with the venue.</summary>
public sealed class CVIcon
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("floor")] public long FloorId;
    [JsonProperty("x")] public float X;
    [JsonProperty("y")] public float Y;
    [JsonProperty("scale")] public float Scale;
    [JsonProperty("icondescription")] public long IconDescriptionId;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
