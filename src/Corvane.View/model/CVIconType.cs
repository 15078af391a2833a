using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>The kind of an icon with its foreground and background pictures. Carried with the venue.</summary>
public sealed class CVIconType
{
    [JsonProperty("id")] public long Id;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("svg_foreground")] public string? SvgForeground;
    [JsonProperty("svg_foreground_color")] public string? SvgForegroundColor;
    [JsonProperty("svg_background")] public string? SvgBackground;
    [JsonProperty("svg_background_color")] public string? SvgBackgroundColor;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
