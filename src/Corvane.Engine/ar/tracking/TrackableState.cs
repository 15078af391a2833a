namespace Corvane.Engine.AR.Tracking;

/// <summary>The state of something tracked (a picture, a plane, an anchor): tracked now, out of sight but kept, or
/// given up for good.</summary>
public enum TrackableState
{
    Tracking,
    Paused,
    Stopped,
}
