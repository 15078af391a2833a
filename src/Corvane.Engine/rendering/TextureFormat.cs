namespace Corvane.Engine.Rendering;

/// <summary>How raw texture data lays out a pixel: 3 bytes (red, green, blue; opaque) or 4 bytes (with alpha).</summary>
public enum TextureFormat
{
    RGB24,
    RGBA32,
}
