using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>One thing the window draws for the interface. <see cref="Rect"/> is in screen pixels with the
/// origin at the bottom left (the window turns it to its own top-left origin); <see cref="UvRect"/> is in
/// texture coordinates, v up, row 0 of the texture at v = 0.</summary>
public readonly record struct UiDrawCommand(UiDrawCommandKind Kind, Rect Rect, Color Color, Texture2D? Texture, Rect UvRect, string Text, int FontSize)
{
    private static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    public static UiDrawCommand ForRectangle(Rect rect, Color color) => new(UiDrawCommandKind.Rectangle, rect, color, null, WholeTexture, "", 0);

    public static UiDrawCommand ForTexture(Rect rect, Texture2D texture, Rect uvRect, Color color) => new(UiDrawCommandKind.Texture, rect, color, texture, uvRect, "", 0);

    public static UiDrawCommand ForText(Rect rect, Texture2D texture, string text, int fontSize, Color color) => new(UiDrawCommandKind.Text, rect, color, texture, WholeTexture, text, fontSize);
}
