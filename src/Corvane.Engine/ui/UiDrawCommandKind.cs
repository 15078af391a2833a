namespace Corvane.Engine.UI;

public enum UiDrawCommandKind
{
    /// <summary>A solid rectangle of the colour.</summary>
    Rectangle,

    /// <summary>A texture's <see cref="UiDrawCommand.UvRect"/> stretched over the rectangle, tinted.</summary>
    Texture,

    /// <summary>A run of text: the texture holds it rasterised white at <see cref="UiDrawCommand.FontSize"/>
    /// pixels, drawn at its own size in the rectangle, tinted with the colour.</summary>
    Text,
}
