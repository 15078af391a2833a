using System.Numerics;

namespace Corvane.VecGeom.Tests;

/// <summary>Exact signs of the orientation and in-circle determinants in integer arithmetic:
/// every finite float is an integer multiple of 2^-149, so scaling by 2^149 makes it an integer.</summary>
public static class PredicateOracle
{
    public static BigInteger Scaled(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException("finite values only", nameof(value));
        int bits = BitConverter.SingleToInt32Bits(value);
        int exponent = (bits >> 23) & 0xFF;
        int mantissa = bits & 0x7FFFFF;
        BigInteger magnitude = exponent == 0 ? mantissa : (BigInteger)(mantissa | 0x800000) << (exponent - 1);
        return bits < 0 ? -magnitude : magnitude;
    }

    /// <summary>Sign of the orientation determinant, in the convention of the predicates
    /// (negative for a counter-clockwise turn).</summary>
    public static int OrientSign(Vector2 a, Vector2 b, Vector2 c)
    {
        BigInteger acx = Scaled(a.X) - Scaled(c.X), bcx = Scaled(b.X) - Scaled(c.X);
        BigInteger acy = Scaled(a.Y) - Scaled(c.Y), bcy = Scaled(b.Y) - Scaled(c.Y);
        return (acy * bcx - acx * bcy).Sign;
    }

    /// <summary>Sign of the in-circle determinant: positive when d is inside the circle through a
    /// counter-clockwise a, b, c.</summary>
    public static int InCircleSign(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        BigInteger adx = Scaled(a.X) - Scaled(d.X), ady = Scaled(a.Y) - Scaled(d.Y);
        BigInteger bdx = Scaled(b.X) - Scaled(d.X), bdy = Scaled(b.Y) - Scaled(d.Y);
        BigInteger cdx = Scaled(c.X) - Scaled(d.X), cdy = Scaled(c.Y) - Scaled(d.Y);
        BigInteger alift = adx * adx + ady * ady;
        BigInteger blift = bdx * bdx + bdy * bdy;
        BigInteger clift = cdx * cdx + cdy * cdy;
        return (alift * (bdx * cdy - cdx * bdy) + blift * (cdx * ady - adx * cdy) + clift * (adx * bdy - bdx * ady)).Sign;
    }
}
