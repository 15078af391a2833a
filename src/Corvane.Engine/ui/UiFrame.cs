using Corvane.Engine.Maths;

namespace Corvane.Engine.UI;

/// <summary>An element's laid-out place: <see cref="Local"/> is its rectangle in its parent's layout space,
/// before the scales of the element and its parents; <see cref="ScaleX"/>, <see cref="ScaleY"/>,
/// <see cref="OffsetX"/>, <see cref="OffsetY"/> map that space to screen pixels (bottom-left origin),
/// the canvas scale factor included.</summary>
internal readonly record struct UiFrame(Rect Local, float ScaleX, float ScaleY, float OffsetX, float OffsetY, Canvas Canvas)
{
    public Vector2 ToScreen(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Rect ScreenRect
    {
        get
        {
            Vector2 a = ToScreen(Local.Min), b = ToScreen(Local.Max);
            return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The mapping for this element's children: its own scale about <paramref name="pivot"/>, then this one.</summary>
    public UiFrame ScaledAbout(Vector2 pivot, float scaleX, float scaleY, Rect local) =>
        new(local, ScaleX * scaleX, ScaleY * scaleY,
            OffsetX + ScaleX * pivot.X * (1f - scaleX), OffsetY + ScaleY * pivot.Y * (1f - scaleY), Canvas);
}
