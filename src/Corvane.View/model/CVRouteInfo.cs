using System.Runtime.Serialization;
using Corvane.View.Scene;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>One route segment as the host computed it: plan points walked in order, the word for the manoeuvre at
/// its end, its length and the route length left from its start (both in metres). The route JSON is an array of
/// these in walking order.</summary>
public sealed class CVRouteInfo
{
    /// <summary>Angle of the manoeuvre as the host computed it; carried, never read.</summary>
    [JsonProperty("angle")] public int Angle;
    /// <summary>Word for the manoeuvre at the end of the segment, usually one of the <see cref="RouteDirection"/> names;
    /// any other word is carried as it is.</summary>
    [JsonProperty("direction")] public string? Direction;
    /// <summary>Length of this segment in metres.</summary>
    [JsonProperty("distance")] public float Distance;
    /// <summary>Length of the route from the start of this segment to the destination, in metres.</summary>
    [JsonProperty("total_distance")] public float TotalDistance;
    /// <summary>The segment's plan points in walking order. Never null after reading: an absent or null list reads
    /// as no points, and null entries are dropped.</summary>
    [JsonProperty("route")] public List<CVGraphPoint> Route = new();

    /// <summary>The route anchor of the segment's last point, made by the latest route drawing; null until then.</summary>
    [JsonIgnore] public CVRouteAnchor? End;

    /// <summary>True when every point of <see cref="Route"/> lies on <paramref name="floorId"/>; a segment without
    /// points counts as on every floor. Null entries are skipped.</summary>
    public bool pointsOnFloor(long floorId)
    {
        if (Route is null) return true;
        foreach (var point in Route)
        {
            if (point is not null && point.FloorId != floorId) return false;
        }
        return true;
    }

    [OnDeserialized]
    private void DropMissingPoints(StreamingContext context)
    {
        if (Route is null) Route = new();
        else Route.RemoveAll(point => point is null);
    }
}
