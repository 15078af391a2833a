namespace Corvane.View.UI;

/// <summary>Which mouse axes a mouse look follows.</summary>
public enum MouseLookAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
    ByMouseGrab = 3,
}
