using Corvane.Engine.Rendering;

namespace Corvane.Engine.Native;

/// <summary>Decodes a picture file into a texture (row 0 at the bottom).</summary>
public static class PictureFile
{
    /// <summary>The decoded picture, or null when the file is missing, unreadable, not a picture or too large.</summary>
    public static Texture2D? Load(string path)
    {
        if (PictureFileDecoder.Decode(path) is not { } picture) return null;
        var texture = new Texture2D(picture.Width, picture.Height) { Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        PictureRows.CopyTopDownRgba(picture.Rgba, picture.Width, picture.Height, texture.Pixels);
        texture.Apply();
        return texture;
    }
}
