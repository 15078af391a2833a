/*
 * Provides mutable two-float vector arithmetic, with conversions to and from System.Numerics.
 * Methods and operators return new values; only the fields, the indexer setter, Set and the
 * instance Normalize change a vector in place. The length thresholds come from Vector3, so
 * changing them there changes normalising and the == operator here too. Equals and GetHashCode are
 * exact, unlike ==, which keeps hashed collections consistent.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A 2D point or direction (screen, plan, texture coordinates). Same rules as <see cref="Vector3"/>:
/// normalising 1e-5 or shorter gives zero, equality is squared distance below 1e-10.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float X;
    public float Y;

    public Vector2(float x, float y) { X = x; Y = y; }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Right => new(1f, 0f);
    public static Vector2 Left => new(-1f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => X, 1 => Y, _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.") };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y);
    public readonly float SqrMagnitude => X * X + Y * Y;
    public readonly Vector2 Normalized => Normalize(this);
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y);

    /// <summary>
    /// Overwrites this vector, whereas Normalized leaves it alone. Called on a property's result,
    /// it changes only a temporary copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);
    public void Set(float x, float y) { X = x; Y = y; }

    public static Vector2 Normalize(Vector2 v)
    {
        float m = v.Magnitude;
        // The threshold keeps a zero length out of the division and stops tiny rounding residue
        // from becoming a full-length direction.
        return m > Vector3.NormalizeEpsilon ? new Vector2(v.X / m, v.Y / m) : Zero;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z part of the 3D cross product: positive when <paramref name="b"/> is counter-clockwise of <paramref name="a"/>.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Unsigned angle in degrees; 0 when either vector is near zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // The root of the multiplied squares is the product of both lengths. Widening to double
        // before multiplying keeps that product from overflowing or vanishing in float.
        double denominator = Math.Sqrt((double)from.SqrMagnitude * to.SqrMagnitude);
        // The limit applies to the product of the lengths, not to each one: two vectors of length
        // 1e-8 give 1e-16 and so return 0.
        if (denominator < 1e-15) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        double cos = Math.Clamp(Dot(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>Angle in degrees, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // From Right to Down the cross product is -1, giving -90. Opposite vectors have a cross
        // product of zero and keep +180.
        return Cross(from, to) < 0f ? -angle : angle;
    }

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));
    /// <summary>
    /// Accepts t outside 0 to 1 and extrapolates: from 0 to 10 with t = 2 gives 20.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Magnitude;
        // Returning the target itself prevents overshoot and lands exactly on it. The separate
        // zero test matters for a negative step, which would otherwise reach the division with
        // distance 0.
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        // From (0, 0) towards (3, 4) with a step of 1, distance is 5 and the result is (0.6, 0.8).
        // A negative step moves away from the target.
        return current + delta / distance * maxDistanceDelta;
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    /// <summary>
    /// A quarter turn counter-clockwise: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>
    /// Tolerant equality is not transitive: a may equal b and b equal c while a differs from c.
    /// Vectors equal here can still differ under Equals and have different hash codes.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).SqrMagnitude < Vector3.EqualitySquaredDistance;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator System.Numerics.Vector2(Vector2 v) => new(v.X, v.Y);
    public static implicit operator Vector2(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => ToString("F1", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        return NumberText.Tuple(format ?? "F1", formatProvider, X, Y);
    }
}
