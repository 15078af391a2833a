/*
 * Exercises the static IosTracking through an IosTrackingSession over a simulated room: the image
 * anchor events of a run, and hit tests against the detected floor. A test requests a run, aims
 * the device, steps the world and then examines the events or hits. Handlers and runs are held in
 * static state that outlives a test, so each one resets it at the start and again in a finally
 * block, which also runs when an assertion fails.
 */
using Corvane.Engine.AR.Ios;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Tracking;

namespace Corvane.Simulation.Tests;

public class IosTrackingTests
{
    [Fact]
    public void A_run_with_a_reference_list_raises_image_anchor_events_and_a_reset_run_starts_them_again()
    {
        IosTracking.Reset();
        try
        {
            using var room = new SimulatedRoom();
            var events = new List<string>();
            Matrix4x4 last = default;
            // The handlers are attached before the run is requested, so the first event cannot be
            // missed. The list keeps the order in which events arrive.
            IosTracking.ImageAnchorAdded += a => { events.Add("added " + a.ReferenceImageName); last = a.Transform; };
            IosTracking.ImageAnchorUpdated += a => events.Add("updated " + a.IsTracked);
            IosTracking.ImageAnchorRemoved += a => events.Add("removed");
            int frames = 0;
            IosTracking.FrameUpdated += _ => frames++;

            // Run before the session exists: held, and applied when it wakes.
            IosTracking.Run(new IosRunConfiguration { ReferenceImageList = "poster,poster.bmp,0.2,other,absent.png,0.3" }, IosRunOptions.ResetTracking | IosRunOptions.RemoveExistingAnchors);
            var sessionObject = new SceneObject("AR Session");
            // Kept inactive so that the source and picture folder are set before the session
            // wakes: the held run is applied then and looks for poster.bmp in that folder.
            sessionObject.SetActive(false);
            var session = sessionObject.AddComponent<IosTrackingSession>();
            session.Source = new SimulatedTracking(room.Device, room.Simulated);
            session.PictureFolder = room.Folder;
            sessionObject.SetActive(true);
            // The list is read in threes: name, picture file, width. "absent.png" cannot be found,
            // so "other" is left out with a warning while "poster" is still registered.
            Assert.Equal(new[] { "poster" }, session.RegisteredNames);
            Assert.True(room.GameWorld.Log.Contains(LogLevel.Warning, "\"other\""));

            room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 8f));
            room.GameWorld.StepSeconds(0.55f);
            // Later frames may add further updates, so only the first two events are compared.
            Assert.Equal(new[] { "added poster", "updated True" }, events.Take(2));
            // The anchor's matrix is right-handed and has to be converted before it can be
            // compared with the room's coordinates.
            Assert.True(RightHandedMatrix.ToPose(last).Position == room.Poster.Center);
            Assert.True(frames > 0);

            room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 0f));
            // Cleared before stepping, so the list holds these two steps only. Two steps give one
            // "updated False": the loss is told once.
            events.Clear();
            room.GameWorld.Step(2);
            Assert.Equal(new[] { "updated False" }, events);

            IosTracking.Run(new IosRunConfiguration { ReferenceImageList = "poster,poster.bmp,0.2" }, IosRunOptions.ResetTracking | IosRunOptions.RemoveExistingAnchors);
            room.LookFrom(new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 8f));
            // Cleared after the run is requested, so the checks cover what the following steps
            // raise. The poster must come as added, not updated, and without a removal among those
            // events.
            events.Clear();
            room.GameWorld.StepSeconds(0.55f);
            Assert.Equal("added poster", events[0]);
            Assert.DoesNotContain("removed", events);
        }
        finally
        {
            IosTracking.Reset();
        }
    }

    // Moved 20 m aside, the camera stands beyond the room in the scene while the floor under it is still the room's:
    // the extent is the floor's in the session's frame, not the scene's.
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void A_hit_test_at_the_screen_centre_meets_the_detected_floor_within_its_extent(float cameraMovedAlongX)
    {
        IosTracking.Reset();
        try
        {
            using var room = new SimulatedRoom();
            var session = new SceneObject("AR Session").AddComponent<IosTrackingSession>();
            session.Source = new SimulatedTracking(room.Device, room.Simulated);
            IosTracking.Run(new IosCameraManager().GetRunConfiguration(), IosRunOptions.ResetTracking);
            room.LookFrom(new Vector3(5f, 1.5f, 5f), new Vector3(5f, 0f, 7f));
            room.GameWorld.Step();
            // One step is too soon for a floor to be detected, so there is no extent to hit yet.
            // (0.5, 0.5) is the middle of the screen in fractions of its size.
            Assert.Empty(IosTracking.HitTest(new Vector2(0.5f, 0.5f), IosHitTestResultType.ExistingPlaneUsingExtent));
            room.GameWorld.StepSeconds(1.6f);
            // Moved only after the floor has been found; the step that follows lets the session
            // take up the new camera place. With 20 m the expected hit shifts from (5, 0, 7) to
            // (25, 0, 7).
            room.Camera.Transform.Position += new Vector3(cameraMovedAlongX, 0f, 0f);
            room.GameWorld.Step();
            IosHitTestResult hit = Assert.Single(IosTracking.HitTest(new Vector2(0.5f, 0.5f), IosHitTestResultType.ExistingPlaneUsingExtent));
            Assert.Equal(IosHitTestResultType.ExistingPlaneUsingExtent, hit.Type);
            Vector3 at = RightHandedMatrix.Position(hit.WorldTransform);
            Assert.True((at - new Vector3(5f + cameraMovedAlongX, 0f, 7f)).Magnitude < 1e-3f, at.ToString());
        }
        finally
        {
            IosTracking.Reset();
        }
    }
}
