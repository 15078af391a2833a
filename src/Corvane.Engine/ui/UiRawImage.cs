using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>A whole texture (or <see cref="UvRect"/> of it, in texture coordinates with v up) stretched over
/// the element's rectangle and tinted; without a texture, a solid rectangle of the colour.</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture2D? Texture;
    public Rect UvRect = new(0f, 0f, 1f, 1f);

    internal override void AddDrawCommands(Rect screenRect, float pixelsPerUnit, List<UiDrawCommand> commands)
    {
        if (Texture is { } texture) commands.Add(UiDrawCommand.ForTexture(screenRect, texture, UvRect, Color));
        else commands.Add(UiDrawCommand.ForRectangle(screenRect, Color));
    }
}
