using Raylib_cs;
using EngineColor = Corvane.Engine.Maths.Color;
using EngineColor32 = Corvane.Engine.Maths.Color32;
using EngineTexture = Corvane.Engine.Rendering.Texture2D;

namespace Corvane.Desktop.Text;

/// <summary>Turns text into a texture with raylib's font rasteriser: a TrueType font (the bundled
/// or system DejaVu Sans) at the asked pixel height, falling back to raylib's built-in font when no
/// font file is found. Glyphs are rasterised for the characters the texts actually use; a text with
/// new characters makes that size's font again with them added.</summary>
internal sealed unsafe class RaylibTextRasterizer : IDisposable
{
    private const int SmallestPixelHeight = 4;
    private const int LargestPixelHeight = 512;

    private static readonly string[] FontCandidates =
    [
        Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private sealed class SizedFont
    {
        public Font Font;
        public readonly SortedSet<int> Codepoints = new();
    }

    private readonly byte[]? fontFile;
    private readonly Dictionary<int, SizedFont> fonts = new();

    public RaylibTextRasterizer()
    {
        string? path = FontCandidates.FirstOrDefault(File.Exists);
        fontFile = path is null ? null : File.ReadAllBytes(path);
    }

    /// <summary>Whether a TrueType font was found (otherwise raylib's built-in ASCII font draws).</summary>
    public bool HasFontFile => fontFile is not null;

    /// <summary>A texture (row 0 at the bottom) holding <paramref name="text"/> in <paramref name="color"/>
    /// on a transparent ground, lines <paramref name="pixelHeight"/> pixels high.</summary>
    public EngineTexture Rasterize(string text, int pixelHeight, EngineColor color)
    {
        int size = Math.Clamp(pixelHeight, SmallestPixelHeight, LargestPixelHeight);
        EngineColor32 bytes = color;
        var tint = new Color(bytes.R, bytes.G, bytes.B, bytes.A);
        Image image;
        if (string.IsNullOrEmpty(text)) return Transparent(1, size);
        Font? font = fontFile is null ? null : FontFor(text, size);
        // A font file raylib could not read has no glyphs; the built-in font draws instead.
        if (font is { } loaded && loaded.Glyphs != null) image = Raylib.ImageTextEx(loaded, text, size, 0f, tint);
        else image = Raylib.ImageText(text, size, tint);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return Transparent(1, size);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int width = image.Width, height = image.Height;
            var source = new ReadOnlySpan<byte>(image.Data, width * height * 4);
            var pixels = new EngineColor32[width * height];
            for (int row = 0; row < height; row++)
            {
                int from = (height - 1 - row) * width * 4;
                for (int x = 0; x < width; x++)
                {
                    int i = from + x * 4;
                    pixels[row * width + x] = new EngineColor32(source[i], source[i + 1], source[i + 2], source[i + 3]);
                }
            }
            var texture = new EngineTexture(width, height) { Name = "text" };
            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The size <paramref name="text"/> takes drawn <paramref name="pixelHeight"/> pixels high, in pixels.</summary>
    public System.Numerics.Vector2 Measure(string text, int pixelHeight)
    {
        int size = Math.Clamp(pixelHeight, SmallestPixelHeight, LargestPixelHeight);
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0f, size);
        if (fontFile is not null && FontFor(text, size) is { Glyphs: not null } font) return Raylib.MeasureTextEx(font, text, size, 0f);
        return new System.Numerics.Vector2(Raylib.MeasureText(text, size), size);
    }

    /// <summary>Draws <paramref name="text"/> straight into the frame, its top left at (<paramref name="x"/>,
    /// <paramref name="y"/>) pixels from the top left, lines <paramref name="pixelHeight"/> pixels high.</summary>
    public void Draw(string text, float x, float y, int pixelHeight, Color tint)
    {
        if (string.IsNullOrEmpty(text)) return;
        int size = Math.Clamp(pixelHeight, SmallestPixelHeight, LargestPixelHeight);
        if (fontFile is not null && FontFor(text, size) is { Glyphs: not null } font)
            Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), size, 0f, tint);
        else
            Raylib.DrawText(text, (int)x, (int)y, size, tint);
    }

    public void Dispose()
    {
        foreach (SizedFont font in fonts.Values) Raylib.UnloadFont(font.Font);
        fonts.Clear();
    }

    private Font FontFor(string text, int size)
    {
        bool known = fonts.TryGetValue(size, out SizedFont? font);
        font ??= new SizedFont();
        int before = font.Codepoints.Count;
        if (before == 0)
            for (int c = 32; c < 127; c++) font.Codepoints.Add(c);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) font.Codepoints.Add(rune.Value);
        if (known && font.Codepoints.Count == before) return font.Font;
        if (known) Raylib.UnloadFont(font.Font);
        int[] codepoints = font.Codepoints.ToArray();
        fixed (byte* data = fontFile)
        fixed (int* points = codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font.Font = Raylib.LoadFontFromMemory(type, data, fontFile!.Length, size, points, codepoints.Length);
        }
        fonts[size] = font;
        return font.Font;
    }

    private static EngineTexture Transparent(int width, int height)
    {
        var texture = new EngineTexture(width, height) { Name = "text" };
        texture.SetPixels(new EngineColor32[width * height]);
        texture.Apply();
        return texture;
    }
}
