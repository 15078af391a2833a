/*
 * Runs the Android and iOS controllers in a test scene and checks what each adds to the common
 * loading. For Android that is the message to the host activity, and for iOS the reference picture
 * list, the tracking restarts and the debug line towards north. Each test creates a scene, steps a
 * first frame or lets time pass, sends asset lists as JSON and reads the controller's state.
 * Loading runs over stepped time, so what is checked straight after an update is still a job, and
 * what is checked after enough seconds is a loaded asset.
 */
using Corvane.Engine.Android;
using Corvane.Engine.Json;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Sensors;
using Corvane.View.AR;
using Corvane.View.Model;

namespace Corvane.View.Tests.Host;

public class PlatformControllerTests
{
    [Fact]
    public void The_android_controller_starts_the_load_loop_and_tells_the_host_it_started()
    {
        var received = new List<string>();
        // The handler is registered while the world is being configured, so it is in place before
        // the controller sends its message. It records the method name and first argument and
        // gives null back to the caller.
        var scene = HostScene.Create<CVARCoreController>(configureWorld: () => JavaBridge.Register(CVARCoreController.ActivityClassName, (method, arguments) =>
        {
            received.Add(method + " " + arguments[0]);
            return null;
        }));
        Assert.Equal(NullHandling.Fail, scene.Controller.jsonSettings);
        Assert.True(DeviceSensors.CompassEnabled && DeviceSensors.GyroscopeEnabled && DeviceSensors.LocationServiceRunning);
        scene.World.Step();
        Assert.Equal(["receiveMessage Started"], received);
        scene.Controller.UpdateMapARAssets(HostJson.Assets(1));
        scene.World.StepSeconds(1.5f);
        Assert.Single(scene.Controller.mapARAssets);
    }

    [Fact]
    public void Without_a_host_activity_the_failed_notification_is_logged_and_loading_goes_on()
    {
        // No class is registered under the activity name, so the call to the host fails. The asset
        // update below shows that the load loop survives this.
        var scene = HostScene.Create<CVARCoreController>();
        scene.World.Step();
        Assert.True(scene.World.Log.Contains(LogLevel.Exception, CVARCoreController.ActivityClassName));
        scene.Controller.UpdateGeoARAssets(HostJson.Assets(2));
        scene.World.StepSeconds(1.5f);
        Assert.Single(scene.Controller.geoARAssets);
    }

    [Fact]
    public void The_ios_controller_skips_nulls_and_lists_reference_pictures_after_updates_that_leave_jobs()
    {
        var scene = HostScene.Create<CVARKitController>();
        var ios = (CVARKitController)scene.Controller;
        Assert.Equal(NullHandling.Ignore, ios.jsonSettings);
        scene.World.Step();
        // Counted after the first frame, so restarts made during start-up do not enter the
        // comparisons below.
        int restarts = ios.TrackingRestarts;

        // Asset 2 has a path but an empty target_image, so it gives no picture, and the null entry
        // is skipped. Each remaining asset adds its uuid, path and width, as in "a,/p/a.png,0.35".
        ios.UpdateMapARAssets("[{\"id\": 1, \"uuid\": \"a\", \"target_image\": \"a.png\", \"target_image_path\": \"/p/a.png\", \"target_image_width\": 0.35}," +
                              " {\"id\": 2, \"uuid\": \"b\", \"target_image\": \"\", \"target_image_path\": \"/p/b.png\"}," +
                              " {\"id\": 3, \"uuid\": \"c\", \"target_image\": \"c.png\", \"target_image_path\": \"/p/c.png\", \"target_image_width\": 1.2}, null]");
        Assert.Equal("a,/p/a.png,0.35,c,/p/c.png,1.2", ios.ReferenceImageList);
        Assert.Equal(restarts + 1, ios.TrackingRestarts);
        scene.World.StepSeconds(1.5f);

        // Nothing new: no list is built and tracking is not restarted.
        ios.UpdateMapARAssets("[{\"id\": 1}, {\"id\": 2}, {\"id\": 3}]");
        Assert.Equal(restarts + 1, ios.TrackingRestarts);

        ios.UpdateGeoARAssets("[{\"id\": 9, \"uuid\": \"g\", \"target_image\": \"g.png\", \"target_image_path\": \"/p/g.png\", \"target_image_width\": 2}]");
        // The kind just updated comes first, then the pictures of the other kind, so g stands
        // before a and c.
        Assert.Equal("g,/p/g.png,2,a,/p/a.png,0.35,c,/p/c.png,1.2", ios.ReferenceImageList);
        Assert.Equal(CVARAssetType.GeoARAsset, Assert.Single(ios.geoARAssetJobs).Asset.Type);
    }

    [Fact]
    public void The_ios_reference_list_keeps_the_map_pictures_when_a_geo_list_follows_before_they_load()
    {
        var scene = HostScene.Create<CVARKitController>();
        var ios = (CVARKitController)scene.Controller;
        scene.World.Step();
        ios.UpdateMapARAssets("[{\"id\": 1, \"uuid\": \"a\", \"target_image\": \"a.png\", \"target_image_path\": \"/p/a.png\", \"target_image_width\": 0.35}]");
        ios.UpdateGeoARAssets("[{\"id\": 9, \"uuid\": \"g\", \"target_image\": \"\", \"target_image_path\": \"\"}," +
                              " {\"id\": 8, \"uuid\": \"h\", \"target_image\": \"h.png\", \"target_image_path\": \"/p/h.png\", \"target_image_width\": 2}]");
        // No frame has run since the map update, so picture a still belongs to a waiting job. A
        // list built from loaded assets alone would lose it.
        Assert.Equal("h,/p/h.png,2,a,/p/a.png,0.35", ios.ReferenceImageList);

        // Once both have loaded, a new map asset lists each picture once.
        scene.World.StepSeconds(3f);
        Assert.Single(ios.mapARAssets);
        ios.UpdateMapARAssets("[{\"id\": 1}, {\"id\": 2, \"uuid\": \"b\", \"target_image\": \"b.png\", \"target_image_path\": \"/p/b.png\", \"target_image_width\": 1}]");
        // The new job b comes before the loaded a of the same kind, and the geo picture h follows.
        Assert.Equal("b,/p/b.png,1,a,/p/a.png,0.35,h,/p/h.png,2", ios.ReferenceImageList);
    }

    [Fact]
    public void In_debug_mode_each_load_cycle_redraws_the_line_towards_north()
    {
        var scene = HostScene.Create<CVARKitController>(debugMode: true);
        var c = scene.Controller;
        Assert.True(c.NorthPosTest!.SceneObject.ActiveSelf);
        scene.Geo.Enabled = false; // the north alignment would turn it back each frame
        // A quarter turn about Y carries the Z axis onto X, so a marker 20 along Z is expected at
        // (20, 0, 0) once it is redrawn.
        scene.Geo.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        scene.World.StepSeconds(2.5f);
        Assert.True(new Vector3(20f, 0f, 0f) == c.NorthPosTest.Position, c.NorthPosTest.Position.ToString());
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), c.NorthPosTest.LocalScale);
        // However many cycles ran in the 2.5 seconds, one line with two points must remain, so a
        // redraw may not pile up renderers.
        var line = Assert.Single(c.SceneObject.GetComponentsInChildren<Corvane.View.Scene.CurveLineRenderer>());
        Assert.Equal(2, line.vertices.Count);
        Assert.Equal(1.5f, line.width);
        Assert.False(HostScene.Create<CVARKitController>().Controller.NorthPosTest!.SceneObject.ActiveSelf);
    }
}
