using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>One storey of the venue. <see cref="Height"/> is in metres; <see cref="Z"/> and the outlines are in plan units.</summary>
public sealed class CVFloor
{
    /// <summary>Floor id, matched by CVBuilding.findFloorById.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Flag.</summary>
    [JsonProperty("active")] public int Active;
    /// <summary>Flag.</summary>
    [JsonProperty("visible")] public int Visible;
    [JsonProperty("building")] public long BuildingId;
    [JsonProperty("name")] public string? Name;
    [JsonProperty("number")] public int Number;
    /// <summary>Floor number shown on the floor label, also the name of the floor's scene objects.</summary>
    [JsonProperty("number2")] public int Number2;
    /// <summary>Storey height in metres: storeys are stacked this far apart and the walls rise to it.</summary>
    [JsonProperty("height")] public int Height;
    /// <summary>SVG path data of the floor outline (the slab).</summary>
    [JsonProperty("svg_background")] public string? SvgBackground;
    /// <summary>SVG path data of the walls.</summary>
    [JsonProperty("svg_foreground")] public string? SvgForeground;
    [JsonProperty("image")] public string? Image;
    [JsonProperty("image_x")] public float ImageX;
    [JsonProperty("image_y")] public float ImageY;
    [JsonProperty("image_width")] public float ImageWidth;
    [JsonProperty("image_height")] public float ImageHeight;
    [JsonProperty("image_alpha")] public int ImageAlpha;
    [JsonProperty("image_preserve")] public int ImagePreserve;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
    /// <summary>Floor elevation in plan units: the height of plan points on this floor.</summary>
    [JsonProperty("z")] public float Z;
}
