namespace Corvane.Engine.AR.Android;

/// <summary>What the Android-shaped session is set up to do: the pictures to look for, and whether it finds planes.</summary>
public sealed class AndroidSessionConfiguration
{
    public ReferenceImageDatabase ImageDatabase { get; set; } = new();

    public bool PlaneFindingEnabled { get; set; } = true;
}
