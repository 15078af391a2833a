using Corvane.Engine.AR.Tracking;

namespace Corvane.Engine.AR.Android;

/// <summary>A reference picture the Android-shaped session has recognised: its database index and name, its state
/// (tracking while recognised, paused once out of sight, stopped after <see cref="AndroidTrackingSession.StopAfterPausedSeconds"/>
/// paused), its centre pose (the picture in the pose's x-z plane, +y out of its face, +z to its top) and its size.</summary>
public sealed class TrackedImage
{
    private readonly AndroidTrackingSession session;

    internal TrackedImage(AndroidTrackingSession session, int databaseIndex, string name, float extentX, float extentZ)
    {
        this.session = session;
        DatabaseIndex = databaseIndex;
        Name = name;
        ExtentX = extentX;
        ExtentZ = extentZ;
    }

    public int DatabaseIndex { get; }

    public string Name { get; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose CenterPose { get; internal set; }

    /// <summary>Width and height in metres.</summary>
    public float ExtentX { get; }

    public float ExtentZ { get; }

    internal double PausedAt { get; set; }

    /// <summary>An anchor at <paramref name="pose"/> that moves with the picture while it is tracked.</summary>
    public TrackingAnchor CreateAnchor(Pose pose) => session.CreateAnchor(pose, this);
}
