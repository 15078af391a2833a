using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>A room of a floor: its outline as SVG path data, its colours and its label box. Carried with the venue.</summary>
public sealed class CVRoom
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("floor")] public long FloorId;
    [JsonProperty("owner")] public long OwnerId;
    /// <summary>SVG path data of the room, in plan units.</summary>
    [JsonProperty("svg")] public string? Svg;
    [JsonProperty("selected_color")] public string? SelectedColor;
    [JsonProperty("unselected_color")] public string? UnSelectedColor;
    [JsonProperty("label_color")] public string? LabelColor;
    [JsonProperty("cx")] public float Cx;
    [JsonProperty("cy")] public float Cy;
    [JsonProperty("width")] public float Width;
    [JsonProperty("height")] public float Height;
    [JsonProperty("rotation")] public float Rotation;
    [JsonProperty("average_rating")] public float AverageRating;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
