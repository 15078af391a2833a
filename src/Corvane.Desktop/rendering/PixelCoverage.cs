using Corvane.Engine.Maths;
using Num = System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>Tells the triangles of one draw that cannot cover any pixel of the view: a triangle gives the GPU a
/// pixel only where it holds the pixel's centre, so one whose box on screen holds no pixel centre of the view, or
/// whose box holds a few that the triangle itself misses, draws nothing and may be left out, which the picture
/// cannot tell. Far from the camera most triangles of a detailed model are such slivers, and a software GPU spends
/// as much on each of them as on a large one. The test is conservative: the box and the triangle's edges are
/// widened by more than the GPU's rounding of the corners, and a triangle with a corner at or behind the camera's
/// plane, far outside the view or not a number is kept for the GPU to clip.</summary>
internal readonly struct PixelCoverage
{
    // Wider than the GPU's snapping of corners to 1/256 pixel and the rounding of its own transform.
    private const float Margin = 1f / 64f;
    // Corners nearer the camera's plane than this (in clip space) are left to the GPU's clipping.
    private const float NearestW = 1e-4f;
    // Corners farther out than this many view sizes are kept: the float rounding there could outgrow the margin.
    private const float FarthestViews = 4f;

    // The rows of the transform that give x and y in pixels (before the division by w) and w.
    private readonly Num.Vector4 rowX, rowY, rowW;
    private readonly float width, height, limit;

    /// <summary>For a draw with <paramref name="modelViewProjection"/> (column vectors: clip = M * position) into a
    /// view of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public PixelCoverage(Num.Matrix4x4 modelViewProjection, int width, int height)
    {
        Num.Matrix4x4 m = modelViewProjection;
        // x in pixels = (x / w + 1) * width / 2 = (x * width / 2 + w * width / 2) / w, and so for y.
        rowW = new Num.Vector4(m.M41, m.M42, m.M43, m.M44);
        rowX = (new Num.Vector4(m.M11, m.M12, m.M13, m.M14) + rowW) * (0.5f * width);
        rowY = (new Num.Vector4(m.M21, m.M22, m.M23, m.M24) + rowW) * (0.5f * height);
        this.width = width;
        this.height = height;
        limit = FarthestViews * Math.Max(width, height);
        Active = width > 0 && height > 0;
    }

    /// <summary>Whether the test applies (a default value lets every triangle through).</summary>
    public bool Active { get; }

    /// <summary>Where <paramref name="p"/> lies in the view's pixels (x from its left, y from its bottom); NaN for a
    /// corner left to the GPU (at or behind the camera's plane, far outside the view, or not a number).</summary>
    public Num.Vector2 Project(in Vector3 p)
    {
        var v = new Num.Vector4(p.X, p.Y, p.Z, 1f);
        float w = Num.Vector4.Dot(rowW, v);
        float inverse = 1f / w;
        float x = Num.Vector4.Dot(rowX, v) * inverse, y = Num.Vector4.Dot(rowY, v) * inverse;
        // Written so that a NaN anywhere leaves the corner to the GPU.
        return w >= NearestW && MathF.Abs(x) <= limit && MathF.Abs(y) <= limit ? new Num.Vector2(x, y) : new Num.Vector2(float.NaN);
    }

    /// <summary>Whether the triangle with corners <paramref name="a"/>, <paramref name="b"/> and <paramref name="c"/>
    /// (from <see cref="Project"/>) may cover a pixel centre (k + 0.5, from k = 0) of the view.</summary>
    public bool MayCover(Num.Vector2 a, Num.Vector2 b, Num.Vector2 c)
    {
        if (!Active || float.IsNaN(a.X + b.X + c.X)) return true;
        float lowX = Min(a.X, b.X, c.X) - Margin, highX = Max(a.X, b.X, c.X) + Margin;
        float lowY = Min(a.Y, b.Y, c.Y) - Margin, highY = Max(a.Y, b.Y, c.Y) + Margin;
        if (highX < 0.5f || lowX > width - 0.5f || highY < 0.5f || lowY > height - 0.5f) return false;
        // The centres k + 0.5 after the low end and up to the high end, inside the view. Both ends are moved up by a
        // whole number of pixels first, so that truncation rounds down.
        float up = limit + 2f;
        int fromX = Math.Max((int)(lowX - 0.5f + up) + 1, (int)up), toX = Math.Min((int)(highX - 0.5f + up), (int)up + (int)width - 1);
        int fromY = Math.Max((int)(lowY - 0.5f + up) + 1, (int)up), toY = Math.Min((int)(highY - 0.5f + up), (int)up + (int)height - 1);
        if (toX < fromX || toY < fromY) return false;
        // A few centres in the box: the triangle may still miss them all (a sliver across its box).
        if ((toX - fromX + 1) * (toY - fromY + 1) > MostCentresTested) return true;
        float twiceArea = Cross(a, b, c);
        if (MathF.Abs(twiceArea) < MinTwiceArea) return true;
        for (int y = fromY; y <= toY; y++)
            for (int x = fromX; x <= toX; x++)
            {
                var centre = new Num.Vector2(x - up + 0.5f, y - up + 0.5f);
                if (Inside(a, b, centre, twiceArea) && Inside(b, c, centre, twiceArea) && Inside(c, a, centre, twiceArea)) return true;
            }
        return false;
    }

    // The most centres of a box tested one by one, and the smallest doubled area (in square pixels) so tested.
    private const int MostCentresTested = 4;
    private const float MinTwiceArea = 1e-6f;

    // Twice the signed area of (a, b, c).
    private static float Cross(Num.Vector2 a, Num.Vector2 b, Num.Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    // Whether point p lies on the inner side of edge (from, to) of a triangle of doubled area twiceArea, or within
    // the margin outside it.
    private static bool Inside(Num.Vector2 from, Num.Vector2 to, Num.Vector2 p, float twiceArea)
    {
        float side = Cross(from, to, p) * MathF.Sign(twiceArea);
        return side >= -Margin * Num.Vector2.Distance(from, to);
    }

    private static float Min(float a, float b, float c) => a < b ? (a < c ? a : c) : (b < c ? b : c);

    private static float Max(float a, float b, float c) => a > b ? (a > c ? a : c) : (b > c ? b : c);
}
