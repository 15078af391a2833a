/*
 * Checks text rasterising with and without a window. Rasterize works in both cases, but ink
 * appears only while a window run is in progress, so the first test rasterises inside the
 * SceneShot callback and inspects the texture afterwards.
 */
using Corvane.Desktop.Tests.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Tests.Rendering;

public class TextRasterizerTests
{
    [Fact]
    public void The_window_rasterises_text_upright_in_its_colour()
    {
        Texture2D? text = null;
        bool available = false;
        SceneShot.Run(_ =>
        {
            available = TextRasterizer.IsAvailable;
            text = TextRasterizer.Rasterize("T", 40, new Color(1f, 0.5f, 0f, 1f));
        }, frames: 1);
        Assert.True(available);
        Assert.False(TextRasterizer.IsAvailable); // the hook goes with the window
        Assert.InRange(text!.Height, 36, 48);
        // Row 0 is the bottom: the T's bar is in the upper rows, its stem alone in the lower ones.
        int Coverage(int row) => Enumerable.Range(0, text.Width).Count(x => text.GetPixel32(x, row).A > 128);
        // Upside down, the bar would make a row near 0 the widest.
        int widest = Enumerable.Range(0, text.Height).MaxBy(Coverage);
        Assert.True(widest > text.Height / 2, $"widest row {widest} of {text.Height}");
        // A fully opaque pixel carries the pure text colour; 0.5 * 255 rounds to 128.
        Color32 ink = text.Pixels.First(p => p.A == 255);
        Assert.Equal((255, 128), (ink.R, ink.G));
    }

    [Fact]
    public void Without_a_window_text_gives_a_transparent_texture_of_about_its_size()
    {
        Assert.False(TextRasterizer.IsAvailable);
        Texture2D text = TextRasterizer.Rasterize("abcd\nab", 20, Color.White);
        // Two lines of 20 pixels each.
        Assert.Equal(40, text.Height);
        Assert.InRange(text.Width, 30, 60);
        Assert.All(text.Pixels, p => Assert.Equal(0, p.A));
    }
}
