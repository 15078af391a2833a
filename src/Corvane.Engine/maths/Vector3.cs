/*
 * Provides the three-float vector arithmetic that the other vector types and Ray build on.
 * Normalized and the instance Normalize both go through the static Normalize, and Project serves
 * ProjectOnPlane, so an edge case changed in one place reaches its callers. The two constants are
 * also read by Vector2 and Vector4. Two kinds of equality exist side by side: the == operator
 * tolerates small differences, while Equals and GetHashCode work on exact components. Implicit
 * conversions link the type to Vector2 and System.Numerics.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A point or direction in the scene frame (left-handed, y up, one unit a metre).
/// Equality is approximate: two vectors are equal when their squared distance is below 1e-10.</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Vectors this short or shorter normalise to zero.</summary>
    public const float NormalizeEpsilon = 1e-5f;
    /// <summary>Squared distance under which two vectors compare equal.</summary>
    public const float EqualitySquaredDistance = 1e-10f;

    public float X;
    public float Y;
    public float Z;

    public Vector3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vector3(float x, float y) { X = x; Y = y; Z = 0f; }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch { 0 => X, 1 => Y, 2 => Z, _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.") };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;

    /// <summary>This vector scaled to length 1, or zero when its length is 1e-5 or less.</summary>
    public readonly Vector3 Normalized => Normalize(this);

    /// <summary>True when every component is a finite number.</summary>
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    /// <summary>
    /// Changes this vector in place; the call with an argument picks the static overload, so it
    /// does not recurse.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Set(float x, float y, float z) { X = x; Y = y; Z = z; }

    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.Magnitude;
        // Callers that need a usable direction must check for zero, because a length of exactly
        // 1e-5 or less yields no direction at all.
        return m > NormalizeEpsilon ? new Vector3(v.X / m, v.Y / m, v.Z / m) : Zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// Order matters, as swapping the arguments flips the sign. Right crossed with Up gives (0, 0,
    /// 1), which is Forward.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is near zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Equals the product of the two lengths. The cast comes before the multiplication so that
        // very large or very small squares are combined in double.
        double denominator = Math.Sqrt((double)from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15) return 0f;
        // Keeps rounding from handing Acos a value outside -1 to 1, which would yield NaN.
        double cos = Math.Clamp(Dot(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, signed by the
    /// direction of the turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the axis component counts, so the axis need not have length 1. From
        // Forward to Right about Up the cross product is (0, 1, 0), giving +90; the reverse order
        // gives -90. MathF.Sign throws on NaN, so the inputs must be finite.
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        // A sign of 0, from parallel vectors or an axis lying in their plane, leaves the angle
        // positive.
        return sign < 0 ? -angle : angle;
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// Leaves t unrestricted, so values below 0 or above 1 continue the line beyond a or b.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Magnitude;
        // A remaining distance within the step returns the target exactly, so repeated calls
        // settle there instead of oscillating. The zero test also guards the division when the
        // step is negative.
        if (distance <= maxDistanceDelta || distance == 0f) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/>; zero for a near-zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.SqrMagnitude;
        // The limit is on the squared length, so it catches normals shorter than about 3.2e-8
        // before the division below.
        if (sqr < 1e-15f) return Zero;
        // Dividing by the squared length makes the normal's own length cancel out. For v (3, 4, 0)
        // and normal (2, 0, 0), 6 / 4 = 1.5 and the result is (3, 0, 0).
        return onNormal * (Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part along the normal, so (3, 4, 0) with normal (2, 0, 0) leaves (0, 4, 0). A
    /// near-zero normal returns v unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>
    /// Needs a normal of length 1, since its length is not divided out. Direction (1, -1, 0)
    /// against Up has a dot product of -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(normal, direction) * normal;

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.SqrMagnitude;
        // Comparing squares saves a root for vectors already short enough, and a zero vector
        // leaves here before the division.
        if (sqr <= maxLength * maxLength) return v;
        // With v (3, 4, 0) and maxLength 2.5, 25 exceeds 6.25, so v is divided by 5 and multiplied
        // by 2.5, giving (1.5, 2, 0).
        return v / MathF.Sqrt(sqr) * maxLength;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);

    /// <summary>
    /// A NaN component, or the same infinity on both sides, makes the difference NaN and the result
    /// false; Equals treats such matching components as equal.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < EqualitySquaredDistance;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator System.Numerics.Vector3(Vector3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);
    /// <summary>
    /// Drops Z without a cast in the calling code, so passing a Vector3 where a Vector2 is expected
    /// loses depth silently.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Exact component equality (hash-consistent); use <c>==</c> for the approximate test.</summary>
    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>"(x.x, y.y, z.z)" with one decimal, in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F1", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        return NumberText.Tuple(format ?? "F1", formatProvider, X, Y, Z);
    }
}
