using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>A coloured polygon of a floor, as SVG path data. Carried with the venue.</summary>
public sealed class CVPolygon
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("floor")] public long FloorId;
    /// <summary>SVG path data, in plan units.</summary>
    [JsonProperty("svg")] public string? Svg;
    /// <summary>HTML colour.</summary>
    [JsonProperty("color")] public string? Color;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
