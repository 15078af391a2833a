using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>A picture for interface images: a rectangle of a texture (in texels, row 0 at the bottom)
/// and a pivot (0..1 across the rectangle). Several sprites may share one texture.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public Texture2D Texture { get; }

    /// <summary>The texels the sprite shows, bottom-left origin.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public string Name { get; set; } = "";

    /// <summary>A sprite of <paramref name="rect"/> of <paramref name="texture"/>; the rectangle must lie inside
    /// the texture and be at least one texel each way.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.Width >= 1f && rect.Height >= 1f && rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= texture.Width && rect.Y + rect.Height <= texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), FormattableString.Invariant($"Sprite rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture."));
        return new Sprite(texture, rect, pivot) { Name = texture.Name };
    }

    /// <summary>The sprite's rectangle in texture coordinates (0..1, v up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
