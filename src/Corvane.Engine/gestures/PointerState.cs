using Corvane.Engine.Controls;
using Corvane.Engine.Maths;

namespace Corvane.Engine.Gestures;

/// <summary>The one pointer gestures follow this frame: the first touch when the screen is touched,
/// otherwise the mouse with its primary button. Positions are in pixels, bottom-left origin.</summary>
internal readonly record struct PointerState(bool Held, bool Pressed, bool Released, Vector2 Position)
{
    public static PointerState Read()
    {
        if (Input.TouchCount > 0)
        {
            Touch touch = Input.GetTouch(0);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new PointerState(!released, pressed, released, touch.Position);
        }
        Vector3 mouse = Input.MousePosition;
        return new PointerState(Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), new Vector2(mouse.X, mouse.Y));
    }
}
