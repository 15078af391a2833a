/*
 * Drives the Android AR controller through a simulated device and tracking session, with no real
 * camera or service. Each test builds its set-up with Create, points the device somewhere, steps
 * the world, and then reads the controller's state, the assets or the log. Simulated time passes
 * only in the Step and StepSeconds calls, so the number of steps decides whether tracking is still
 * starting, running, paused or stopped. The scene is disposed at the end of each test.
 */
using Corvane.Engine.AR.Android;
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Tracking;
using Corvane.View.AR;
using Corvane.View.Model;

namespace Corvane.View.Tests.AR;

public class ARCoreControllerTests
{
    /// <summary>
    /// Wires by hand the objects the controller refers to: session, templates, overlay and mesh.
    /// This is done before the first step, so the controller finds them in place when it begins to
    /// work.
    /// </summary>
    private static (ARTrackingScene Scene, CVARCoreController Controller, AndroidTrackingSession Session) Create()
    {
        var scene = ARTrackingScene.Create<CVARCoreController>();
        var controller = (CVARCoreController)scene.Controller;
        var session = new SceneObject("AR Session").AddComponent<AndroidTrackingSession>();
        // The session gets its poses and pictures from the scene's own device, so turning that
        // device with the Look methods changes what is tracked.
        session.Source = new SimulatedTracking(scene.Device, scene.Simulated);
        controller.ARCoreSession = session;
        var visualizer = SceneObject.CreateTemplate("Image Visualizer");
        visualizer.AddComponent<TrackedImageVisualizer>();
        controller.augmentedImageVisualizerTemplate = visualizer;
        var plane = SceneObject.CreateTemplate("Plane Visualizer");
        plane.AddComponent<MeshFilter>();
        plane.AddComponent<TrackedPlaneVisualizer>();
        controller.detectedPlaneTemplate = plane;
        controller.fitToScanOverlay = new SceneObject("Fit To Scan");
        // The mesh starts with no vertices, which lets the point cloud test tell "not filled yet"
        // from "filled".
        controller.SceneObject.AddComponent<MeshFilter>().Mesh = new Mesh();
        return (scene, controller, session);
    }

    /// <summary>
    /// Only the missing camera permission has a toast of its own; the other three faults share the
    /// connection toast.
    /// </summary>
    [Theory]
    [InlineData(AndroidSessionStatus.ErrorPermissionNotGranted, CVARCoreController.CameraPermissionToast)]
    [InlineData(AndroidSessionStatus.FatalError, CVARCoreController.ConnectionToast)]
    [InlineData(AndroidSessionStatus.ErrorApkNotAvailable, CVARCoreController.ConnectionToast)]
    [InlineData(AndroidSessionStatus.ErrorSessionConfigurationNotSupported, CVARCoreController.ConnectionToast)]
    public void A_tracking_error_is_shown_once_as_a_toast_and_the_view_goes_on(AndroidSessionStatus fault, string toast)
    {
        var (scene, controller, session) = Create();
        using var _ = scene;
        session.Fault = fault;
        // The fault stands through all 30 steps, so a toast raised anew in each frame would leave
        // many log entries instead of one.
        scene.World.Step(30);
        Assert.True(controller.isQuitting);
        // The screen may go to sleep while nothing is tracked; once tracking runs, the time-out
        // goes back to NeverSleep, as checked further down.
        Assert.Equal(15, Screen.SleepTimeout);
        Assert.Single(scene.World.Log.Entries, e => e.Text == toast);
        Assert.Equal(toast, controller.VisibleToast);
        Assert.Contains(ImmediateGui.Commands, c => c.Text == toast);
        Assert.Null(controller.placerTransform);
        scene.World.StepSeconds(2f);
        Assert.Null(controller.VisibleToast);

        // Once the service tracks again the per-frame work resumes; no second toast.
        session.Fault = null;
        // The ray from 1.5 above the floor down to (5, 0, 7) gives the placer something to hit,
        // and the 1.5 seconds leave time for tracking to start and a plane to be found.
        scene.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 0f, 7f));
        scene.World.StepSeconds(1.5f);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.NotNull(controller.placerTransform);
        Assert.Single(scene.World.Log.Entries, e => e.Text == toast);
    }

    [Fact]
    public void A_recognised_picture_carries_the_first_asset_of_its_name_in_each_list_until_its_tracking_stops()
    {
        var (scene, controller, session) = Create();
        using var _ = scene;
        // Map and geo assets are kept in separate lists, so "poster" has two winners: map, which
        // comes before twin in its list, and geo. The fourth asset has another name and must stay
        // untouched.
        CVARAsset map = scene.AddAsset(1, "poster", CVARAssetType.MapARAsset, withVideo: true);
        CVARAsset twin = scene.AddAsset(2, "poster", CVARAssetType.MapARAsset);
        CVARAsset geo = scene.AddAsset(3, "poster", CVARAssetType.GeoARAsset);
        CVARAsset other = scene.AddAsset(4, "other", CVARAssetType.MapARAsset);
        map.TargetImageTexture = new Texture2D(2, 2);
        geo.TargetImageTexture = new Texture2D(2, 2);
        var point = new CVMapARPoint { Id = 7, AssetId = 3 };
        controller.mapARPoints.Add(point);
        // The picture goes straight into the database, which keeps the decoding of target pictures
        // out of this test.
        session.Configuration.ImageDatabase.AddImage("poster", scene.PosterTexture, 0.2f);
        scene.LookAway();
        // A second of looking away gets the session running with no picture in sight, the state in
        // which the overlay is shown. After that a single step is enough to recognise the poster.
        scene.World.StepSeconds(1f);
        Assert.True(controller.fitToScanOverlay!.ActiveSelf);

        scene.LookAtPoster();
        scene.World.Step();
        Assert.False(controller.fitToScanOverlay.ActiveSelf);
        // There is one visualiser for the picture, not one for each asset it carries.
        Assert.Single(controller.ImageVisualizers);
        foreach (CVARAsset shown in new[] { map, geo })
        {
            Assert.True(shown.IsTracking && shown.BundleObject!.ActiveSelf);
            Assert.True(shown.BundleObject.Transform.Position == ARTrackingScene.PosterCentre);
        }
        Assert.False(twin.IsTracking || twin.BundleObject!.ActiveSelf);
        Assert.False(other.IsTracking);
        Assert.Same(geo.TargetImageTexture, controller.lastDetectedImage); // the last model shown
        Assert.Same(point, controller.lastTrackedMapARPoint); // the geo asset came last and names point 7
        // A video not yet prepared is moved and shown, its target scale left alone.
        Assert.True(map.VideoPlayer!.SceneObject.ActiveSelf);
        Assert.True(map.VideoPlayer.Transform.Position == ARTrackingScene.PosterCentre);
        Assert.Equal(Vector3.Zero, map.VideoPlayerTargetScale);
        // Counted with the picture already recognised, so ten more frames of it must add no root
        // object.
        int rootsAfterFirst = scene.World.RootObjects.Count();
        scene.World.Step(10);
        Assert.Equal(rootsAfterFirst, scene.World.RootObjects.Count()); // no anchors piling up

        // Paused: everything stays as it is.
        scene.LookAway();
        // Five seconds is within the ten that a lost picture is kept, so assets and visualiser
        // stay, though the overlay is back already.
        scene.World.StepSeconds(5f);
        Assert.True(map.IsTracking && map.BundleObject!.ActiveSelf && map.VideoPlayer.SceneObject.ActiveSelf);
        Assert.Single(controller.ImageVisualizers);
        Assert.True(controller.fitToScanOverlay.ActiveSelf);

        // Stopped after ten seconds out of sight: hidden, no visualiser.
        scene.World.StepSeconds(5.5f);
        // 5 + 5.5 seconds out of sight is past the limit of ten.
        Assert.Empty(controller.ImageVisualizers);
        foreach (CVARAsset hidden in new[] { map, geo })
        {
            Assert.False(hidden.IsTracking || hidden.BundleObject!.ActiveSelf);
        }
        Assert.False(map.VideoPlayer.SceneObject.ActiveSelf);

        // Seen again: a new visualiser, shown again.
        scene.LookAtPoster();
        scene.World.Step();
        Assert.Single(controller.ImageVisualizers);
        Assert.True(map.BundleObject!.ActiveSelf);
    }

    [Fact]
    public void While_tracking_planes_are_shown_the_placer_follows_the_forward_ray_and_the_point_cloud_fills_the_mesh()
    {
        var (scene, controller, _) = Create();
        using var __ = scene;
        scene.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 0f, 7f));
        // Twenty steps are too few for a plane to be found, so both placer and floor height must
        // still be null rather than some default position or 0.
        scene.World.Step(20); // still starting up: nothing
        Assert.Null(controller.placerTransform);
        Assert.Null(controller.trackedFloorHeight(scene.Host.Camera.Transform.Position));
        Assert.Equal(0, controller.PointCloudMesh!.VertexCount);

        scene.World.StepSeconds(1.5f);
        var plane = Assert.Single(controller.SceneObject.GetComponentsInChildren<TrackedPlaneVisualizer>());
        Assert.NotNull(plane.Plane);
        Assert.Equal(0f, controller.trackedFloorHeight(scene.Host.Camera.Transform.Position)!.Value, 3); // the floor under the user
        Assert.True(controller.placerTransform!.Position == new Vector3(5f, 0f, 7f), controller.placerTransform.Position.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        Mesh mesh = controller.PointCloudMesh;
        Assert.Equal(61440, mesh.VertexCount);
        Assert.Equal(MeshTopology.Points, mesh.Topology);
        Assert.NotEmpty(mesh.GetIndices());
        // A phone held still sees the same points: the mesh is left as it is, so there is nothing new to draw.
        int still = mesh.Version;
        // Version serves as a change counter: equal before and after means that the mesh was not
        // written in these three steps.
        scene.World.Step(3);
        Assert.Equal(still, mesh.Version);

        // A ray that hits nothing leaves the placer where it was.
        scene.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 10f, 6f));
        // This ray climbs 8.5 for each unit forward and so misses the floor. Turning the device
        // also brings other points into view, which is why the mesh version must now differ.
        scene.World.Step(2);
        Assert.NotEqual(still, mesh.Version);
        Assert.True(controller.placerTransform.Position == new Vector3(5f, 0f, 7f), controller.placerTransform.Position.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_decoded_target_picture_is_registered_under_its_uuid_and_a_refused_one_is_logged()
    {
        var (scene, controller, session) = Create();
        using var _ = scene;
        // Three cases: a usable picture, one refused for its width of 0, and an asset with no
        // picture at all.
        controller.startImageRegistration(new CVARAsset { UUID = "poster", TargetImageTexture = scene.PosterTexture, TargetImageWidth = 0.2f });
        controller.startImageRegistration(new CVARAsset { UUID = "flat", TargetImageTexture = scene.PosterTexture, TargetImageWidth = 0f });
        controller.startImageRegistration(new CVARAsset { UUID = "none" });
        // Registration finishes outside this thread's control, so the loop sleeps to give it real
        // time and steps the world to let the result come in. It ends at the error for "flat" or
        // after 200 rounds, about a second at the least; without the error the assertions below
        // fail.
        for (int i = 0; i < 200 && !scene.World.Log.Contains(LogLevel.Error, "flat"); i++)
        {
            Thread.Sleep(5);
            scene.World.Step();
        }
        ReferenceImageDatabase database = session.Configuration.ImageDatabase;
        // A count of 1 shows that neither "flat" nor "none" got in.
        Assert.Equal(1, database.Count);
        Assert.Equal("poster", database[0].Name);
        Assert.True(scene.World.Log.Contains(LogLevel.Error, "flat"));

        // Registered at run time, it is recognised like any other.
        CVARAsset asset = scene.AddAsset(1, "poster", CVARAssetType.MapARAsset);
        scene.LookAtPoster();
        scene.World.StepSeconds(1f);
        Assert.True(asset.IsTracking);
    }

    [Fact]
    public void A_prepared_video_aims_at_the_pictures_width_with_the_frames_proportions_and_plays()
    {
        using var files = new LoadJobScene(); // only for its 32 x 16 test video
        string clip = files.Video();
        var (scene, controller, session) = Create();
        using var _ = scene;
        CVARAsset asset = scene.AddAsset(1, "poster", CVARAssetType.MapARAsset);
        // The player is put together by hand because this test needs a real clip that gets
        // prepared, unlike the unprepared video of the recognition test.
        var videoObject = new SceneObject("Video");
        videoObject.AddComponent<MeshFilter>();
        videoObject.AddComponent<MeshRenderer>();
        asset.VideoPlayer = videoObject.AddComponent<CVVideoPlayer>();
        asset.VideoPlayer.Init(clip);
        // Preparing takes real time, so this polls for up to 1000 rounds of at least 5 ms each.
        for (int i = 0; i < 1000 && !asset.VideoPlayer.IsPrepared; i++)
        {
            Thread.Sleep(5);
            scene.World.Step();
        }
        Assert.True(asset.VideoPlayer.IsPrepared, "the video is prepared");
        // Switched off first, so that finding it active later proves the controller showed it.
        videoObject.SetActive(false);
        session.Configuration.ImageDatabase.AddImage("poster", scene.PosterTexture, 0.2f);
        scene.LookAtPoster();
        scene.World.StepSeconds(1f);
        // The picture is 0.2 wide and the clip 32 x 16, so the height is 0.2 * 16 / 32 = 0.1.
        // Negative x and z together amount to a half turn about the y axis.
        Assert.True(new Vector3(-0.2f, 1f, -0.1f) == asset.VideoPlayerTargetScale, asset.VideoPlayerTargetScale.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(videoObject.ActiveSelf && asset.VideoPlayer.IsPlaying);
        Assert.True(asset.VideoPlayer.Transform.Position == ARTrackingScene.PosterCentre);
    }
}
