namespace Corvane.Engine.AR.Tracking;

/// <summary>A reference picture in the phone's world: its name, its size (metres), whether the phone's camera
/// recognises it now, and the scene pose of its centre (+y out of the picture's face).</summary>
public readonly record struct PictureSighting(string Name, float Width, float Height, bool Seen, Pose CenterPose);
