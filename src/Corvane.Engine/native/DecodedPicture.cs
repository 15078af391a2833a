namespace Corvane.Engine.Native;

/// <summary>A decoded picture: <see cref="Width"/> x <see cref="Height"/> pixels of four bytes (RGBA), top row first,
/// and the channel count the file itself holds (1 grey, 2 grey and alpha, 3 RGB, 4 RGBA).</summary>
internal sealed class DecodedPicture
{
    public DecodedPicture(int width, int height, int channels, byte[] rgba)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Rgba { get; }

    /// <summary>True when the file's pixels carry alpha (2 or 4 channels): its buffers then have 4 bytes a pixel, else 3.</summary>
    public bool HasAlpha => Channels is 2 or 4;
}
