/*
 * Stores a box as centre and full size, and derives half-size and corners from them on each read.
 * Corner edits and Encapsulate go through SetMinMax, which writes the pair back. The point, box
 * and ray tests compare those corners and leave the box unchanged.
 */
namespace Corvane.Engine.Maths;

/// <summary>An axis-aligned box given by centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>
    /// Expects min at or below max on each axis; a reversed pair gives a negative Size, and
    /// Contains then rejects every point. Size is set first because Center is built from it: 1 and
    /// 4 give size 3, centre 2.5.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Size = max - min;
        Center = min + Size * 0.5f;
    }

    /// <summary>
    /// A default box is a single point at the origin, so growing one keeps the origin inside; start
    /// from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// Each face moves by half the amount: size 2 expanded by 1 becomes 3.
    /// </summary>
    public void Expand(float amount) => Size += new Vector3(amount, amount, amount);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Slab test; <paramref name="distance"/> is where the ray enters (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        Vector3 min = Min, max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            // A ray parallel to the slab never crosses its faces, so the origin alone decides;
            // dividing by d could give infinity or NaN.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Since tMin starts at 0, a box behind the origin fails: slab 1..3 seen from 4 along
            // +1 gives -3 and -1, so tMax drops below tMin.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>The axis-aligned box around this box transformed by <paramref name="matrix"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        Vector3 c = matrix.MultiplyPoint3x4(Center);
        Vector3 e = Extents;
        // Absolute values sum the farthest reach along each axis: a unit cube turned 45° about Z
        // gets X and Y extents of about 0.707.
        Vector3 ext = new(
            MathF.Abs(matrix.M00) * e.X + MathF.Abs(matrix.M01) * e.Y + MathF.Abs(matrix.M02) * e.Z,
            MathF.Abs(matrix.M10) * e.X + MathF.Abs(matrix.M11) * e.Y + MathF.Abs(matrix.M12) * e.Z,
            MathF.Abs(matrix.M20) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M22) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Center == b.Center && a.Size == b.Size;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public readonly bool Equals(Bounds other) => Center.Equals(other.Center) && Size.Equals(other.Size);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public override readonly string ToString() => "Center: " + Center + ", Extents: " + Extents;
}
