using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Scenes;

/// <summary>Paints flat shapes into a picture, for the interface's icons and panels: each shape is a test of whether a
/// point lies inside it (see <see cref="SpriteShapes"/>), painted in order over what is there (or cut out of it), with
/// edges smoothed by sampling every pixel on a 4 x 4 grid. Coordinates are pixels from the bottom left, as the
/// texture's rows are stored. The colours are straight (not premultiplied) alpha, as the interface blends them.</summary>
public sealed class SpritePainter
{
    private const int Samples = 4; // per pixel and axis: 16 samples give 17 levels of edge coverage

    private readonly float[] red, green, blue, alpha;

    public SpritePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        red = new float[width * height];
        green = new float[width * height];
        blue = new float[width * height];
        alpha = new float[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="inside"/> in <paramref name="colour"/> over the picture.</summary>
    public SpritePainter Fill(Func<float, float, bool> inside, Color colour)
    {
        ArgumentNullException.ThrowIfNull(inside);
        ForEachCovered(inside, (i, coverage) =>
        {
            float a = colour.A * coverage, under = alpha[i] * (1f - a), total = a + under;
            if (total <= 0f) return;
            red[i] = (colour.R * a + red[i] * under) / total;
            green[i] = (colour.G * a + green[i] * under) / total;
            blue[i] = (colour.B * a + blue[i] * under) / total;
            alpha[i] = total;
        });
        return this;
    }

    /// <summary>Makes <paramref name="inside"/> transparent again, as a hole punched through everything painted so far.</summary>
    public SpritePainter Cut(Func<float, float, bool> inside)
    {
        ArgumentNullException.ThrowIfNull(inside);
        ForEachCovered(inside, (i, coverage) => alpha[i] *= 1f - coverage);
        return this;
    }

    /// <summary>The picture as a texture, clamped at its edges and smoothly filtered.</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name, WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[Width * Height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(red[i], green[i], blue[i], alpha[i]);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite of the whole picture, pivot at its centre.</summary>
    public Sprite ToSprite(string name)
    {
        Texture2D texture = ToTexture(name);
        return Sprite.Create(texture, new Rect(0f, 0f, Width, Height), new Vector2(0.5f, 0.5f));
    }

    private void ForEachCovered(Func<float, float, bool> inside, Action<int, float> paint)
    {
        const float step = 1f / Samples;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step)) hits++;
                if (hits > 0) paint(y * Width + x, hits / (float)(Samples * Samples));
            }
        }
    }
}
