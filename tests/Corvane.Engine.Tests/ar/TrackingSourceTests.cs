/*
 * Drives an AndroidTrackingSession with a stub source and checks what the session makes of the
 * stub's reports. The test fills the stub's picture list and origin, steps the world by hand so
 * that the session reads them, and then looks at the session's images, anchor and status. The
 * phases build on one another: the start counts and the moved origin carry over from one to the
 * next.
 */
using Corvane.Engine.AR;
using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.AR;

/// <summary>The tracking sessions work from whatever source the scene set-up hands them: no simulated world here,
/// only what the source says it sees.</summary>
public class TrackingSourceTests
{
    /// <summary>A source that sees what the test says, in a session frame the test places.</summary>
    private sealed class StubSource : ITrackingSource
    {
        public readonly List<PictureSighting> Pictures = new();
        /// <summary>
        /// Counts calls to Start, which IsRunning alone cannot tell: it shows whether a source was
        /// started once or restarted.
        /// </summary>
        public int Starts;

        public bool IsRunning { get; private set; }

        public TrackingState State => IsRunning ? TrackingState.Tracking : TrackingState.None;

        public void Start()
        {
            IsRunning = true;
            Starts++;
        }

        public void Stop() => IsRunning = false;

        public void Reset()
        {
        }

        public void Advance()
        {
        }

        public Camera? Camera => null;

        public Pose SessionOrigin { get; set; } = Pose.Identity;

        /// <summary>
        /// Follows SessionOrigin, so a single assignment in the test moves both poses.
        /// </summary>
        public Pose ScenePose => SessionOrigin;

        public IReadOnlyList<DetectedPlane> Planes => [];

        public IReadOnlyList<DetectedPlane> NewPlanes => [];

        public IReadOnlyList<FeaturePoint> PointCloud => [];

        public bool PointCloudUpdated => false;

        public List<TrackingHit> Raycast(Vector3 origin, Vector3 direction, float maxDistance, RaycastTargets targets) => new();

        /// <summary>
        /// Clears the caller's list first, so a list used again holds only the current sightings.
        /// </summary>
        public void GetPictures(List<PictureSighting> into)
        {
            into.Clear();
            into.AddRange(Pictures);
        }

        public void GetFaces(List<FaceSighting> into) => into.Clear();
    }

    /// <summary>
    /// Poses differ only in x, which tells the sightings apart in the assertions.
    /// </summary>
    private static Pose At(float x) => new(new Vector3(x, 1.5f, 4f), Quaternion.Identity);

    [Fact]
    public void The_android_session_starts_its_source_and_tracks_the_first_seen_picture_of_a_registered_name()
    {
        var world = new World();
        world.Clock.FrameDelta = 1f / 60f;
        var source = new StubSource();
        // Only the third entry may win: the first has false as its fourth argument, the second has
        // a name missing from the image database, and the fourth repeats a name already taken.
        source.Pictures.AddRange([
            new PictureSighting("poster", 0.2f, 0.1f, false, At(1f)),
            new PictureSighting("unregistered", 0.2f, 0.1f, true, At(2f)),
            new PictureSighting("poster", 0.2f, 0.1f, true, At(3f)),
            new PictureSighting("poster", 0.2f, 0.1f, true, At(4f)),
        ]);
        var session = new SceneObject("AR Session").AddComponent<AndroidTrackingSession>();
        session.Configuration.ImageDatabase.AddImage("poster", new Texture2D(2, 1), 0.2f);
        session.Source = source;
        world.Step();

        Assert.Equal((1, true, AndroidSessionStatus.Tracking), (source.Starts, source.IsRunning, session.Status));
        var images = new List<TrackedImage>();
        session.GetAllImages(images);
        TrackedImage image = Assert.Single(images);
        Assert.Equal(("poster", TrackableState.Tracking), (image.Name, image.TrackingState));
        Assert.True(image.CenterPose.Position == At(3f).Position, image.CenterPose.Position.ToString());

        // A free anchor is kept in the session's frame: a new origin carries it along.
        TrackingAnchor anchor = session.CreateAnchor(At(0f));
        // The anchor was made at (0, 1.5, 4), so after the step it must stand at (0, 11.5, 4).
        source.SessionOrigin = new Pose(new Vector3(0f, 10f, 0f), Quaternion.Identity);
        world.Step();
        Assert.True(anchor.Transform.Position == At(0f).Position + new Vector3(0f, 10f, 0f), anchor.Transform.Position.ToString());

        // No step runs between these changes and their assertions: switching Enabled must stop and
        // start the source at once, which brings Starts to 2.
        session.Enabled = false;
        Assert.False(source.IsRunning, "a disabled session stops its source");
        session.Enabled = true;
        Assert.Equal((2, true), (source.Starts, source.IsRunning));

        // A source handed over while the session is enabled must be running, started exactly once,
        // by the end of the next step.
        var next = new StubSource();
        session.Source = next;
        world.Step();
        Assert.Equal((1, true), (next.Starts, next.IsRunning));
    }
}
