namespace Corvane.Engine.AR.Ios;

/// <summary>How a run of the iOS-shaped session treats what the previous run found.</summary>
[Flags]
public enum IosRunOptions
{
    None = 0,
    /// <summary>Start tracking afresh: limited while starting up, planes found again.</summary>
    ResetTracking = 1,
    /// <summary>Drop every anchor (silently: no removed events).</summary>
    RemoveExistingAnchors = 2,
}
