namespace Corvane.Engine.AR;

/// <summary>Decodes a picture file into a texture (row 0 at the bottom).</summary>
public static class PictureFile
{
    /// <summary>The decoded picture, or null when the file is missing, unreadable, not a picture or too large.</summary>
    public static Texture2D? Load(string path)
    {
        if (PictureFileDecoder.Decode(path) is not { } picture) return null;
        var texture = new Texture2D(picture.Width, picture.Height) { Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        var pixels = new Color32[picture.Width * picture.Height];
        byte[] rgba = picture.Rgba;
        for (int y = 0; y < picture.Height; y++)
        {
            int source = (picture.Height - 1 - y) * picture.Width * 4;
            for (int x = 0; x < picture.Width; x++, source += 4)
            {
                pixels[y * picture.Width + x] = new Color32(rgba[source], rgba[source + 1], rgba[source + 2], rgba[source + 3]);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
