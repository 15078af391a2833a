namespace Corvane.Engine.Native;

/// <summary>The view's companion picture functions: decode a picture file and hand back its pixels scaled, ready to
/// load into a texture as raw data. A buffer holds width x height pixels, rows from the bottom as the engine's textures
/// hold them, 3 bytes a pixel (RGB) when the channel count given back is 1 or 3 and 4 bytes (RGBA) when it is 2 or 4
/// (grey is spread over the three colours). A preview is exactly the preview width x height asked for (the picture
/// stretched to it); a full picture is scaled down, keeping its proportions, until its longer side is at most the
/// size argument (a size of 0 or less, or a picture already within it, keeps the picture's own size).
/// A missing, unreadable or undecodable file gives null, a channel count of 0 and sizes of 0; nothing throws.
/// The functions keep no state of their own, so worker threads may call them, also at the same time.</summary>
public static class NativeCompanionLibrary
{
    /// <summary>The preview alone: the picture at <paramref name="path"/> scaled to <paramref name="width"/> x
    /// <paramref name="height"/>; null when it cannot be decoded or the size is not positive.</summary>
    public static byte[]? stbi_load_thumbnail(string? path, int width, int height, out int channels)
    {
        channels = 0;
        if (width <= 0 || height <= 0) return null;
        DecodedPicture? picture = PictureFileDecoder.Decode(path);
        if (picture == null) return null;
        channels = picture.Channels;
        return PictureScaler.Scale(picture, width, height, BytesPerPixel(picture));
    }

    /// <summary>The picture at <paramref name="path"/> fitted within <paramref name="size"/> (its size in
    /// <paramref name="width"/>, <paramref name="height"/>), and a preview of <paramref name="thumbnailWidth"/> x
    /// <paramref name="thumbnailHeight"/> from the same file in <paramref name="thumbnailPixels"/>; both share
    /// <paramref name="channels"/>. Null (and no preview) when the file cannot be decoded.</summary>
    public static byte[]? stbi_load_image_and_thumbnail_by_same_path(string? path, out byte[]? thumbnailPixels, int thumbnailWidth, int thumbnailHeight,
        out int channels, int size, out int width, out int height)
    {
        thumbnailPixels = null;
        byte[]? pixels = LoadFitted(path, size, out DecodedPicture? picture, out channels, out width, out height);
        if (picture != null && thumbnailWidth > 0 && thumbnailHeight > 0) thumbnailPixels = PictureScaler.Scale(picture, thumbnailWidth, thumbnailHeight, BytesPerPixel(picture));
        return pixels;
    }

    /// <summary>The picture at <paramref name="imagePath"/> fitted within <paramref name="size"/>, with its size and
    /// channel count, and a preview of <paramref name="thumbnailWidth"/> x <paramref name="thumbnailHeight"/> from the
    /// file at <paramref name="thumbnailPath"/> with its own channel count. Each file is decoded on its own: one that
    /// fails leaves its buffer null (and its counts 0) without touching the other.</summary>
    public static byte[]? stbi_load_image_and_thumbnail(string? imagePath, out int width, out int height, int size, out int channels,
        string? thumbnailPath, int thumbnailWidth, int thumbnailHeight, out int thumbnailChannels, out byte[]? thumbnailPixels)
    {
        thumbnailPixels = stbi_load_thumbnail(thumbnailPath, thumbnailWidth, thumbnailHeight, out thumbnailChannels);
        return LoadFitted(imagePath, size, out _, out channels, out width, out height);
    }

    private static byte[]? LoadFitted(string? path, int size, out DecodedPicture? picture, out int channels, out int width, out int height)
    {
        channels = 0;
        width = 0;
        height = 0;
        picture = PictureFileDecoder.Decode(path);
        if (picture == null) return null;
        channels = picture.Channels;
        (width, height) = PictureScaler.FitWithin(picture.Width, picture.Height, size);
        return PictureScaler.Scale(picture, width, height, BytesPerPixel(picture));
    }

    private static int BytesPerPixel(DecodedPicture picture) => picture.HasAlpha ? 4 : 3;
}
