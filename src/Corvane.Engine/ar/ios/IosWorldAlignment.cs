namespace Corvane.Engine.AR.Ios;

/// <summary>How the iOS-shaped session lines its world up: y against gravity, also -z to north, or the camera's start.</summary>
public enum IosWorldAlignment
{
    Gravity,
    GravityAndHeading,
    Camera,
}
