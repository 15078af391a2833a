namespace Corvane.Engine.AR.Tracking;

/// <summary>How well the simulated tracking knows the device's pose: not at all (not running), limited (starting up,
/// or moving or turning too fast), or fully.</summary>
public enum TrackingState
{
    None,
    Limited,
    Tracking,
}
