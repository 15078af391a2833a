/*
 * Feeds asset lists as JSON to the main controller and follows them from job to loaded asset. An
 * update command compares the list with what is already loaded, queues a job for each new id,
 * releases loaded assets that are no longer listed, and raises the loading flag of its kind if
 * there is work. Stepping the world runs the load loop, which turns jobs into entries of
 * mapARAssets or geoARAssets and then lowers the flag. Map and geo assets keep separate lists,
 * jobs and flags.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.UI;

namespace Corvane.View.Tests.Host;

public class ARAssetRegistrationTests
{
    private readonly HostScene scene = HostScene.Create();

    private CVMainController C => scene.Controller;

    // Long enough for one load cycle to take every pending job: two half-second waits and a few frames a job.
    private void LoadPass() => scene.World.StepSeconds(1.5f);

    [Fact]
    public void The_same_list_twice_makes_no_second_job_and_destroys_nothing()
    {
        C.UpdateMapARAssets(HostJson.Assets(1, 2));
        Assert.Equal(2, C.mapARAssetJobs.Count);
        Assert.True(C.isLoadingMapARAssets);
        LoadPass();
        Assert.False(C.isLoadingMapARAssets);
        var loaded = C.mapARAssets.ToList();
        var model = new SceneObject("model");
        // The model serves as a marker: had the second update released and reloaded the asset, its
        // model would have been destroyed with it.
        loaded[0].BundleObject = model;

        C.UpdateMapARAssets(HostJson.Assets(1, 2));
        Assert.Empty(C.mapARAssetJobs);
        Assert.False(C.isLoadingMapARAssets);
        scene.World.Step();
        Assert.Equal(loaded, C.mapARAssets);
        Assert.True(SceneObject.IsAlive(model));
    }

    [Fact]
    public void An_empty_list_releases_every_loaded_asset_with_what_it_owns()
    {
        C.UpdateMapARAssets(HostJson.Assets(1, 2, 3));
        LoadPass();
        var owned = new List<SceneObject>();
        foreach (var asset in C.mapARAssets)
        {
            var model = new SceneObject("model " + asset.Id);
            var button = new SceneObject("button " + asset.Id).AddComponent<CVARAssetButton>();
            var preview = new SceneObject("preview " + asset.Id).AddComponent<CVARAssetPreview>();
            asset.BundleObject = model;
            asset.Button = button;
            asset.Preview = preview;
            owned.AddRange([model, button.SceneObject, preview.SceneObject]);
        }

        C.UpdateMapARAssets("[]");
        // A frame is stepped before IsAlive is asked, so that destruction put off to the frame has
        // taken place.
        scene.World.Step();
        Assert.Empty(C.mapARAssets);
        Assert.Empty(C.mapARAssetJobs);
        Assert.False(C.isLoadingMapARAssets);
        Assert.All(owned, o => Assert.False(SceneObject.IsAlive(o)));
    }

    [Fact]
    public void Two_records_with_one_id_each_get_a_job_and_a_loaded_id_gets_none()
    {
        C.UpdateGeoARAssets(HostJson.Assets(7));
        LoadPass();
        C.UpdateGeoARAssets(HostJson.Assets(7, 8, 8));
        // Incoming ids are checked against loaded assets, not against each other: 7 is already
        // loaded and is skipped, while both records with id 8 get a job.
        Assert.Equal([8L, 8L], C.geoARAssetJobs.Select(j => j.Asset.Id));
        Assert.True(C.isLoadingGeoARAssets);
        Assert.False(C.isLoadingMapARAssets);
        LoadPass();
        Assert.Equal([7L, 8L, 8L], C.geoARAssets.Select(a => a.Id));
        Assert.Null(C.findARAssetById(99));
    }

    [Fact]
    public void Commands_of_a_loading_kind_are_dropped_and_logged_until_the_pass_ends()
    {
        C.UpdateMapARAssets(HostJson.Assets(1));
        // The assets queued just above have raised the map loading flag, so both map commands that
        // follow are dropped, not stored for later. The host has to send them again after the
        // pass, as the end of this test does.
        C.UpdateMapARPoints(HostJson.MapPoints(5));
        C.UpdateMapARAssets(HostJson.Assets(1, 2));
        Assert.Empty(C.mapARPoints);
        Assert.Single(C.mapARAssetJobs);
        Assert.True(scene.World.Log.Contains(LogLevel.Warning, "UpdateMapARPoints dropped"));
        Assert.True(scene.World.Log.Contains(LogLevel.Warning, "UpdateMapARAssets dropped"));

        // The other kind is not held.
        C.UpdateGeoARPoints(HostJson.GeoPoints(6));
        Assert.Single(C.geoARPoints);

        LoadPass();
        C.UpdateMapARPoints(HostJson.MapPoints(5));
        Assert.Equal([5L], C.mapARPoints.Select(p => p.Id));
        // MapPoints(5) names asset 105, so the loaded asset 1 has no point.
        Assert.Null(C.findMapARPointByAsset(C.mapARAssets[0]));
        // Only the geo list is searched by id.
        Assert.Null(C.findARAssetById(1));
    }

    [Fact]
    public void Run_time_members_are_out_of_reach_of_the_json_and_the_type_is_the_commands()
    {
        // Keys named after run-time members must have no effect. Type comes from the command that
        // was called, so the 0 in the text is ignored.
        C.UpdateGeoARAssets("[{\"id\": 4, \"uuid\": \"u\", \"Type\": 0, \"IsTracking\": true, \"BundleObject\": {\"Name\": \"x\"}, " +
                            "\"VideoPlayerTargetScale\": {\"X\": 5}, \"$type\": \"System.Object\"}]");
        var asset = Assert.Single(C.geoARAssetJobs).Asset;
        Assert.Equal(CVARAssetType.GeoARAsset, asset.Type);
        Assert.False(asset.IsTracking);
        Assert.Null(asset.BundleObject);
        Assert.Equal(Vector3.Zero, asset.VideoPlayerTargetScale);
        // Null and empty are both accepted for an address that the text leaves out.
        Assert.Equal("", asset.VideoURL ?? "");
        Assert.Equal("", asset.TargetImagePath ?? "");
    }

    [Fact]
    public void The_load_loop_holds_while_paused_and_goes_on_when_released()
    {
        scene.World.Step();
        C.Pause(true);
        // The loop gets time to reach its paused state before a job exists. The 2 seconds that
        // follow are longer than a normal load pass, so a job still pending then was held by the
        // pause and not merely slow.
        scene.World.StepSeconds(1.5f);
        C.UpdateMapARAssets(HostJson.Assets(1));
        scene.World.StepSeconds(2f);
        Assert.Single(C.mapARAssetJobs);
        Assert.True(C.isLoadingMapARAssets);
        C.Pause(false);
        LoadPass();
        Assert.Empty(C.mapARAssetJobs);
        Assert.Single(C.mapARAssets);
    }

    [Fact]
    public void A_video_address_gives_a_hidden_player_the_asset_owns()
    {
        C.UpdateMapARAssets("[{\"id\": 1, \"video_url\": \"file:///nowhere.mp4\"}]");
        LoadPass();
        var asset = Assert.Single(C.mapARAssets);
        Assert.NotNull(asset.VideoPlayer);
        Assert.False(asset.VideoPlayer!.SceneObject.ActiveSelf);
        Assert.Equal("file:///nowhere.mp4", asset.VideoPlayer.Url);
        C.UpdateMapARAssets("[]");
        scene.World.Step();
        // The player was made for the asset during loading, so releasing the asset through the
        // empty list must destroy it too.
        Assert.False(SceneObject.IsAlive(asset.VideoPlayer));
    }
}
