using Corvane.Engine.Maths;

namespace Corvane.Engine.Rendering;

/// <summary>A picture in memory: <see cref="Width"/> x <see cref="Height"/> pixels, row 0 at the bottom.
/// <see cref="Apply"/> marks the pixels changed (the renderer uploads them again).</summary>
public class Texture2D
{
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), FormattableString.Invariant($"A texture needs a positive width and height; got {width}x{height}."));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Goes up on every <see cref="Apply"/> or resize.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom.</summary>
    public Color32[] Pixels => pixels;

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;
    public void SetPixel32(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    private int Index(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) throw new ArgumentOutOfRangeException(nameof(x), FormattableString.Invariant($"Pixel ({x}, {y}) is outside {Width}x{Height}."));
        return y * Width + x;
    }

    public void SetPixels(Color32[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException(FormattableString.Invariant($"Expected {pixels.Length} pixels, got {source.Length}."), nameof(source));
        Array.Copy(source, pixels, source.Length);
    }

    public void SetPixels(Color[] source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException(FormattableString.Invariant($"Expected {pixels.Length} pixels, got {source.Length}."), nameof(source));
        for (int i = 0; i < source.Length; i++) pixels[i] = source[i];
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), FormattableString.Invariant($"A texture needs a positive width and height; got {width}x{height}."));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Fills the texture from raw data, rows from the bottom, 3 bytes a pixel for <see cref="TextureFormat.RGB24"/>
    /// (opaque) or 4 for <see cref="TextureFormat.RGBA32"/>. Data shorter than the texture needs is refused and changes nothing.</summary>
    public void LoadRawTextureData(byte[] data, TextureFormat format)
    {
        ArgumentNullException.ThrowIfNull(data);
        int bytesPerPixel = format == TextureFormat.RGB24 ? 3 : 4;
        long needed = (long)pixels.Length * bytesPerPixel;
        if (data.Length < needed) throw new ArgumentException(FormattableString.Invariant($"A {Width}x{Height} {format} texture needs {needed} bytes; got {data.Length}."), nameof(data));
        for (int i = 0, from = 0; i < pixels.Length; i++, from += bytesPerPixel)
        {
            pixels[i] = new Color32(data[from], data[from + 1], data[from + 2], bytesPerPixel == 4 ? data[from + 3] : (byte)255);
        }
    }

    public void Apply() => Version++;
}
