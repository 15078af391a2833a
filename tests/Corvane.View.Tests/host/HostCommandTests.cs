/*
 * Sends host commands to the main controller as JSON text and checks what each one changes in the
 * scene. The tests share one pattern: load data through the Update commands, step the world where
 * work waits for a frame, then compare the controller, camera, route and building node with what
 * was there before. Bad texts must leave the state untouched and log an error. A change of floor,
 * repeated DrawBuilding calls and Reset are followed through to the objects they move, draw or
 * replace.
 */
using System.Text;
using Corvane.Engine.Json;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;
using Corvane.View.Host;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Host;

public class HostCommandTests
{
    private readonly HostScene scene = HostScene.Create();

    private CVMainController C => scene.Controller;

    /// <summary>
    /// Fills the state before a bad text is sent, so that a command which cleared or replaced
    /// something would show up in the comparison.
    /// </summary>
    private void LoadDemo()
    {
        C.UpdateBuilding(DemoVenue.VenueJson);
        C.UpdateRouteInfoPoints(DemoVenue.RouteJson);
        C.UpdateUserPosition(DemoVenue.UserPositionJson);
        C.UpdateMapARPoints(HostJson.MapPoints(1, 2));
        C.UpdateGeoARPoints(HostJson.GeoPoints(3));
    }

    // What a command could change, by identity and value.
    private static string State(CVMainController c)
    {
        // Each id is joined with an identity hash, so replacing a point by a new object with the
        // same id still counts as a change.
        static string Ids<T>(IEnumerable<T> items, Func<T, long> id) =>
            string.Join(",", items.Select(i => id(i) + "#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(i)));
        var text = new StringBuilder();
        text.Append("building ").Append(c.building?.GetHashCode()).Append(" user ").Append(c.userPosition?.GetHashCode())
            .Append(" route ").Append(c.routeInfos?.GetHashCode())
            .Append(" map ").Append(Ids(c.mapARPoints, p => p.Id)).Append(" geo ").Append(Ids(c.geoARPoints, p => p.Id))
            .Append(" in ").Append(c.incomingMapARPoints?.GetHashCode()).Append('/').Append(c.incomingGeoARPoints?.GetHashCode())
            .Append('/').Append(c.incomingMapARAssets?.GetHashCode()).Append('/').Append(c.incomingGeoARAssets?.GetHashCode())
            .Append(" jobs ").Append(c.mapARAssetJobs.Count).Append('/').Append(c.geoARAssetJobs.Count)
            .Append(" loading ").Append(c.isLoadingMapARAssets).Append('/').Append(c.isLoadingGeoARAssets)
            .Append(" camera ").Append(c.firstPersonCamera!.Transform.Position)
            .Append(" node ").Append(c.buildingNode!.Building?.GetHashCode()).Append('/').Append(c.buildingNode.RouteInfos?.GetHashCode());
        return text.ToString();
    }

    /// <summary>
    /// Seven commands times ten texts give 70 cases. Some texts are broken JSON, others are well
    /// formed but of the wrong shape or type: {"id": true} is no list for a command that reads one,
    /// and has the wrong kind of id for one that reads a single object.
    /// </summary>
    public static TheoryData<string, string> BadTexts()
    {
        string[] commands =
        [
            "UpdateBuilding", "UpdateUserPosition", "UpdateRouteInfoPoints", "UpdateGeoARPoints", "UpdateMapARPoints",
            "UpdateGeoARAssets", "UpdateMapARAssets",
        ];
        string[] texts = ["null", "", "{", "[{\"id\": 1}", "{\"id\": true}", "[{\"id\": \"one\", \"angle\": \"one\", \"direction\": 5}]", "[null]", "{} {}", "[1]",
            new string('[', 300) + new string(']', 300)]; // deeper than the reader's depth limit
        var data = new TheoryData<string, string>();
        foreach (string command in commands)
            foreach (string text in texts)
                data.Add(command, text);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_does_not_read_changes_nothing_and_is_logged(string command, string text)
    {
        LoadDemo();
        string before = State(C);
        // Cleared so that the error found below can only come from this command and not from
        // loading the demo.
        scene.World.Log.Clear();
        // The method is called by name through reflection. An exception leaving the command would
        // come out of Invoke and fail the test, so the command has to catch the read error itself
        // and log it.
        typeof(CVMainController).GetMethod(command)!.Invoke(C, [text]);
        Assert.Equal(before, State(C));
        Assert.True(scene.World.Log.Contains(LogLevel.Error, command + ": the text was not read"),
            string.Join("\n", scene.World.Log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void On_ios_nulls_are_skipped_instead_of_failing()
    {
        // With Ignore, a null list element is left out and a null member keeps its default, so
        // record 3 survives its null x. Under the setting the other tests run with, [null] is
        // refused as a whole.
        C.jsonSettings = NullHandling.Ignore;
        C.UpdateMapARPoints("[null, {\"id\": 3, \"x\": null}]");
        Assert.Equal([3L], C.mapARPoints.Select(p => p.Id));
        C.UpdateMapARAssets("[null, {\"id\": 4, \"uuid\": null}]");
        Assert.Equal([4L], C.mapARAssetJobs.Select(j => j.Asset.Id));
    }

    [Fact]
    public void Only_a_change_of_floor_moves_the_camera_and_draws_the_route()
    {
        C.UpdateBuilding(DemoVenue.VenueJson);
        C.UpdateRouteInfoPoints(DemoVenue.RouteJson);
        var building = C.building!;
        var start = scene.Camera.Transform.Position;
        var child = scene.Route.RouteNodeChild!;

        // This is the first position, with no earlier floor to differ from, so it is stored
        // without moving the camera or drawing the route.
        C.UpdateUserPosition(HostJson.Position(101, 2000, 300));
        scene.World.Step();
        Assert.Equal(start, scene.Camera.Transform.Position);
        Assert.Equal(0, child.ChildCount);
        Assert.Empty(scene.Route.Anchors);

        var upstairs = JsonText.Read<Corvane.View.Model.CVGraphPoint>(HostJson.Position(103, 3800, 660), NullHandling.Fail);
        C.UpdateUserPosition(HostJson.Position(103, 3800, 660));
        scene.World.Step();
        // At the point, a standing user's eyes above its floor.
        Vector3 eyes = CVGeometryUtils.graphPointToScene(upstairs, building) + Vector3.Up * CVBuildingNode.EyeHeight;
        Assert.True(eyes == scene.Camera.Transform.Position, scene.Camera.Transform.Position.ToString());
        Assert.Equal(1, child.ChildCount);
        var line = child.GetChild(0).SceneObject;
        // Each point of each route section gets one anchor, so the total is the sum of the section
        // lengths.
        Assert.Equal(C.routeInfos!.Sum(s => s.Route.Count), scene.Route.Anchors.Count);
        Assert.Equal(103, C.userPosition!.FloorId);

        var moved = scene.Camera.Transform.Position;
        // Same floor, new place: the position is stored, but the camera stays and the line is the
        // very same object, which shows that the route was not drawn again.
        C.UpdateUserPosition(HostJson.Position(103, 2000, 1300));
        scene.World.Step();
        Assert.Equal(moved, scene.Camera.Transform.Position);
        Assert.Same(line, child.GetChild(0).SceneObject);
        Assert.Equal(1300f, C.userPosition!.Y);
    }

    [Fact]
    public void A_floor_change_before_any_building_only_stores_the_position()
    {
        C.UpdateRouteInfoPoints(DemoVenue.RouteJson);
        var start = scene.Camera.Transform.Position;
        // The floor changes from 101 to 103 as in the test above, but without a building there is
        // nothing to turn a plan point into a scene position, so camera and route stay as they
        // are.
        C.UpdateUserPosition(HostJson.Position(101, 2000, 300));
        C.UpdateUserPosition(HostJson.Position(103, 3800, 660));
        Assert.Equal(start, scene.Camera.Transform.Position);
        Assert.Equal(103, C.userPosition!.FloorId);
        Assert.Empty(scene.Route.Anchors);
    }

    [Fact]
    public void Drawing_three_times_places_hides_and_shows_at_the_placer()
    {
        C.UpdateBuilding(DemoVenue.VenueJson);
        var node = scene.Building;
        scene.Geo.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        // No placerTransform is set yet, so the first draw takes its position from the template.
        scene.PlacerTemplate.Transform.Position = new Vector3(1f, 0f, 2f);
        scene.PlacerTemplate.Transform.Rotation = Quaternion.Euler(10f, 45f, 0f);

        C.DrawBuilding();
        Assert.True(node.IsBuildingPlaced);
        Assert.True(node.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 2f), node.Transform.Position);
        // North heading plus 180 about up; the placer's own tilt about x is kept, its turn about up is not.
        Assert.True(Quaternion.Euler(10f, 210f, 0f) == node.Transform.Rotation, node.Transform.EulerAngles.ToString());
        var placedRotation = node.Transform.Rotation;

        C.DrawBuilding();
        Assert.False(node.SceneObject.ActiveSelf);

        var placer = new SceneObject("Placer");
        placer.Transform.Position = new Vector3(4f, 0.5f, 5f);
        C.placerTransform = placer.Transform;
        // The third call shows the model again and moves it to the new placer, but keeps the
        // rotation worked out at the first placement.
        C.DrawBuilding();
        Assert.True(node.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0.5f, 5f), node.Transform.Position);
        Assert.True(placedRotation == node.Transform.Rotation);
    }

    [Fact]
    public void A_destroyed_placer_places_the_model_as_if_there_were_none()
    {
        C.UpdateBuilding(DemoVenue.VenueJson);
        scene.PlacerTemplate.Transform.Position = new Vector3(1f, 0f, 2f);
        var placer = new SceneObject("Placer");
        placer.Transform.Position = new Vector3(9f, 9f, 9f);
        C.placerTransform = placer.Transform;
        // The controller still holds a reference that is not null, so a plain null check would
        // place the model at (9, 9, 9). The placer has to be tested for being alive.
        SceneObject.Destroy(placer);
        scene.World.Step();

        C.DrawBuilding();
        Assert.True(scene.Building.IsBuildingPlaced);
        Assert.Equal(new Vector3(1f, 0f, 2f), scene.Building.Transform.Position);
    }

    [Fact]
    public void Reset_starts_the_scene_afresh_with_a_new_controller()
    {
        LoadDemo();
        var old = C;
        old.Reset("");
        scene.World.Step();
        // The new controller is read from the static MainController, because the reload builds
        // another HostScene while this test's scene keeps the old controller.
        var fresh = CVMainController.MainController!;
        Assert.NotSame(old, fresh);
        Assert.False(SceneObject.IsAlive(old));
        Assert.Empty(fresh.mapARPoints);
        Assert.Empty(fresh.geoARPoints);
        Assert.Null(fresh.building);
        Assert.Null(fresh.routeInfos);
        Assert.Null(fresh.userPosition);
    }
}
