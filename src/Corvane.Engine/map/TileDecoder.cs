using StbImageSharp;

namespace Corvane.Engine.Map;

/// <summary>Turns an encoded tile picture (PNG, JPEG, ...) into <see cref="WebMercator.TileSize"/>²
/// RGBA bytes, top row first. Pictures of another size are resampled (nearest pixel) so a folder of
/// 512-pixel tiles still lines up.</summary>
internal static class TileDecoder
{
    /// <summary>Largest encoded tile accepted; real tiles are tens of kilobytes.</summary>
    public const int MaxEncodedBytes = 4 * 1024 * 1024;

    public static byte[]? Decode(byte[] encoded, out string? error)
    {
        error = null;
        if (encoded.Length == 0) { error = "the file is empty"; return null; }
        if (encoded.Length > MaxEncodedBytes) { error = FormattableString.Invariant($"the file has {encoded.Length} bytes, more than a tile may have ({MaxEncodedBytes})"); return null; }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            error = "the picture does not decode: " + ex.Message;
            return null;
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
        {
            error = "the picture has no pixels";
            return null;
        }
        const int size = WebMercator.TileSize;
        if (image.Width == size && image.Height == size) return image.Data;
        var resampled = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            int sourceY = y * image.Height / size;
            for (int x = 0; x < size; x++)
            {
                int sourceX = x * image.Width / size;
                Buffer.BlockCopy(image.Data, (sourceY * image.Width + sourceX) * 4, resampled, (y * size + x) * 4, 4);
            }
        }
        return resampled;
    }
}
