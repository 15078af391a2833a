namespace Corvane.Simulation.Tracking;

/// <summary>Whether the simulated camera recognises a picture now, and if not, the first reason it does not.</summary>
public enum RecognitionResult
{
    Recognised,
    NotRegistered,
    OutOfView,
    BackFacing,
    TooFar,
    Hidden,
}
