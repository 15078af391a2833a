namespace Corvane.Desktop.Scenes;

/// <summary>The shapes <see cref="SpritePainter"/> paints, each a test of whether a point (pixels, bottom-left origin)
/// lies inside it.</summary>
public static class SpriteShapes
{
    public static Func<float, float, bool> Circle(float cx, float cy, float radius) =>
        (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;

    /// <summary>The band between <paramref name="radius"/> − <paramref name="thickness"/> and <paramref name="radius"/>.</summary>
    public static Func<float, float, bool> Ring(float cx, float cy, float radius, float thickness)
    {
        float inner = MathF.Max(0f, radius - thickness);
        return (x, y) =>
        {
            float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            return d <= radius * radius && d >= inner * inner;
        };
    }

    /// <summary>The points within <paramref name="radius"/> of the segment from a to b: a stroke with round ends.</summary>
    public static Func<float, float, bool> Stroke(float ax, float ay, float bx, float by, float radius)
    {
        float dx = bx - ax, dy = by - ay, length = dx * dx + dy * dy;
        return (x, y) =>
        {
            float t = length > 0f ? Math.Clamp(((x - ax) * dx + (y - ay) * dy) / length, 0f, 1f) : 0f;
            float px = ax + t * dx - x, py = ay + t * dy - y;
            return px * px + py * py <= radius * radius;
        };
    }

    /// <summary>A stroke of <paramref name="radius"/> along the polyline through <paramref name="points"/> (x, y pairs).</summary>
    public static Func<float, float, bool> Polyline(float radius, params float[] points)
    {
        if (points.Length < 4 || points.Length % 2 != 0) throw new ArgumentException("a polyline needs two or more x, y pairs", nameof(points));
        var strokes = new List<Func<float, float, bool>>();
        for (int i = 0; i + 3 < points.Length; i += 2)
            strokes.Add(Stroke(points[i], points[i + 1], points[i + 2], points[i + 3], radius));
        return Union([.. strokes]);
    }

    /// <summary>A polygon through <paramref name="points"/> (x, y pairs, either winding), filled by the even-odd rule.</summary>
    public static Func<float, float, bool> Polygon(params float[] points)
    {
        if (points.Length < 6 || points.Length % 2 != 0) throw new ArgumentException("a polygon needs three or more x, y pairs", nameof(points));
        float[] p = (float[])points.Clone();
        int n = p.Length / 2;
        return (x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        };
    }

    public static Func<float, float, bool> Rectangle(float left, float bottom, float width, float height) =>
        (x, y) => x >= left && x <= left + width && y >= bottom && y <= bottom + height;

    /// <summary>A rectangle whose corners are rounded with <paramref name="radius"/>.</summary>
    public static Func<float, float, bool> RoundedRectangle(float left, float bottom, float width, float height, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(width, height) / 2f);
        float innerLeft = left + r, innerRight = left + width - r, innerBottom = bottom + r, innerTop = bottom + height - r;
        return (x, y) =>
        {
            if (x < left || x > left + width || y < bottom || y > bottom + height) return false;
            float dx = x < innerLeft ? innerLeft - x : x > innerRight ? x - innerRight : 0f;
            float dy = y < innerBottom ? innerBottom - y : y > innerTop ? y - innerTop : 0f;
            return dx * dx + dy * dy <= r * r;
        };
    }

    public static Func<float, float, bool> Union(params Func<float, float, bool>[] shapes) => (x, y) =>
    {
        foreach (var shape in shapes)
            if (shape(x, y)) return true;
        return false;
    };
}
