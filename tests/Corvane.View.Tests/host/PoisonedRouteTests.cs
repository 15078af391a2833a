using System.Text.Json.Nodes;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Host;

/// <summary>A route the building cannot wholly place, or a venue that names a floor twice, must not cost the host
/// any later position: each floor change still stores the position and moves the marker and the camera.</summary>
public class PoisonedRouteTests
{
    private readonly HostScene scene = HostScene.Create();

    private CVMainController C => scene.Controller;

    // The demo route with one point of its second segment moved to a floor the venue does not have.
    private static string RouteWithPointOnFloor(long floor)
    {
        var route = JsonNode.Parse(DemoVenue.RouteJson)!.AsArray();
        route[1]!["route"]![1]!["floor"] = floor;
        return route.ToJsonString();
    }

    // The demo venue with its second floor's id given to the third as well.
    private static string VenueWithDuplicateFloorIds()
    {
        var venue = JsonNode.Parse(DemoVenue.VenueJson)!.AsObject();
        venue["floors"]![2]!["id"] = venue["floors"]![1]!["id"]!.GetValue<long>();
        return venue.ToJsonString();
    }

    // The venue, the route, and the floor the venue lacks: with the duplicate ids the route's third-floor points
    // have no floor to stand on.
    public static TheoryData<string, string, string, long> Poisons => new()
    {
        { "point on an unknown floor", DemoVenue.VenueJson, RouteWithPointOnFloor(999), 999 },
        { "duplicate floor ids", VenueWithDuplicateFloorIds(), DemoVenue.RouteJson, 103 },
    };

    [Theory]
    [MemberData(nameof(Poisons))]
    public void Later_positions_on_other_floors_move_the_marker_and_the_camera_each_time(string poison, string venue, string route, long missing)
    {
        C.UpdateBuilding(venue);
        C.UpdateRouteInfoPoints(route);
        C.UpdateUserPosition(HostJson.Position(101, 2000, 300));
        scene.World.Step();
        var marker = scene.Building.UserNode!.Transform;

        (long Floor, float X, float Y)[] walk = [(102, 3800, 660), (101, 2600, 1300), (102, 3000, 900), (101, 2000, 1300)];
        foreach (var (floor, x, y) in walk)
        {
            Vector3 before = marker.LocalPosition;
            C.UpdateUserPosition(HostJson.Position(floor, x, y));
            scene.World.Step();
            var expected = CVGeometryUtils.graphPointToScene(C.userPosition!, C.building!) + Vector3.Up * CVBuildingNode.EyeHeight;
            Assert.True((floor, x, y) == (C.userPosition!.FloorId, C.userPosition.X, C.userPosition.Y), poison);
            Assert.True(expected == scene.Camera.Transform.Position, $"{poison}: camera at {scene.Camera.Transform.Position}, not {expected}");
            Assert.NotEqual(before, marker.LocalPosition);
        }
        // One warning for the line over the model and one for the AR route, however many floor changes redraw it.
        var entries = scene.World.Log.Entries;
        Assert.DoesNotContain(entries, e => e.Level == LogLevel.Exception || e.Text.Contains("was not drawn"));
        string lacking = "floor " + missing;
        Assert.Single(entries, e => e.Level == LogLevel.Warning && e.Text.Contains("line over the model") && e.Text.Contains(lacking));
        Assert.Single(entries, e => e.Level == LogLevel.Warning && e.Text.Contains("AR route") && e.Text.Contains(lacking));
        Assert.True(scene.Route.Anchors.Count > 0, poison);
    }
}
