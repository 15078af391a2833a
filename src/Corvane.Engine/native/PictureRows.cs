using Corvane.Engine.Maths;

namespace Corvane.Engine.Native;

/// <summary>Copies RGBA bytes that run from the top row (as decoders give them) into texture pixels, which run from the bottom row.</summary>
internal static class PictureRows
{
    public static void CopyTopDownRgba(byte[] rgba, int width, int height, Color32[] target)
    {
        for (int y = 0; y < height; y++)
        {
            int from = (height - 1 - y) * width * 4;
            int to = y * width;
            for (int x = 0; x < width; x++, from += 4) target[to + x] = new Color32(rgba[from], rgba[from + 1], rgba[from + 2], rgba[from + 3]);
        }
    }
}
