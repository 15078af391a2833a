namespace Corvane.Engine.AR.Tracking;

/// <summary>A face in the phone's world: its name, whether the phone's camera sees it now, and its scene pose.</summary>
public readonly record struct FaceSighting(string Name, bool Seen, Pose Pose);
