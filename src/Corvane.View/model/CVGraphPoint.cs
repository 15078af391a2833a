using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>A plan point: the user's position and the element of a route segment's point list. Example: {"id": 17, "floor": 3, "x": 81.5, "y": 24.0, "building": 2}.</summary>
public sealed class CVGraphPoint
{
    /// <summary>Point id.</summary>
    [JsonProperty("id")] public long Id;
    /// <summary>Id of the floor the point lies on.</summary>
    [JsonProperty("floor")] public long FloorId;
    /// <summary>Plan x in plan units.</summary>
    [JsonProperty("x")] public float X;
    /// <summary>Plan y in plan units.</summary>
    [JsonProperty("y")] public float Y;
    [JsonProperty("building")] public long BuildingId;
    // record tail: owning application, creation and change times, deletion flag
    [JsonProperty("application")] public long ApplicationId;
    [JsonProperty("created_at")] public long CreatedAt;
    [JsonProperty("updated_at")] public long UpdatedAt;
    [JsonProperty("deleted")] public int Deleted;
}
