/*
 * Drives an AndroidTrackingSession over a simulated room and checks the images, planes, ray hits
 * and status it reports. Each test builds its own SimulatedRoom, ties a session to that room's
 * device and world through the Session helper, and aims the device with LookFrom. The world is
 * then stepped before the session is asked, so the answers belong to the pose and pictures set
 * before the step.
 */
using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Tracking;

namespace Corvane.Simulation.Tests;

public class AndroidTrackingSessionTests
{
    /// <summary>
    /// The room must exist first, because its device and world become the session's source. The
    /// source is set before the caller steps the world, so the first step already has something to
    /// track. The caller keeps ownership of the room and disposes it.
    /// </summary>
    private static AndroidTrackingSession Session(SimulatedRoom room)
    {
        var session = new SceneObject("AR Session").AddComponent<AndroidTrackingSession>();
        session.Source = new SimulatedTracking(room.Device, room.Simulated);
        return session;
    }

    [Fact]
    public async Task A_picture_added_from_a_worker_is_reported_tracking_then_paused_when_out_of_sight()
    {
        using var room = new SimulatedRoom();
        AndroidTrackingSession session = Session(room);
        room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 8f));
        var updated = new List<TrackedImage>();
        // The poster is already in view for this second but not registered, so the empty list
        // below shows that sight alone is not enough.
        room.GameWorld.StepSeconds(1f);
        session.GetUpdatedImages(updated);
        Assert.Empty(updated);

        Texture2D picture = room.Poster.Texture;
        // AddImage runs on a pool thread, and the await makes sure it has finished before the next
        // step looks for pictures. The returned index must come back as the image's DatabaseIndex.
        int index = await Task.Run(() => session.Configuration.ImageDatabase.AddImage("poster", picture, 0.2f));
        room.GameWorld.Step();
        session.GetUpdatedImages(updated);
        TrackedImage image = Assert.Single(updated);
        Assert.Equal((index, "poster", TrackableState.Tracking), (image.DatabaseIndex, image.Name, image.TrackingState));
        Assert.True(image.CenterPose.Position == room.Poster.Center);
        // The poster hangs at z = 8 and is seen from z = 5, so its face looks along -z.
        Assert.True(image.CenterPose.Up == new Vector3(0f, 0f, -1f), "the pose's +y is the picture's face");

        TrackingAnchor anchor = image.CreateAnchor(image.CenterPose);
        // Same eye, turned right round: the poster at z = 8 is now behind the camera, which looks
        // towards z = 0.
        room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 0f));
        room.GameWorld.Step();
        session.GetUpdatedImages(updated);
        // The list still held the image from the step before, so a single entry also shows that
        // the call replaces the contents and does not append.
        Assert.Equal(TrackableState.Paused, Assert.Single(updated).TrackingState);
        Assert.Equal(TrackableState.Paused, anchor.TrackingState);
        // Nothing changes in this step, so the paused image is not reported again: an update is
        // told once, when it happens.
        room.GameWorld.Step();
        session.GetUpdatedImages(updated);
        Assert.Empty(updated);
    }

    [Fact]
    public void The_floor_slab_appears_as_one_plane_after_a_second_of_tracking_and_rays_hit_it_within_its_outline()
    {
        using var room = new SimulatedRoom();
        AndroidTrackingSession session = Session(room);
        room.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 0f, 7f));
        var fresh = new List<DetectedPlane>();
        int reported = 0;
        DetectedPlane? plane = null;
        // GetNewPlanes is asked on each frame and its counts are summed, so a floor reported twice
        // would give 2. The check at frame 60 proves that the plane is not there from the start.
        for (int frame = 1; frame <= 120; frame++)
        {
            room.GameWorld.Step();
            session.GetNewPlanes(fresh);
            reported += fresh.Count;
            if (fresh.Count > 0) plane = fresh[0];
            if (frame == 60) Assert.Null(plane);
        }
        Assert.Equal(1, reported);
        Assert.NotNull(plane);
        Assert.Equal(AndroidSessionStatus.Tracking, session.Status);

        Transform eye = room.Camera.Transform;
        Assert.True(session.Raycast(eye.Position, eye.Forward, 100f, RaycastTargets.PlaneWithinPolygon, out TrackingHit? hit));
        Assert.Equal(TrackingHitKind.Plane, hit!.Kind);
        // The camera looks at (5, 0, 7), a point on the floor itself, so the ray has to end
        // exactly there.
        Assert.True(hit.Pose.Position == new Vector3(5f, 0f, 7f), hit.Pose.Position.ToString());
        Assert.Same(plane, hit.Plane);

        // x = -3 lies off the slab. The same ray down misses the plane's outline but meets the
        // plane when it is taken as endless.
        var outside = new Vector3(-3f, 1.5f, 5f);
        Assert.False(session.Raycast(outside, Vector3.Down, 100f, RaycastTargets.PlaneWithinPolygon, out _));
        Assert.True(session.Raycast(outside, Vector3.Down, 100f, RaycastTargets.PlaneWithinInfinity, out _));
        Assert.True(session.PointCloud.IsUpdatedThisFrame);
        Assert.InRange(session.PointCloud.PointCount, 1, SimulatedTracking.MaxPointCount);
    }

    [Fact]
    public void A_simulated_fault_is_the_status_and_nothing_is_tracked()
    {
        using var room = new SimulatedRoom();
        AndroidTrackingSession session = Session(room);
        // The picture is registered, faced from 3 m and given a full second, as in the test where
        // it is tracked, so the fault alone accounts for the empty list.
        session.Fault = AndroidSessionStatus.ErrorPermissionNotGranted;
        session.Configuration.ImageDatabase.AddImage("poster", room.Poster.Texture, 0.2f);
        room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 8f));
        room.GameWorld.StepSeconds(1f);
        var updated = new List<TrackedImage>();
        session.GetUpdatedImages(updated);
        Assert.Equal(AndroidSessionStatus.ErrorPermissionNotGranted, session.Status);
        Assert.Empty(updated);
        Assert.Throws<ArgumentOutOfRangeException>(() => session.Configuration.ImageDatabase.AddImage("x", room.Poster.Texture, 0f));
    }

    [Fact]
    public void The_status_starts_up_then_tracks_and_is_lost_while_the_device_moves_too_fast()
    {
        using var room = new SimulatedRoom();
        AndroidTrackingSession session = Session(room);
        // One step is too short to finish starting up; a further StartUpSeconds takes the session
        // to Tracking.
        room.GameWorld.Step();
        Assert.Equal(AndroidSessionStatus.Initializing, session.Status);
        room.GameWorld.StepSeconds(SimulatedTracking.StartUpSeconds);
        Assert.Equal(AndroidSessionStatus.Tracking, session.Status);
        // The path begins where the device stands, so the speed in the next step comes from the
        // walk and not from a jump to its start.
        Vector3 at = room.Device.Position;
        // 5 m/s for a fifth of a second.
        room.Device.FollowPath(new ScriptedPath(new TimedPose[] { new(0f, at, Quaternion.Identity), new(0.2f, at + new Vector3(1f, 0f, 0f), Quaternion.Identity) }, false));
        room.GameWorld.Step();
        Assert.Equal(AndroidSessionStatus.LostTracking, session.Status);
        Assert.False(session.Raycast(room.Device.Position, Vector3.Down, 10f, RaycastTargets.PlaneWithinInfinity, out _));
        // A quarter of a second outlasts the 0.2 s path, which does not loop. The device then
        // stands still and tracking returns without a new session.
        room.GameWorld.StepSeconds(0.25f);
        Assert.Equal(AndroidSessionStatus.Tracking, session.Status);
    }
}
