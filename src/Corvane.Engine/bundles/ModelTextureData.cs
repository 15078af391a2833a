using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Bundles;

/// <summary>A decoded model texture, rows from the bottom, ready to become a <see cref="Texture2D"/> on the main thread.</summary>
internal sealed class ModelTextureData
{
    public ModelTextureData(string name, int width, int height, Color32[] pixels, TextureWrapMode wrapMode)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public TextureWrapMode WrapMode { get; }
}
