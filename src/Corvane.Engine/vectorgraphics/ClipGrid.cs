using Clipper2Lib;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>The integer grid that clipping and triangulation run on. Its step is a power of two chosen
/// from the shape's extent, so that the largest coordinate needs <see cref="GridBits"/> bits: fine
/// enough for a 16-unit icon and a 10,000-unit floor alike, and as fine as a 32-bit float resolves at
/// the shape's extent, so snapping the flattened float points to it loses no more than they hold. Every
/// grid point is exactly a 32-bit float (so the triangulation and the mesh hold grid points as floats,
/// and distinct vertices stay distinct), and every orientation product of grid points is exact in a
/// double (see <see cref="GridArithmetic"/>). Points that snap to the same grid point are one vertex.</summary>
internal sealed class ClipGrid
{
    public const int GridBits = 24;

    private ClipGrid(double scale) => Scale = scale;

    /// <summary>Grid points per document unit.</summary>
    public double Scale { get; }

    /// <summary>A grid for geometry whose coordinates reach <paramref name="extent"/> in magnitude.</summary>
    public static ClipGrid For(double extent)
    {
        int exponent = extent > 0 ? GridBits - 1 - Math.ILogB(extent) : 0;
        return new ClipGrid(Math.ScaleB(1.0, Math.Clamp(exponent, -60, 60)));
    }

    /// <summary>The grid point nearest <paramref name="p"/>. The union is worked in 64-bit integers because
    /// clipping is exact only on integers; the float point times the power-of-two scale is exact in double
    /// before it is rounded.</summary>
    public Point64 ToGrid(PlanePoint p) => new((long)Math.Round(p.X * Scale), (long)Math.Round(p.Y * Scale));

    public Path64 ToGrid(List<PlanePoint> points, bool dropClosingRepeat)
    {
        int count = points.Count;
        if (dropClosingRepeat && count > 1 && points[0] == points[count - 1]) count--;
        var path = new Path64(count);
        for (int i = 0; i < count; i++)
        {
            Point64 p = ToGrid(points[i]);
            if (path.Count == 0 || path[^1] != p) path.Add(p);
        }
        return path;
    }
}
