using Corvane.Engine.SceneGraph;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>An AR point fixed on the globe; the host sends a JSON array of them. Identified by <see cref="Id"/> alone.
/// Unlike the other records it carries no owning application or change times.</summary>
public sealed class CVGeoARPoint
{
    /// <summary>Point id; the identity when lists are merged.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Id of the AR asset placed at this point.</summary>
    [JsonProperty("asset")] public long AssetId;
    /// <summary>Latitude in degrees.</summary>
    [JsonProperty("lat")] public float Lat;
    /// <summary>Longitude in degrees.</summary>
    [JsonProperty("lon")] public float Lon;
    [JsonProperty("floor")] public long FloorId;
    /// <summary>Whole degrees added to the asset's turn about the up axis.</summary>
    [JsonProperty("heading")] public long Heading;
    [JsonProperty("range")] public float Range;
    /// <summary>Flag.</summary>
    [JsonProperty("active")] public int Active;
    /// <summary>Altitude of the point, a whole number.</summary>
    [JsonProperty("altitude")] public long Altitude;

    /// <summary>The scene object placed for this point at run time; not part of the JSON.</summary>
    [JsonIgnore] public SceneObject? GeoARPointObject;
}
