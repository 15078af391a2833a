/*
 * Packs a colour into four bytes and converts to and from the float Color. Equality is exact, with
 * the operators deferring to Equals.
 */
using System.Globalization;

namespace Corvane.Engine.Maths;

/// <summary>A colour with four byte channels (texture pixels, vertex colours).</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>
    /// Field order matters: TileMosaic.Place reinterprets raw RGBA bytes as this struct, so
    /// reordering or adding fields would corrupt tiles.
    /// </summary>
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    /// <summary>Each channel rounded from 0..1 to 0..255 (clamped).</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping comes before the cast because 1.2 would scale to 306, beyond a byte. Halves round
    /// to the even number: 0.5 gives 127.5, stored as 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return "RGBA(" + R.ToString(c) + ", " + G.ToString(c) + ", " + B.ToString(c) + ", " + A.ToString(c) + ")";
    }
}
