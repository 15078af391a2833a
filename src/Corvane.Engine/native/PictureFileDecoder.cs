using StbImageSharp;

namespace Corvane.Engine.Native;

/// <summary>Reads a picture file (PNG, JPEG, BMP, TGA, GIF, PSD, HDR) with StbImageSharp. Never throws: a missing,
/// unreadable, undecodable or oversized file gives null. Holds no shared state, so any thread may call it.</summary>
internal static class PictureFileDecoder
{
    /// <summary>Largest file read; the pictures the view shows are photos of a few megabytes.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Largest picture decoded, in pixels (8192 x 8192 would need 256 MiB before any scaling).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public static DecodedPicture? Decode(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length == 0 || file.Length > MaxFileBytes) return null;
            byte[] encoded = File.ReadAllBytes(path);
            return Decode(encoded);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static DecodedPicture? Decode(byte[] encoded)
    {
        try
        {
            ImageInfo? info;
            using (var stream = new MemoryStream(encoded, writable: false)) info = ImageInfo.FromStream(stream);
            if (info is not { } header || header.Width <= 0 || header.Height <= 0) return null;
            if ((long)header.Width * header.Height > MaxPixels) return null;
            ImageResult image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length < image.Width * image.Height * 4) return null;
            int channels = image.SourceComp switch
            {
                ColorComponents.Grey => 1,
                ColorComponents.GreyAlpha => 2,
                ColorComponents.RedGreenBlue => 3,
                _ => 4,
            };
            return new DecodedPicture(image.Width, image.Height, channels, image.Data);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
