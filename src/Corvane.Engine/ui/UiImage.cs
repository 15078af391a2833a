using Corvane.Engine.Maths;

namespace Corvane.Engine.UI;

/// <summary>A sprite stretched over the element's rectangle and tinted with <see cref="UiGraphic.Color"/>;
/// without a sprite, a solid rectangle of that colour.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite;

    internal override void AddDrawCommands(Rect screenRect, float pixelsPerUnit, List<UiDrawCommand> commands)
    {
        if (Sprite is { } sprite) commands.Add(UiDrawCommand.ForTexture(screenRect, sprite.Texture, sprite.UvRect, Color));
        else commands.Add(UiDrawCommand.ForRectangle(screenRect, Color));
    }
}
