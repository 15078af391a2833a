namespace Corvane.Engine.Sensors;

/// <summary>How the phone is held, from the side gravity pulls on: upright (<see cref="Portrait"/>), upside down,
/// turned a quarter anticlockwise as its user sees it (<see cref="LandscapeLeft"/>: its top to the left) or clockwise
/// (<see cref="LandscapeRight"/>), or lying screen up or screen down.</summary>
public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}
