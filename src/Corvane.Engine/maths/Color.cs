/*
 * Holds a colour as four floats and does its arithmetic channel by channel, alpha included. The
 * operators do not limit results to 0..1, so sums and scaled colours can leave that range until
 * the conversion to Color32 clamps them. Comparison comes in two strengths: the operators allow a
 * small tolerance, while Equals and the hash code use exact channel values.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A colour with four float channels, nominally in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a) { R = r; G = g; B = b; A = a; }
    /// <summary>
    /// Opaque by default, unlike default(Color), whose alpha is 0 and which therefore equals Clear.
    /// </summary>
    public Color(float r, float g, float b) { R = r; G = g; B = b; A = 1f; }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// G is 235/255 and B is 4/255, so as a Color32 this is (255, 235, 4, 255), not pure red plus
    /// green.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => Gray;
    /// <summary>(0, 0, 0, 0): fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch { 0 => R, 1 => G, 2 => B, 3 => A, _ => throw new IndexOutOfRangeException("Color index must be 0 to 3.") };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException("Color index must be 0 to 3.");
            }
        }
    }

    /// <summary>
    /// t goes through Clamp01 first, so the result does not run past either end; alpha is blended
    /// like the other channels.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float d) => new(a.R * d, a.G * d, a.B * d, a.A * d);
    public static Color operator *(float d, Color a) => a * d;
    /// <summary>
    /// Dividing by zero does not throw: a channel becomes infinite, or NaN if it was 0.
    /// </summary>
    public static Color operator /(Color a, float d) => new(a.R / d, a.G / d, a.B / d, a.A / d);

    /// <summary>Channels equal within 1e-5 each.</summary>
    public static bool operator ==(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Stricter than ==, to agree with GetHashCode: 0.5 and 0.500001 in one channel pass == but
    /// differ here, so they are separate dictionary keys.
    /// </summary>
    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// Three decimals with a point in any culture; colours that differ by less can print alike.
    /// </summary>
    public override readonly string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return "RGBA(" + R.ToString("F3", c) + ", " + G.ToString("F3", c) + ", " + B.ToString("F3", c) + ", " + A.ToString("F3", c) + ")";
    }
}
