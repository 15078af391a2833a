using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>Where an interface element sits inside its parent's rectangle. The anchors (0..1 of the
/// parent's width and height) fix two corners in the parent; <see cref="SizeDelta"/> is how much larger the
/// element is than the span between them, and <see cref="AnchoredPosition"/> moves its pivot from the pivot's
/// place between the anchors. With both anchors at one point the size delta is simply the size.
/// The object's local scale (x, y) scales the element and its children about the pivot; its local position
/// and rotation are not used. Units are canvas units; the canvas turns them into pixels.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector2 AnchoredPosition = Vector2.Zero;

    /// <summary>The element's rectangle in its own frame: from -pivot × size, of its laid-out size (canvas
    /// units, unscaled). Empty when the element is not under a canvas.</summary>
    public Rect Rect
    {
        get
        {
            if (UiLayout.Resolve(SceneObject) is not { } frame) return default;
            Vector2 size = frame.Local.Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The element's rectangle on the screen in pixels, bottom-left origin (the origin of
    /// <see cref="Input.MousePosition"/>). Empty when the element is not under a canvas.</summary>
    public Rect ScreenRect => UiLayout.Resolve(SceneObject)?.ScreenRect ?? default;

    /// <summary>Sets all five placement values at once.</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Anchors at the parent's corners, no size delta and no offset: the element fills its parent.</summary>
    public void Stretch() => Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
}
