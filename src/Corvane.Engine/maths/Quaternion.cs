using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A rotation in the scene frame (left-handed, y up): a positive turn about up takes +z to +x.
/// Euler angles apply z first, then x, then y, and read back in [0, 360).</summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>Rotations whose dot product exceeds this compare equal (about 0.16 degrees apart or closer).</summary>
    public const float EqualityDot = 0.999999f;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z) && float.IsFinite(W);

    /// <summary>The rotation turning by <paramref name="z"/> about forward, then <paramref name="x"/> about right,
    /// then <paramref name="y"/> about up (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = AngleAxisUnit(x, 1, 0, 0);
        Quaternion qy = AngleAxisUnit(y, 0, 1, 0);
        Quaternion qz = AngleAxisUnit(z, 0, 0, 1);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>The Euler angles (z, then x, then y) of this rotation, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        readonly get
        {
            Quaternion q = Normalize(this);
            double x = q.X, y = q.Y, z = q.Z, w = q.W;
            double m12 = 2 * (y * z - w * x);
            double ex, ey, ez;
            if (Math.Abs(m12) < 0.9999995)
            {
                ex = Math.Asin(-m12);
                ey = Math.Atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y));
                ez = Math.Atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z));
            }
            else
            {
                // Looking straight up or down: z and y turn about the same axis, so put it all in y.
                ex = m12 < 0 ? Math.PI / 2 : -Math.PI / 2;
                ey = Math.Atan2(-(2 * (x * z - w * y)), 1 - 2 * (y * y + z * z));
                ez = 0;
            }
            return new Vector3(Wrap360(ex), Wrap360(ey), Wrap360(ez));
        }
        set => this = Euler(value);
    }

    private static float Wrap360(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0) degrees += 360.0;
        float result = (float)degrees;
        return result >= 360f || result == 0f ? 0f : result;
    }

    private static Quaternion AngleAxisUnit(float degrees, float ax, float ay, float az)
    {
        double half = degrees * (Math.PI / 360.0);
        float s = (float)Math.Sin(half);
        return new Quaternion(ax * s, ay * s, az * s, (float)Math.Cos(half));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a near-zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = axis.Normalized;
        if (n.SqrMagnitude == 0f) return Identity;
        return AngleAxisUnit(degrees, n.X, n.Y, n.Z);
    }

    public readonly void ToAngleAxis(out float degrees, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        degrees = (float)(2.0 * Math.Acos(Math.Clamp(q.W, -1f, 1f)) * (180.0 / Math.PI));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        axis = s < 1e-6f ? Vector3.Right : new Vector3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible. A zero forward gives identity; a forward parallel to up still gives
    /// a finite rotation (the shortest turn from +z to forward).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = forward.Normalized;
        if (z.SqrMagnitude == 0f) return Identity;
        Vector3 x = Vector3.Cross(up, z);
        float xm = x.Magnitude;
        if (!(xm > 1e-6f)) return FromToRotation(Vector3.Forward, z);
        x /= xm;
        Vector3 y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>The rotation taking the unit axes to the orthonormal columns <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>.</summary>
    internal static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        float m00 = x.X, m10 = x.Y, m20 = x.Z;
        float m01 = y.X, m11 = y.Y, m21 = y.Z;
        float m02 = z.X, m12 = z.Y, m22 = z.Z;
        return FromRotationMatrix(m00, m01, m02, m10, m11, m12, m20, m21, m22);
    }

    internal static Quaternion FromRotationMatrix(float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22)
    {
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    /// <summary>The shortest rotation taking the direction <paramref name="from"/> to <paramref name="to"/>;
    /// identity when either is near zero; a half turn about a perpendicular axis when they are opposite.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized, b = to.Normalized;
        if (a.SqrMagnitude == 0f || b.SqrMagnitude == 0f) return Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-7f) return Identity;
        if (dot <= -1f + 1e-6f)
        {
            Vector3 axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.Up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float n = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        if (n < 1e-20f) return Identity;
        return new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float n = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (!(n > 1e-10f)) return Identity;
        return new Quaternion(q.X / n, q.Y / n, q.Z / n, q.W / n);
    }

    public readonly Quaternion Normalized => Normalize(this);

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The angle in degrees between two rotations (0 to 180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return dot > EqualityDot ? 0f : (float)(2.0 * Math.Acos(dot) * (180.0 / Math.PI));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Dot(a, b);
        if (dot < 0f) { b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W); dot = -dot; }
        if (dot > 0.9995f)
        {
            return Normalize(new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        }
        double theta = Math.Acos(dot);
        double sinTheta = Math.Sin(theta);
        float wa = (float)(Math.Sin((1 - t) * theta) / sinTheta);
        float wb = (float)(Math.Sin(t * theta) / sinTheta);
        return new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        return Normalize(new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>The rotation <paramref name="b"/> followed by <paramref name="a"/>.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates <paramref name="v"/>.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        Vector3 u = new(q.X, q.Y, q.Z);
        Vector3 t = 2f * Vector3.Cross(u, v);
        return v + q.W * t + Vector3.Cross(u, t);
    }

    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > EqualityDot;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        return NumberText.Tuple(format ?? "F5", formatProvider, X, Y, Z, W);
    }
}
