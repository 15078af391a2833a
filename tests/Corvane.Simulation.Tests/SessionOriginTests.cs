using Corvane.Engine.AR;
using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Tracking;

namespace Corvane.Simulation.Tests;

/// <summary>The device's tracked pose is relative to its session's origin: a move of the AR camera by the system
/// re-bases the origin, and tracking (the walk, the pictures, the planes, the anchors) goes on from the moved pose
/// while the device's place in the simulated world (its lens, the sensors) stays the true one.</summary>
public class SessionOriginTests
{
    // A second walking 2 m along plan +x (world +z), facing plan +y (world +x).
    private const string Walk =
        ", \"path\": [ { \"time\": 0, \"x\": 200, \"y\": 500, \"floor\": 1, \"height\": 1.5, \"yaw\": 90 }, { \"time\": 1, \"x\": 400, \"y\": 500, \"floor\": 1, \"height\": 1.5, \"yaw\": 90 } ]";

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True((expected - actual).Magnitude < 1e-3f, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void A_moved_camera_stays_moved_and_the_walk_goes_on_from_there()
    {
        using var room = new SimulatedRoom(SimulatedRoom.ScenarioText(Walk));
        room.GameWorld.StepSeconds(0.5f);
        Vector3 tracked = room.Device.Position;
        AssertNear(new Vector3(5f, 1.5f, 3f), tracked, "half way, before the move");
        AssertNear(tracked, room.Camera.Transform.Position, "camera before the move");

        // The system moves the camera, as a floor change does.
        var moved = new Vector3(40f, 8.5f, -12f);
        room.Camera.Transform.Position = moved;
        room.GameWorld.Step();
        Vector3 afterOneFrame = room.Camera.Transform.Position;
        Assert.True((afterOneFrame - moved).Magnitude < 0.05f, $"the move is undone: camera at {afterOneFrame}");

        room.GameWorld.StepSeconds(0.6f);
        // The walk's second half (1 m along +z) from where the camera was put; the device itself is at the walk's end.
        AssertNear(moved + new Vector3(0f, 0f, 1f), room.Camera.Transform.Position, "camera after the walk");
        AssertNear(new Vector3(5f, 1.5f, 4f), room.Device.Position, "tracked pose");
        AssertNear(room.Device.Position, DevicePose.Position, "the sensors' pose");
        AssertNear(room.Device.Position, room.Device.Lens.Transform.Position, "the lens");
        Assert.True(Quaternion.Angle(room.Camera.Transform.Rotation, room.Device.Rotation) < 0.01f, "the move kept the heading");
    }

    [Fact]
    public void After_a_turned_move_what_the_session_reports_is_in_the_moved_frame()
    {
        using var room = new SimulatedRoom();
        var session = new SceneObject("AR Session").AddComponent<AndroidTrackingSession>();
        session.Source = new SimulatedTracking(room.Device, room.Simulated);
        session.Configuration.ImageDatabase.AddImage("poster", room.Poster.Texture, 0.2f);
        room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 8f));
        room.GameWorld.StepSeconds(1.2f);
        var images = new List<TrackedImage>();
        session.GetAllImages(images);
        TrackedImage image = Assert.Single(images);
        Assert.True(image.CenterPose.Position == room.Poster.Center, "before any move the scene is the world");
        TrackingAnchor anchor = image.CreateAnchor(image.CenterPose);
        TrackingAnchor fixedAnchor = session.CreateAnchor(new Pose(new Vector3(3f, 0f, 5f), Quaternion.Identity));

        // Moved 10 m up and turned a quarter about up: the session frame follows the camera.
        Pose before = new(room.Camera.Transform.Position, room.Camera.Transform.Rotation);
        Quaternion turn = Quaternion.Euler(0f, 90f, 0f);
        room.Camera.Transform.SetPositionAndRotation(before.Position + new Vector3(0f, 10f, 0f), turn * before.Rotation);
        room.GameWorld.Step();
        Pose origin = room.Device.SessionOrigin;
        Vector3 Expected(Vector3 world) => before.Position + new Vector3(0f, 10f, 0f) + turn * (world - before.Position);

        // Still recognised: the lens sees the poster from the same place in the simulated world.
        session.GetAllImages(images);
        Assert.Equal(TrackableState.Tracking, Assert.Single(images).TrackingState);
        AssertNear(Expected(room.Poster.Center), image.CenterPose.Position, "poster in the moved frame");
        AssertNear(turn * room.Poster.Normal, image.CenterPose.Up, "poster's face in the moved frame");
        AssertNear(image.CenterPose.Position, anchor.Transform.Position, "anchor on the poster");
        AssertNear(Expected(new Vector3(3f, 0f, 5f)), fixedAnchor.Transform.Position, "free anchor carried by the session");
        AssertNear(origin.Then(new Pose(room.Device.Position, room.Device.Rotation)).Position, room.Camera.Transform.Position, "camera");

        // Planes and rays: the floor found later is reported in the moved frame and a ray down from the camera meets it.
        room.GameWorld.StepSeconds(1.1f);
        var planes = new List<DetectedPlane>();
        session.GetAllPlanes(planes);
        DetectedPlane plane = Assert.Single(planes);
        AssertNear(Expected(new Vector3(5f, 0f, 5f)), plane.CenterPose.Position, "floor plane's centre");
        Transform eye = room.Camera.Transform;
        Assert.True(session.Raycast(eye.Position, Vector3.Down, 100f, RaycastTargets.PlaneWithinPolygon, out TrackingHit? hit));
        AssertNear(eye.Position - new Vector3(0f, 1.5f, 0f), hit!.Pose.Position, "floor under the camera");
        Assert.All(plane.Boundary, corner => Assert.InRange(corner.Y, 9.99f, 10.01f));
        for (int i = 0; i < session.PointCloud.PointCount; i++)
            Assert.InRange(session.PointCloud.GetPoint(i).Y, 10f - 0.01f, 13f + 0.01f);
    }

    [Theory]
    [InlineData(540, 960, 62f)]    // upright: the long side is the height
    [InlineData(1280, 720, 37.35f)] // turned: 62 degrees across, about 37 from top to bottom
    [InlineData(600, 600, 62f)]
    public void The_phone_camera_keeps_its_field_of_view_along_the_long_side_in_any_screen_shape(int width, int height, float vertical)
    {
        using var room = new SimulatedRoom();
        room.Device.LongSideFieldOfView = 62f;
        room.Camera.PixelWidth = width;
        room.Camera.PixelHeight = height;
        room.GameWorld.Step();
        Assert.InRange(room.Camera.FieldOfView, vertical - 0.1f, vertical + 0.1f);
        Assert.Equal(room.Camera.FieldOfView, room.Device.Lens.FieldOfView);
    }
}
