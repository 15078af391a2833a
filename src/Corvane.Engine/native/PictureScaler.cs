namespace Corvane.Engine.Native;

/// <summary>Scales a decoded picture to a given size with a separable filter of our own: along an axis that shrinks,
/// each target pixel is the area average of the source pixels it covers (a box filter); along an axis that grows, the
/// bilinear blend of the two nearest source pixels. Colours are averaged weighted by alpha, so transparent pixels
/// lend no colour to their neighbours. Equal sizes copy the pixels unchanged.</summary>
internal static class PictureScaler
{
    /// <summary>The picture at <paramref name="width"/> x <paramref name="height"/>, 3 bytes a pixel (RGB) or 4 (RGBA),
    /// rows from the bottom as the engine's textures hold them.</summary>
    public static byte[] Scale(DecodedPicture picture, int width, int height, int bytesPerPixel)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), FormattableString.Invariant($"A scaled picture needs a positive size; got {width}x{height}."));
        if (bytesPerPixel is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(bytesPerPixel), "Pixels have 3 or 4 bytes.");
        AxisTaps across = AxisTaps.For(picture.Width, width);
        AxisTaps down = AxisTaps.For(picture.Height, height);
        byte[] source = picture.Rgba;
        int sourceWidth = picture.Width;

        // Across first: every source row becomes a row of the target width (alpha-weighted colour, then alpha).
        var rows = new float[picture.Height * width * 4];
        for (int y = 0; y < picture.Height; y++)
        {
            int rowStart = y * sourceWidth * 4;
            int outStart = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                int first = across.First[x];
                int offset = across.Offset[x];
                for (int k = 0; k < across.Count[x]; k++)
                {
                    float w = across.Weights[offset + k];
                    int s = rowStart + (first + k) * 4;
                    float alpha = source[s + 3];
                    float wa = w * alpha;
                    r += wa * source[s];
                    g += wa * source[s + 1];
                    b += wa * source[s + 2];
                    a += wa;
                }
                int o = outStart + x * 4;
                rows[o] = r;
                rows[o + 1] = g;
                rows[o + 2] = b;
                rows[o + 3] = a;
            }
        }

        var result = new byte[width * height * bytesPerPixel];
        for (int y = 0; y < height; y++)
        {
            // Source rows run from the top; the result's from the bottom.
            int outRow = (height - 1 - y) * width * bytesPerPixel;
            int first = down.First[y];
            int offset = down.Offset[y];
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int k = 0; k < down.Count[y]; k++)
                {
                    float w = down.Weights[offset + k];
                    int s = ((first + k) * width + x) * 4;
                    r += w * rows[s];
                    g += w * rows[s + 1];
                    b += w * rows[s + 2];
                    a += w * rows[s + 3];
                }
                int o = outRow + x * bytesPerPixel;
                if (a > 0f)
                {
                    result[o] = ToByte(r / a);
                    result[o + 1] = ToByte(g / a);
                    result[o + 2] = ToByte(b / a);
                }
                if (bytesPerPixel == 4) result[o + 3] = ToByte(a);
            }
        }
        return result;
    }

    /// <summary>The size that fits a <paramref name="width"/> x <paramref name="height"/> picture within
    /// <paramref name="longestSide"/> pixels on its longer side, keeping its proportions; never larger than it is,
    /// never below one pixel.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int longestSide)
    {
        int longer = Math.Max(width, height);
        if (longestSide <= 0 || longer <= longestSide) return (width, height);
        double factor = (double)longestSide / longer;
        int w = Math.Clamp((int)Math.Round(width * factor), 1, longestSide);
        int h = Math.Clamp((int)Math.Round(height * factor), 1, longestSide);
        return (w, h);
    }

    private static byte ToByte(float value) => value <= 0f ? (byte)0 : value >= 255f ? (byte)255 : (byte)(value + 0.5f);

    /// <summary>For each target pixel along one axis: the first source pixel it reads, how many, and their weights (summing to 1).</summary>
    private sealed class AxisTaps
    {
        public int[] First = Array.Empty<int>();
        public int[] Count = Array.Empty<int>();
        public int[] Offset = Array.Empty<int>();
        public float[] Weights = Array.Empty<float>();

        public static AxisTaps For(int sourceSize, int targetSize)
        {
            var taps = new AxisTaps { First = new int[targetSize], Count = new int[targetSize], Offset = new int[targetSize] };
            var weights = new List<float>(targetSize * 2);
            double step = (double)sourceSize / targetSize;
            for (int i = 0; i < targetSize; i++)
            {
                taps.Offset[i] = weights.Count;
                if (targetSize <= sourceSize)
                {
                    double start = i * step, end = (i + 1) * step;
                    int first = (int)Math.Floor(start);
                    int last = Math.Min(sourceSize - 1, (int)Math.Ceiling(end) - 1);
                    taps.First[i] = first;
                    for (int j = first; j <= last; j++)
                    {
                        double covered = Math.Min(end, j + 1) - Math.Max(start, j);
                        weights.Add((float)(covered / step));
                    }
                    taps.Count[i] = last - first + 1;
                }
                else
                {
                    double centre = (i + 0.5) * step - 0.5;
                    int left = (int)Math.Floor(centre);
                    float t = (float)(centre - left);
                    int a = Math.Clamp(left, 0, sourceSize - 1);
                    int b = Math.Clamp(left + 1, 0, sourceSize - 1);
                    taps.First[i] = a;
                    if (a == b || t == 0f)
                    {
                        weights.Add(1f);
                        taps.Count[i] = 1;
                    }
                    else
                    {
                        weights.Add(1f - t);
                        weights.Add(t);
                        taps.Count[i] = 2;
                    }
                }
            }
            taps.Weights = weights.ToArray();
            return taps;
        }
    }
}
