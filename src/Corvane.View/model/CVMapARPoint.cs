using Corvane.Engine.SceneGraph;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>An AR point fixed in the plan; the host sends a JSON array of them. Identified by <see cref="Id"/> alone.</summary>
public sealed class CVMapARPoint
{
    /// <summary>Point id; the identity when lists are merged.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Id of the AR asset shown at this point.</summary>
    [JsonProperty("asset")] public long AssetId;
    /// <summary>Plan x in plan units.</summary>
    [JsonProperty("x")] public float X;
    /// <summary>Plan y in plan units.</summary>
    [JsonProperty("y")] public float Y;
    /// <summary>Floor of the point.</summary>
    [JsonProperty("floor")] public long FloorId;
    /// <summary>Degrees.</summary>
    [JsonProperty("roll")] public float Roll;
    /// <summary>Degrees.</summary>
    [JsonProperty("pitch")] public float Pitch;
    /// <summary>Degrees.</summary>
    [JsonProperty("yaw")] public float Yaw;
    [JsonProperty("range")] public float Range;
    /// <summary>Flag.</summary>
    [JsonProperty("active")] public int Active;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;

    /// <summary>The scene object placed for this point at run time; not part of the JSON.</summary>
    [JsonIgnore] public SceneObject? MapARPointObject;
}
