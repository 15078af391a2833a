using System.Text.Json;
using Corvane.Engine;
using Corvane.View.Host;

namespace Corvane.Desktop.Host;

/// <summary>The view's state as one line of JSON, for scripts and checks: the controller's records by id, its
/// flags, the building's state and the camera's position.</summary>
public static class HostStateDump
{
    public static string Describe(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = CVMainController.MainController;
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", world.Clock.FrameCount);
            if (c is null || !SceneObject.IsAlive(c))
            {
                json.WriteNull("controller");
            }
            else
            {
                json.WriteString("controller", c.GetType().Name);
                if (c.building is { } b) json.WriteNumber("building", b.Id);
                else json.WriteNull("building");
                var node = c.buildingNode;
                json.WriteBoolean("buildingPlaced", node is not null && node.IsBuildingPlaced);
                json.WriteBoolean("buildingShown", node is not null && node.SceneObject.ActiveInHierarchy);
                if (c.userPosition is { } p)
                {
                    json.WriteStartObject("userPosition");
                    json.WriteNumber("floor", p.FloorId);
                    json.WriteNumber("x", p.X);
                    json.WriteNumber("y", p.Y);
                    json.WriteEndObject();
                }
                else
                {
                    json.WriteNull("userPosition");
                }
                json.WriteNumber("routeSegments", c.routeInfos?.Count ?? 0);
                Ids(json, "mapARPoints", c.mapARPoints.Select(x => x.Id));
                Ids(json, "geoARPoints", c.geoARPoints.Select(x => x.Id));
                Ids(json, "mapARAssets", c.mapARAssets.Select(x => x.Id));
                Ids(json, "geoARAssets", c.geoARAssets.Select(x => x.Id));
                json.WriteNumber("mapARAssetJobs", c.mapARAssetJobs.Count);
                json.WriteNumber("geoARAssetJobs", c.geoARAssetJobs.Count);
                json.WriteBoolean("isLoadingMapARAssets", c.isLoadingMapARAssets);
                json.WriteBoolean("isLoadingGeoARAssets", c.isLoadingGeoARAssets);
                json.WriteBoolean("isPaused", c.isPaused);
                if (c.firstPersonCamera is { } camera)
                {
                    Vector3 at = camera.Transform.Position;
                    json.WriteStartArray("camera");
                    json.WriteNumberValue(Math.Round(at.X, 3));
                    json.WriteNumberValue(Math.Round(at.Y, 3));
                    json.WriteNumberValue(Math.Round(at.Z, 3));
                    json.WriteEndArray();
                }
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Ids(Utf8JsonWriter json, string name, IEnumerable<long> ids)
    {
        json.WriteStartArray(name);
        foreach (long id in ids) json.WriteNumberValue(id);
        json.WriteEndArray();
    }
}
