using Corvane.Engine.AR.Tracking;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR.Android;

/// <summary>A pose the tracking keeps, on an object of its own: children put under it stay with it. An anchor made
/// on a tracked picture follows the picture while the picture is tracked, and takes the picture's state. Destroying
/// the anchor's object releases it. An anchor is fixed in the tracking session's frame, so a new session origin
/// carries it along with everything else the session tracks.</summary>
public sealed class TrackingAnchor : Behaviour
{
    internal TrackedImage? Image { get; set; }

    /// <summary>The anchor's pose in the picture's frame (for an anchor on a picture).</summary>
    internal Pose Offset { get; set; }

    /// <summary>The anchor's pose in the session's frame.</summary>
    internal Pose SessionPose { get; set; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose Pose => new(Transform.Position, Transform.Rotation);

    internal void Follow(ITrackingSource? source)
    {
        if (Image is not null)
        {
            TrackingState = Image.TrackingState;
            if (Image.TrackingState == TrackableState.Tracking)
            {
                Pose onImage = Image.CenterPose.Then(Offset);
                SessionPose = source?.SessionOrigin.Relative(onImage) ?? onImage;
            }
        }
        Pose pose = source?.SessionOrigin.Then(SessionPose) ?? SessionPose;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
