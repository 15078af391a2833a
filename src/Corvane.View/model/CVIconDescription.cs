using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>The description of an icon. Carried with the venue.</summary>
public sealed class CVIconDescription
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("icontype")] public long IconTypeId;
    [JsonProperty("description")] public string? Description;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
