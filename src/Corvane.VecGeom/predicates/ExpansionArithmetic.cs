using System.Numerics;
using System.Runtime.CompilerServices;

namespace Corvane.VecGeom.Predicates;

/// <summary>
/// Error-free floating-point transformations and expansion arithmetic for one binary number
/// type. An expansion is a value held as the exact, unevaluated sum of its components, stored
/// in increasing order of magnitude, the components not overlapping. Every result here is exact
/// as long as no operation overflows and no product falls below the smallest normal number;
/// the one implementation serves single precision (the public expansion operations) and double
/// precision (the predicates' exact stages, where products of single-precision numbers are exact
/// and degree-four terms cannot overflow).
/// Results leave zero components out, except that a zero value is the single component 0.
/// </summary>
internal static class ExpansionArithmetic<T> where T : unmanaged, IBinaryFloatingPointIeee754<T>
{
    /// <summary>2^ceil(p / 2) + 1 for a p-bit significand: splits a number into two halves of
    /// at most p / 2 bits each, whose products are exact (4097 for single, 2^27 + 1 for double).</summary>
    public static readonly T Splitter = T.ScaleB(T.One, (SignificandBits(typeof(T)) + 1) / 2) + T.One;

    private static int SignificandBits(Type type) => type == typeof(float) ? 24 : type == typeof(double) ? 53 : throw new NotSupportedException(type.Name);

    /// <summary>high + low = x + y exactly; high is the rounded sum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T TwoSum(T x, T y, out T low)
    {
        T high = x + y;
        T bv = high - x;
        T av = high - bv;
        low = (y - bv) + (x - av);
        return high;
    }

    /// <summary>high + low = x - y exactly; high is the rounded difference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T TwoDiff(T x, T y, out T low)
    {
        T high = x - y;
        T bv = x - high;
        T av = high + bv;
        low = (x - av) + (bv - y);
        return high;
    }

    /// <summary>high + low = x * y exactly (Dekker's product with the type's splitter).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T TwoProduct(T x, T y, out T low)
    {
        T high = x * y;
        Split(x, out T xh, out T xl);
        Split(y, out T yh, out T yl);
        T err1 = high - xh * yh;
        T err2 = err1 - xl * yh;
        T err3 = err2 - xh * yl;
        low = xl * yl - err3;
        return high;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Split(T x, out T high, out T low)
    {
        T c = Splitter * x;
        T big = c - x;
        high = c - big;
        low = x - high;
    }

    /// <summary>The expansion of x + y: [low, high], or [high] when the low part is zero.</summary>
    public static int ScalarSum(T x, T y, Span<T> g)
    {
        T high = TwoSum(x, y, out T low);
        if (low != T.Zero)
        {
            g[0] = low;
            g[1] = high;
            return 2;
        }
        g[0] = high;
        return 1;
    }

    /// <summary>g := e + f (f negated when <paramref name="negateF"/>); returns the component
    /// count. g must not be e or f and must hold |e| + |f| components.</summary>
    public static int Sum(ReadOnlySpan<T> e, ReadOnlySpan<T> f, Span<T> g, bool negateF = false)
    {
        int ne = e.Length, nf = f.Length;
        if (ne == 1 && nf == 1) return ScalarSum(e[0], negateF ? -f[0] : f[0], g);

        int ei = 0, fi = 0, k = 0;
        T enow = e[0];
        T fnow = negateF ? -f[0] : f[0];
        T q0, q1, a, b;

        // The two smallest components start the running sum.
        if (T.Abs(enow) < T.Abs(fnow)) { b = enow; enow = Next(e, ref ei, enow, false); }
        else { b = fnow; fnow = Next(f, ref fi, fnow, negateF); }
        if ((ei < ne && T.Abs(enow) < T.Abs(fnow)) || fi >= nf) { a = enow; enow = Next(e, ref ei, enow, false); }
        else { a = fnow; fnow = Next(f, ref fi, fnow, negateF); }
        T x0 = a + b;
        q0 = b - (x0 - a);
        q1 = x0;

        while (ei < ne && fi < nf)
        {
            if (T.Abs(enow) < T.Abs(fnow)) { a = enow; enow = Next(e, ref ei, enow, false); }
            else { a = fnow; fnow = Next(f, ref fi, fnow, negateF); }
            Step(a, ref q0, ref q1, g, ref k);
        }
        while (ei < ne) { a = enow; enow = Next(e, ref ei, enow, false); Step(a, ref q0, ref q1, g, ref k); }
        while (fi < nf) { a = fnow; fnow = Next(f, ref fi, fnow, negateF); Step(a, ref q0, ref q1, g, ref k); }

        if (q0 != T.Zero) g[k++] = q0;
        if (q1 != T.Zero) g[k++] = q1;
        if (k == 0) g[k++] = T.Zero;
        return k;
    }

    /// <summary>Advances an input: returns its next component, or keeps the current head when
    /// the input is used up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T Next(ReadOnlySpan<T> source, ref int index, T current, bool negate)
    {
        index++;
        if (index >= source.Length) return current;
        return negate ? -source[index] : source[index];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(T a, ref T q0, ref T q1, Span<T> g, ref int k)
    {
        T x = a + q0;
        T y = q0 - (x - a);
        if (y != T.Zero) g[k++] = y;
        T big = q1 + x;
        T bv = big - q1;
        T av = big - bv;
        q0 = (x - bv) + (q1 - av);
        q1 = big;
    }

    /// <summary>g := e * s; returns the component count. g must hold 2 |e| components.</summary>
    public static int Scale(ReadOnlySpan<T> e, T s, Span<T> g)
    {
        int n = e.Length;
        T qHigh = TwoProduct(e[0], s, out T qLow);
        if (n == 1)
        {
            if (qLow != T.Zero)
            {
                g[0] = qLow;
                g[1] = qHigh;
                return 2;
            }
            g[0] = qHigh;
            return 1;
        }
        int k = 0;
        if (qLow != T.Zero) g[k++] = qLow;
        for (int i = 1; i < n; i++)
        {
            T tHigh = TwoProduct(e[i], s, out T tLow);
            T sumHigh = TwoSum(qHigh, tLow, out T sumLow);
            if (sumLow != T.Zero) g[k++] = sumLow;
            T x = tHigh + sumHigh;
            T y = sumHigh - (x - tHigh);
            qHigh = x;
            if (y != T.Zero) g[k++] = y;
        }
        if (qHigh != T.Zero) g[k++] = qHigh;
        if (k == 0) g[k++] = T.Zero;
        return k;
    }

    /// <summary>The sign of an expansion: that of its largest non-zero component.</summary>
    public static int Sign(ReadOnlySpan<T> e)
    {
        for (int i = e.Length - 1; i >= 0; i--)
        {
            if (e[i] > T.Zero) return 1;
            if (e[i] < T.Zero) return -1;
        }
        return 0;
    }
}
