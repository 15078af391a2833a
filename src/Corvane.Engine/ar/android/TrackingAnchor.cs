namespace Corvane.Engine.AR;

/// <summary>A pose the tracking keeps, on an object of its own: children put under it stay with it. An anchor made
/// on a tracked picture follows the picture while the picture is tracked, and takes the picture's state. Destroying
/// the anchor's object releases it.</summary>
public sealed class TrackingAnchor : Behaviour
{
    internal TrackedImage? Image { get; set; }

    /// <summary>The anchor's pose in the picture's frame (for an anchor on a picture).</summary>
    internal Pose Offset { get; set; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose Pose => new(Transform.Position, Transform.Rotation);

    internal void Follow()
    {
        if (Image is null) return;
        TrackingState = Image.TrackingState;
        if (Image.TrackingState != TrackableState.Tracking) return;
        Pose pose = Image.CenterPose.Then(Offset);
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
