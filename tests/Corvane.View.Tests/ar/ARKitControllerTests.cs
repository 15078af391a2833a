/*
 * Drives the iOS AR controller through a simulated device and session, covering image anchors,
 * face anchors, the floor placer and the controller's start and end. The controller is not handed
 * the session: anchors reach it as events of IosTracking, and tests remove anchors through the
 * same class. As in the Android tests, each one builds its set-up with Create, turns the device,
 * steps the world and then reads the controller's state.
 */
using Corvane.Engine.AR.Ios;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Tracking;
using Corvane.View.AR;
using Corvane.View.Model;

namespace Corvane.View.Tests.AR;

public class ARKitControllerTests
{
    /// <summary>
    /// With withFace set, the simulated surroundings also hold a face, which is in view from the
    /// same pose as the poster.
    /// </summary>
    private static (ARTrackingScene Scene, CVARKitController Controller, IosTrackingSession Session) Create(bool withFace = false)
    {
        var scene = ARTrackingScene.Create<CVARKitController>(withFace);
        var controller = (CVARKitController)scene.Controller;
        controller.ARCameraManager = controller.SceneObject.AddComponent<IosCameraManager>();
        controller.glassesTemplate = SceneObject.CreateTemplate("Glasses");
        var session = new SceneObject("AR Session").AddComponent<IosTrackingSession>();
        session.Source = new SimulatedTracking(scene.Device, scene.Simulated);
        return (scene, controller, session);
    }

    [Fact]
    public void An_image_anchor_carries_every_asset_of_its_name_and_its_removal_releases_them()
    {
        var (scene, controller, session) = Create();
        using var _ = scene;
        // Unlike the Android controller, this one shows all assets of the name, so twin is
        // expected to appear along with map and geo.
        CVARAsset map = scene.AddAsset(1, "poster", CVARAssetType.MapARAsset, withVideo: true);
        CVARAsset twin = scene.AddAsset(2, "poster", CVARAssetType.MapARAsset);
        CVARAsset geo = scene.AddAsset(3, "poster", CVARAssetType.GeoARAsset);
        CVARAsset other = scene.AddAsset(4, "other", CVARAssetType.GeoARAsset);
        // The point names asset 1, which is handled before the geo asset; the last asset shown
        // decides, so the point must not remain as the last tracked one.
        var point = new CVMapARPoint { Id = 5, AssetId = 1 };
        controller.mapARPoints.Add(point);
        string? anchorId = null;
        // Keeps the anchor's identifier, which the test needs later to remove it.
        IosTracking.ImageAnchorAdded += a => anchorId = a.Identifier;
        // The first step runs the controller's start, which sets up the session with an empty
        // picture list. The list is therefore sent after it.
        scene.World.Step();
        // An entry is name, file path and width, separated by commas.
        controller.sendReferenceImages("poster," + scene.PosterPath + ",0.2");
        Assert.Equal(["poster"], session.RegisteredNames);
        Assert.Equal("poster," + scene.PosterPath + ",0.2", session.Configuration!.ReferenceImageList);

        scene.LookAtPoster();
        scene.World.StepSeconds(1f);
        Assert.NotNull(anchorId);
        foreach (CVARAsset shown in new[] { map, twin, geo })
        {
            Assert.True(shown.IsTracking && shown.BundleObject!.ActiveSelf);
            Assert.True(shown.BundleObject.Transform.Position == ARTrackingScene.PosterCentre);
        }
        Assert.False(other.IsTracking);
        Assert.Null(controller.lastTrackedMapARPoint); // the geo asset came last and no point names it
        Assert.Null(controller.lastDetectedImage);
        Assert.True(map.VideoPlayer!.SceneObject.ActiveSelf && map.VideoPlayer.Transform.Position == ARTrackingScene.PosterCentre);

        // Out of sight the anchor stays, and so do the assets; removed, they are released.
        scene.LookAway();
        scene.World.Step(5);
        Assert.True(map.IsTracking && map.BundleObject!.ActiveSelf);
        // Removal does more than Android's loss of tracking: the assets leave their lists and
        // their objects are destroyed, not just hidden. Only the asset named "other" is left.
        Assert.True(IosTracking.RemoveAnchor(anchorId!));
        scene.World.Step();
        Assert.Equal([other], controller.geoARAssets);
        Assert.Empty(controller.mapARAssets);
        Assert.False(SceneObject.IsAlive(map.BundleObject) || SceneObject.IsAlive(twin.BundleObject) || SceneObject.IsAlive(map.VideoPlayer));
    }

    [Fact]
    public void A_face_carries_glasses_that_hide_while_it_is_not_tracked_and_go_with_it()
    {
        var (scene, controller, _) = Create(withFace: true);
        using var __ = scene;
        var faceCentre = new Vector3(2f, 1.5f, 6f);
        scene.LookAtPoster();
        scene.World.StepSeconds(1f);
        var (id, glasses) = Assert.Single(controller.Glasses);
        Assert.True(glasses.ActiveSelf && glasses.Transform.Position == faceCentre);
        Assert.Same(controller.world, glasses.Transform.Parent);

        scene.LookAway();
        scene.World.Step(3);
        // Hidden but kept: the same glasses object holds its position and is shown again once the
        // face is back in view.
        Assert.False(glasses.ActiveSelf);
        Assert.True(glasses.Transform.Position == faceCentre);
        scene.LookAtPoster();
        scene.World.Step(3);
        Assert.True(glasses.ActiveSelf);

        Assert.True(IosTracking.RemoveAnchor(id));
        // The entry is gone as soon as the call returns, with no step between; whether the object
        // itself is gone is checked only after the next step.
        Assert.False(controller.Glasses.ContainsKey(id));
        scene.World.Step(); // the face, still in view, comes back as a new anchor with new glasses
        Assert.False(SceneObject.IsAlive(glasses));
        Assert.NotSame(glasses, Assert.Single(controller.Glasses).Value);
    }

    [Fact]
    public void The_placer_sits_where_the_screen_centre_meets_the_floor()
    {
        var (scene, controller, _) = Create();
        using var __ = scene;
        // The camera takes the screen's size so that the screen centre is also the middle of its
        // picture. The ray through it is then the viewing direction, which meets the floor at (5,
        // 0, 7).
        controller.firstPersonCamera!.PixelWidth = Screen.Width;
        controller.firstPersonCamera.PixelHeight = Screen.Height;
        scene.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 0f, 7f));
        scene.World.Step(20);
        Assert.Null(controller.placerTransform); // no plane yet
        Assert.Null(controller.trackedFloorHeight(scene.Host.Camera.Transform.Position));
        scene.World.StepSeconds(1.5f);
        Assert.True(controller.placerTransform!.Position == new Vector3(5f, 0f, 7f), controller.placerTransform.Position.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        // Geo content stands on the floor found in front of the user's feet.
        Assert.Equal(0f, controller.trackedFloorHeight(scene.Host.Camera.Transform.Position)!.Value, 3);
    }

    [Fact]
    public void Start_restarts_tracking_and_a_destroyed_controller_hears_no_more_events()
    {
        var (scene, controller, session) = Create(withFace: true);
        using var _ = scene;
        scene.World.Step();
        // One step is enough for the controller's start to run, and it must restart tracking
        // exactly once.
        Assert.Equal(1, controller.TrackingRestarts);
        Assert.True(session.IsRunning);
        Assert.Equal("", session.Configuration!.ReferenceImageList);
        // Destroyed before the face comes into view. The second that follows is as long as the
        // glasses test needs to get its glasses, so an empty dictionary shows that the controller
        // no longer reacts to the anchor.
        SceneObject.Destroy(controller.SceneObject);
        scene.LookAtPoster();
        scene.World.StepSeconds(1f);
        Assert.Empty(controller.Glasses);
    }
}
