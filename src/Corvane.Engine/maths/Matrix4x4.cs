/*
 * Holds the 4x4 transform used to move, turn and scale points and directions. Transforms are
 * composed by the factory methods or by multiplication, where the right-hand factor acts first,
 * then applied to points, directions or four-component vectors. They can also be taken apart again
 * into translation, rotation and scale, with Quaternion doing the conversion to and from rotation
 * columns. Fields are named by row and column, while the single index counts down the columns; the
 * row and column accessors, equality, hashing and text output go through that index. The type is a
 * mutable struct, so changing a copy leaves the source untouched.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A 4x4 matrix for column vectors: <c>p' = M * p</c>, element <c>m[row, col]</c>, translation in column 3.
/// <see cref="TRS"/> is T·R·S, so scale applies first.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// Declared row by row, so the order in memory differs from the column-major order of the
    /// single index. Copying the raw fields out therefore gives rows first.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    /// <summary>
    /// Takes columns, not rows: for an affine transform, column3 is the translation with W = 1,
    /// such as (5, 6, 7, 1).
    /// </summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        M00 = column0.X; M10 = column0.Y; M20 = column0.Z; M30 = column0.W;
        M01 = column1.X; M11 = column1.Y; M21 = column1.Z; M31 = column1.W;
        M02 = column2.X; M12 = column2.Y; M22 = column2.Z; M32 = column2.W;
        M03 = column3.X; M13 = column3.Y; M23 = column3.Z; M33 = column3.W;
    }

    /// <summary>
    /// Builds a new value on each call, which is why Translate and Scale can start from it and
    /// overwrite elements.
    /// </summary>
    public static Matrix4x4 Identity => new() { M00 = 1f, M11 = 1f, M22 = 1f, M33 = 1f };
    /// <summary>
    /// This is also what an uninitialised matrix holds, so a default matrix collapses points to the
    /// origin in the affine methods instead of leaving them in place.
    /// </summary>
    public static Matrix4x4 Zero => default;

    public float this[int row, int column]
    {
        // For example, m[1, 3] becomes index 1 + 3 * 4 = 13, which is M13, the y translation.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Element by column-major index (<c>row + column * 4</c>).</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => M00, 1 => M10, 2 => M20, 3 => M30,
            4 => M01, 5 => M11, 6 => M21, 7 => M31,
            8 => M02, 9 => M12, 10 => M22, 11 => M32,
            12 => M03, 13 => M13, 14 => M23, 15 => M33,
            _ => throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15."),
        };
        // Must keep the same index-to-field mapping as the getter, or a value written at an index
        // would read back from a different element.
        set
        {
            switch (index)
            {
                case 0: M00 = value; break;
                case 1: M10 = value; break;
                case 2: M20 = value; break;
                case 3: M30 = value; break;
                case 4: M01 = value; break;
                case 5: M11 = value; break;
                case 6: M21 = value; break;
                case 7: M31 = value; break;
                case 8: M02 = value; break;
                case 9: M12 = value; break;
                case 10: M22 = value; break;
                case 11: M32 = value; break;
                case 12: M03 = value; break;
                case 13: M13 = value; break;
                case 14: M23 = value; break;
                case 15: M33 = value; break;
                default: throw new IndexOutOfRangeException("Matrix4x4 index must be 0 to 15.");
            }
        }
    }

    public readonly Vector4 GetColumn(int column) => new(this[0, column], this[1, column], this[2, column], this[3, column]);
    public readonly Vector4 GetRow(int row) => new(this[row, 0], this[row, 1], this[row, 2], this[row, 3]);

    public void SetColumn(int column, Vector4 v)
    {
        this[0, column] = v.X; this[1, column] = v.Y; this[2, column] = v.Z; this[3, column] = v.W;
    }

    public void SetRow(int row, Vector4 v)
    {
        this[row, 0] = v.X; this[row, 1] = v.Y; this[row, 2] = v.Z; this[row, 3] = v.W;
    }

    /// <summary>Translation, rotation and scale composed as T·R·S.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // Scaling the rotation's columns and filling in column 3 gives the same result as
        // Translate * Rotate * Scale without two full multiplications. With no rotation, scale 2
        // and translation (5, 0, 0), the point (1, 0, 0) goes to 2 + 5 = 7 on x.
        Matrix4x4 r = Rotate(rotation);
        return new Matrix4x4
        {
            M00 = r.M00 * scale.X, M01 = r.M01 * scale.Y, M02 = r.M02 * scale.Z, M03 = translation.X,
            M10 = r.M10 * scale.X, M11 = r.M11 * scale.Y, M12 = r.M12 * scale.Z, M13 = translation.Y,
            M20 = r.M20 * scale.X, M21 = r.M21 * scale.Y, M22 = r.M22 * scale.Z, M23 = translation.Z,
            M33 = 1f,
        };
    }

    public static Matrix4x4 Translate(Vector3 t)
    {
        Matrix4x4 m = Identity;
        m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 s)
    {
        Matrix4x4 m = Identity;
        m.M00 = s.X; m.M11 = s.Y; m.M22 = s.Z;
        return m;
    }

    public static Matrix4x4 Rotate(Quaternion q)
    {
        // The formulas below hold only for a unit quaternion; any other length would add scaling.
        // A near-zero quaternion normalises to identity, so it gives the identity matrix. For 90
        // degrees about up, y and w are about 0.7071, so M02 = 2 * w * y = 1 and +z goes to +x.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Matrix4x4
        {
            M00 = 1f - 2f * (y * y + z * z), M01 = 2f * (x * y - w * z), M02 = 2f * (x * z + w * y),
            M10 = 2f * (x * y + w * z), M11 = 1f - 2f * (x * x + z * z), M12 = 2f * (y * z - w * x),
            M20 = 2f * (x * z - w * y), M21 = 2f * (y * z + w * x), M22 = 1f - 2f * (x * x + y * y),
            M33 = 1f,
        };
    }

    /// <summary>The rotation part of an orthogonal-ish matrix (columns normalised first).</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            Vector3 x = new Vector3(M00, M10, M20).Normalized;
            Vector3 y = new Vector3(M01, M11, M21).Normalized;
            Vector3 z = new Vector3(M02, M12, M22).Normalized;
            // A negative determinant means the matrix mirrors, which no quaternion can express.
            // Flipping one axis leaves a proper rotation: a scale of (-2, 3, 4) has determinant
            // -24, its x column (-1, 0, 0) becomes (1, 0, 0), and the result is identity.
            if (Determinant < 0f) x = -x;
            return Quaternion.FromBasis(x, y, z);
        }
    }

    /// <summary>
    /// Measures the length of each column, so signs are lost: a scale of (-2, 3, 4) reads back as
    /// (2, 3, 4).
    /// </summary>
    public readonly Vector3 LossyScale => new(new Vector3(M00, M10, M20).Magnitude, new Vector3(M01, M11, M21).Magnitude, new Vector3(M02, M12, M22).Magnitude);

    public readonly Vector3 Translation => new(M03, M13, M23);

    /// <summary>
    /// Exact comparison without tolerance, so a matrix multiplied by its inverse may not pass
    /// because of rounding.
    /// </summary>
    public readonly bool IsIdentity => this == Identity;

    /// <summary>
    /// The right-hand names read this matrix, not the one being built, so no element is overwritten
    /// before it is used. For a pure rotation the transpose equals the inverse.
    /// </summary>
    public readonly Matrix4x4 Transpose => new()
    {
        M00 = M00, M01 = M10, M02 = M20, M03 = M30,
        M10 = M01, M11 = M11, M12 = M21, M13 = M31,
        M20 = M02, M21 = M12, M22 = M22, M23 = M32,
        M30 = M03, M31 = M13, M32 = M23, M33 = M33,
    };

    public readonly float Determinant => (float)DeterminantDouble();

    private readonly double DeterminantDouble()
    {
        // Works in double because the products largely cancel when the matrix is close to
        // singular, and float would lose the small remainder.
        double a = M00, b = M01, c = M02, d = M03;
        double e = M10, f = M11, g = M12, h = M13;
        double i = M20, j = M21, k = M22, l = M23;
        double m = M30, n = M31, o = M32, p = M33;
        // These six 2x2 determinants come from the bottom two rows and are shared by the expansion
        // along the top row below, whose signs alternate +, -, +, -.
        double kp_lo = k * p - l * o, jp_ln = j * p - l * n, jo_kn = j * o - k * n;
        double ip_lm = i * p - l * m, io_km = i * o - k * m, in_jm = i * n - j * m;
        return a * (f * kp_lo - g * jp_ln + h * jo_kn)
             - b * (e * kp_lo - g * ip_lm + h * io_km)
             + c * (e * jp_ln - f * ip_lm + h * in_jm)
             - d * (e * jo_kn - f * io_km + g * in_jm);
    }

    /// <summary>The inverse; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // System.Numerics stores the transpose of our layout; the inverse of a transpose is the transpose of the inverse.
            var n = new System.Numerics.Matrix4x4(
                M00, M10, M20, M30,
                M01, M11, M21, M31,
                M02, M12, M22, M32,
                M03, M13, M23, M33);
            // No exception signals failure, so callers that may pass a singular matrix, such as
            // one with a zero scale, need to check for Zero.
            if (!System.Numerics.Matrix4x4.Invert(n, out var inv)) return Zero;
            // Transposes back into this layout: row 1 of the result becomes column 0 here, so
            // inv.M12 lands in M10.
            return new Matrix4x4
            {
                M00 = inv.M11, M10 = inv.M12, M20 = inv.M13, M30 = inv.M14,
                M01 = inv.M21, M11 = inv.M22, M21 = inv.M23, M31 = inv.M24,
                M02 = inv.M31, M12 = inv.M32, M22 = inv.M33, M32 = inv.M34,
                M03 = inv.M41, M13 = inv.M42, M23 = inv.M43, M33 = inv.M44,
            };
        }
    }

    public static Matrix4x4 Invert(Matrix4x4 m) => m.Inverse;

    /// <summary>Transforms a point with the full matrix, dividing by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = M00 * p.X + M01 * p.Y + M02 * p.Z + M03;
        float y = M10 * p.X + M11 * p.Y + M12 * p.Z + M13;
        float z = M20 * p.X + M21 * p.Y + M22 * p.Z + M23;
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        // For an affine matrix the bottom row is (0, 0, 0, 1), so w is 1 and the result matches
        // MultiplyPoint3x4. The divide matters for projections, where w = 2 halves each
        // coordinate.
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by the affine part only (no divide).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a direction (no translation).</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    /// <summary>
    /// Order matters: (a * b) * v equals a * (b * v), so b acts first. A parent transform goes on
    /// the left of its child's.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30,
        M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31,
        M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32,
        M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33,
        M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30,
        M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30,
        M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30,
        M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    /// <summary>
    /// Returns w undivided, and v.W decides whether translation counts: 1 for a point, 0 for a
    /// direction.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other)
    {
        for (int i = 0; i < 16; i++)
        {
            // Uses float.Equals, so NaN matches NaN and 0 matches -0, and a matrix always equals
            // itself. Unlike Quaternion's ==, there is no tolerance.
            if (!this[i].Equals(other[i])) return false;
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        // Hashes the same sixteen elements that Equals compares, so equal matrices get equal
        // hashes. Changing an element changes the hash, so do not modify a matrix in use as a
        // dictionary key.
        for (int i = 0; i < 16; i++) hash.Add(this[i]);
        return hash.ToHashCode();
    }

    public override readonly string ToString()
    {
        // The fixed culture keeps '.' as the decimal separator on every machine. Each row,
        // including the last, ends with a newline.
        var c = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        for (int row = 0; row < 4; row++)
        {
            sb.Append(this[row, 0].ToString("F5", c)).Append('\t').Append(this[row, 1].ToString("F5", c)).Append('\t')
              .Append(this[row, 2].ToString("F5", c)).Append('\t').Append(this[row, 3].ToString("F5", c)).Append('\n');
        }
        return sb.ToString();
    }
}
