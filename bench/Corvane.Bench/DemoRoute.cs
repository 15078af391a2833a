using System.Text.Json.Nodes;

namespace Corvane.Bench;

/// <summary>Long routes over the demo venue's ground floor, as the host sends them.</summary>
internal static class DemoRoute
{
    /// <summary>The JSON of a route of <paramref name="points"/> points on the ground floor of the demo venue, in
    /// segments of <paramref name="perSegment"/>, each starting where the last ended; the last segment is the
    /// target's.</summary>
    public static string Json(int points, int perSegment)
    {
        var segments = new JsonArray();
        int segmentCount = points / perSegment;
        for (int s = 0; s < segmentCount; s++)
        {
            var route = new JsonArray();
            for (int i = 0; i < perSegment; i++)
            {
                int k = s * perSegment + i;
                route.Add(new JsonObject
                {
                    ["id"] = 5000 + k, ["floor"] = 101, ["x"] = 300 + k * 7 % 3800, ["y"] = 300 + k * 13 % 2400, ["building"] = 7,
                });
            }
            segments.Add(new JsonObject
            {
                ["angle"] = 90, ["direction"] = s == segmentCount - 1 ? "TARGET" : "LEFT", ["distance"] = 4.5,
                ["total_distance"] = 4.5 * (segmentCount - s), ["route"] = route,
            });
        }
        return segments.ToJsonString();
    }
}
