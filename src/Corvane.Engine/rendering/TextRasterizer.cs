using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Rendering;

/// <summary>Turns text into a texture. The window sets <see cref="Hook"/> of the world it shows to its font rasteriser; the
/// engine and the system call <see cref="Rasterize"/> and never see how it is done. Without a window
/// (headless tests) there is no hook, and the result is a transparent texture of about the size the
/// text would have, so that layout that depends on the size still works.</summary>
public static class TextRasterizer
{
    // Average advance of a proportional font's glyph as a share of the line height, for the stand-in size.
    private const float AverageGlyphWidth = 0.55f;

    /// <summary>Set by the window: text, line height in pixels and colour in; a texture (row 0 at the
    /// bottom) with the text in that colour on a transparent ground out.</summary>
    public static Func<string, int, Color, Texture2D>? Hook
    {
        get => World.CurrentOrNull?.Service<State>().Hook;
        set => World.Current.Service<State>().Hook = value;
    }

    /// <summary>The rasteriser of one world: the window that shows the world sets it.</summary>
    private sealed class State
    {
        public Func<string, int, Color, Texture2D>? Hook;
    }

    /// <summary>Whether a real rasteriser is present.</summary>
    public static bool IsAvailable => Hook is not null;

    /// <summary>The text as a texture, lines <paramref name="pixelHeight"/> pixels high (at least 1).</summary>
    public static Texture2D Rasterize(string text, int pixelHeight, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        int height = Math.Max(1, pixelHeight);
        if (Hook is { } hook) return hook(text, height, color);
        string[] lines = text.Split('\n');
        int width = Math.Max(1, (int)MathF.Ceiling(lines.Max(line => line.Length) * height * AverageGlyphWidth));
        var texture = new Texture2D(width, height * lines.Length) { Name = "text" };
        texture.SetPixels(new Color32[texture.Width * texture.Height]);
        texture.Apply();
        return texture;
    }
}
