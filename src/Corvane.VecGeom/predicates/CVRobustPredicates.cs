using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Corvane.VecGeom.Predicates;

/// <summary>
/// Orientation and in-circle tests whose sign is exact for every finite single-precision input.
/// Every float is an integer times a power of two, so the product of two floats is exact in
/// double precision and no degree-four term of float coordinates can overflow or underflow
/// there. <see cref="Orient"/> first evaluates in single precision behind a proven error bound
/// (which also covers underflow), then in double behind the double bound; so does
/// <see cref="InCircle"/>. Only when no bound can vouch for the sign does a predicate check whether
/// an evaluation was exact (inputs on a small lattice, such as small integers), and only
/// when that fails does it evaluate the determinant in double expansion arithmetic on the stack.
/// Nothing is shared between threads: the predicates may run on any number of threads at once.
///
/// Sign convention (y pointing up): <see cref="Orient"/> is negative when a, b, c turn
/// counter-clockwise; <see cref="InCircle"/> is positive when d lies inside the circle through
/// a counter-clockwise a, b, c. A non-zero result never comes back as zero (tiny values become
/// the smallest float of their sign) and never as infinity for finite input (huge values become
/// the largest float of their sign). Non-finite coordinates give a non-finite result.
///
/// The single-precision expansion operations (<see cref="TwoProduct"/> and the rest) are exact
/// too, as long as no intermediate overflows or falls below the smallest normal float.
/// </summary>
public static class CVRobustPredicates
{
    /// <summary>Unit roundoff of the double arithmetic the predicates evaluate in: 2^-53.</summary>
    internal const double epsilon = 1.0 / (1L << 53);

    /// <summary>Relative error bound of the double orientation determinant: (3 + 16 eps) eps.</summary>
    internal const double orientErrorBound = (3.0 + 16.0 * epsilon) * epsilon;

    /// <summary>Relative error bound of the double in-circle determinant: (10 + 96 eps) eps.</summary>
    internal const double inCircleErrorBound = (10.0 + 96.0 * epsilon) * epsilon;

    /// <summary>2^27 + 1: splits a double into two 26-bit halves for exact products.</summary>
    internal const double splitter = (1 << 27) + 1.0;

    private const int ScratchLength = 16;
    private const int ScratchSlotStep = 32;

    [ThreadStatic] private static float[]?[]? scratchArrays;
    [ThreadStatic] private static int scratchCount;
    [ThreadStatic] private static long exactOrientCount;
    [ThreadStatic] private static long exactInCircleCount;

    /// <summary>Orient calls on this thread that the single-precision filter could not decide.</summary>
    internal static long ExactOrientCount => exactOrientCount;

    /// <summary>InCircle calls on this thread that no floating-point filter decided: those with small
    /// integer coordinates, decided by their exact double evaluation, and those that needed more.</summary>
    internal static long ExactInCircleCount => exactInCircleCount;

    /// <summary>Absolute margin for underflow in the single-precision determinants. A product that
    /// underflows is off by at most 2^-150, which a margin of 2^-146 (per factor, in the in-circle
    /// test) would cover; 2^-100 is used instead because it is a normal float, and arithmetic on
    /// subnormal operands is many times slower on common processors. Only results this close to
    /// zero are handed on to the double evaluation.</summary>
    private const float FloatUnderflowBound = 1.0f / (1L << 50) / (1L << 50);

    /// <summary>Relative error bound of the single-precision orientation filter, 2^-22: the rounding
    /// of the two differences, the two products and the determinant is below 3.01 eps (eps = 2^-24)
    /// times |l| + |r|; the rest is slack for rounding in the bound's own arithmetic. Underflow
    /// moves a product by at most 2^-150, which the margin <see cref="FloatUnderflowBound"/>
    /// covers.</summary>
    private const float FastOrientErrorBound = 1f / (1 << 22);

    /// <summary>Bit pattern of <see cref="FloatUnderflowBound"/>, and the width of the range of bit
    /// patterns from it up to (not including) infinity: one unsigned compare of a non-negative
    /// float's bits refuses too small, infinite, negative and not-a-number values at once.</summary>
    private const uint UnderflowBoundBits = 0x0D800000;
    private const uint AcceptedBitRange = 0x7F800000 - UnderflowBoundBits;

    /// <summary>Negative when a, b, c turn counter-clockwise, positive when clockwise, zero when
    /// collinear; the magnitude is about twice the triangle's area. The sign is exact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Orient(Vector2 a, Vector2 b, Vector2 c)
    {
        if (Sse3.IsSupported && Fma.IsSupported)
        {
            // Both products in one vector: p = (r, l) with l = (a.y - c.y)(b.x - c.x) and
            // r = (a.x - c.x)(b.y - c.y).
            Vector128<float> ac = (a - c).AsVector128Unsafe(), bc = (b - c).AsVector128Unsafe();
            Vector128<float> p = ac * Vector128.Shuffle(bc, Vector128.Create(1, 0, 3, 2));
            Vector128<float> det = Vector128.Shuffle(p, Vector128.Create(1, 0, 3, 2)) - p;
            Vector128<float> magnitude = Vector128.Abs(p);
            Vector128<float> permanent = Sse3.MoveHighAndDuplicate(magnitude) + magnitude;
            float slack = Fma.MultiplyAddScalar(permanent, Vector128.CreateScalarUnsafe(-FastOrientErrorBound), Vector128.Abs(det)).ToScalar();
            // A determinant that overflows comes with an overflowing permanent (l and r differ in
            // sign), and infinity minus infinity is not a number, which compares false.
            if (slack >= FloatUnderflowBound) return det.ToScalar();
        }
        else
        {
            float l = (a.Y - c.Y) * (b.X - c.X);
            float r = (a.X - c.X) * (b.Y - c.Y);
            float det = l - r;
            if (MathF.Abs(det) - FastOrientErrorBound * (MathF.Abs(l) + MathF.Abs(r)) >= FloatUnderflowBound) return det;
        }
        return OrientDouble(a, b, c);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float OrientDouble(Vector2 a, Vector2 b, Vector2 c)
    {
        exactOrientCount++;
        double acx = (double)a.X - c.X, bcx = (double)b.X - c.X;
        double acy = (double)a.Y - c.Y, bcy = (double)b.Y - c.Y;
        double l = acy * bcx;
        double r = acx * bcy;
        double det = l - r;
        // Integer coordinates below 2^24 (plans and grids in whole units) make the differences
        // integers below 2^25 and the products integers below 2^50: the double evaluation is
        // exact, and a non-zero integer determinant below 2^51 is a normal float.
        if (AreSmallIntegers(Vector128.Create(a.X, a.Y, b.X, b.Y), Vector128.Create(c.X, c.Y, c.X, c.Y), 16777216f)) return (float)det;
        // A repeated point (the sweep asks about an edge's own ends all the time) is collinear.
        if (a == c || b == c || a == b) return 0;
        if (Math.Abs(det) >= orientErrorBound * (Math.Abs(l) + Math.Abs(r))) return Narrow(det);
        return OrientExact(a, b, c, acx, bcx, acy, bcy, l, r, det);
    }

    /// <summary>Whether all eight lanes are integers below <paramref name="bound"/> in magnitude.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AreSmallIntegers(Vector128<float> p, Vector128<float> q, float bound)
    {
        Vector128<float> limit = Vector128.Create(bound);
        Vector128<float> whole = Vector128.Equals(Vector128.Truncate(p), p) & Vector128.Equals(Vector128.Truncate(q), q)
            & Vector128.LessThan(Vector128.Abs(p), limit) & Vector128.LessThan(Vector128.Abs(q), limit);
        return whole.ExtractMostSignificantBits() == 0xF;
    }

    private static float OrientExact(Vector2 a, Vector2 b, Vector2 c, double acx, double bcx, double acy, double bcy, double l, double r, double det)
    {
        if (!double.IsFinite(det)) return (float)det;

        // When the differences and both products were exact, det is the correctly rounded
        // difference of two exact values and carries the exact sign.
        if (DifferenceIsExact(a.X, c.X) && DifferenceIsExact(b.X, c.X)
            && DifferenceIsExact(a.Y, c.Y) && DifferenceIsExact(b.Y, c.Y)
            && Math.FusedMultiplyAdd(acy, bcx, -l) == 0 && Math.FusedMultiplyAdd(acx, bcy, -r) == 0)
        {
            return Narrow(det);
        }

        // The determinant multiplied out: six products of floats, each exact in double.
        Span<double> left = stackalloc double[2];
        Span<double> middle = stackalloc double[2];
        Span<double> right = stackalloc double[2];
        Span<double> upper = stackalloc double[4];
        Span<double> whole = stackalloc double[6];
        int nl = ExpansionArithmetic<double>.ScalarSum((double)b.Y * c.X, -((double)c.Y * b.X), left);
        int nm = ExpansionArithmetic<double>.ScalarSum((double)a.Y * b.X, -((double)b.Y * a.X), middle);
        int nu = ExpansionArithmetic<double>.Sum(left[..nl], middle[..nm], upper);
        int nr = ExpansionArithmetic<double>.ScalarSum((double)a.Y * c.X, -((double)c.Y * a.X), right);
        int nw = ExpansionArithmetic<double>.Sum(upper[..nu], right[..nr], whole, negateF: true);
        return Narrow(whole[nw - 1]);
    }

    /// <summary>Relative error bound of the single-precision in-circle determinant:
    /// (10 + 96 eps) eps with eps = 2^-24.</summary>
    private const float FloatInCircleErrorBound = (10f + 96f / (1 << 24)) / (1 << 24);

    /// <summary>Positive when d lies inside the circle through a, b, c and a, b, c turn
    /// counter-clockwise, negative when outside; the sign flips when a, b, c turn clockwise; zero
    /// when the four points are cocircular. The sign is exact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Sse3.IsSupported && Fma.IsSupported) return InCircleSse(a, b, c, d);
        return InCirclePortable(a, b, c, d);
    }

    /// <summary>Relative error bound of the single-precision in-circle filter, 2^-20. The rounding of
    /// the differences, products, lifts and sums moves the determinant by at most 11.01 eps
    /// (eps = 2^-24) times its permanent, the sum over the rows of lift times (|forward| +
    /// |backward|). By Cauchy-Schwarz each row's |forward| + |backward| is at most the mean of the
    /// other two lifts, so the permanent is at most half the square of the sum of the lifts: the
    /// bound 2^-20 (sum of lifts)^2 covers the rounding three times over, and costs one sum.</summary>
    private const float FastInCircleErrorBound = 1f / (1 << 20);

    /// <summary>Added to the sum of the lifts before it is squared: a product that underflows is
    /// off by at most 2^-150, which moves a degree-four term by at most about 2^-149 times (sum
    /// of the lifts + 1), far below what 2^-60 adds to the bound.</summary>
    private const float FastInCircleFloor = 1f / (1L << 60);

    /// <summary>2^-10, the square root of <see cref="FastInCircleErrorBound"/>.</summary>
    private const float FastInCircleBoundRoot = 1f / (1 << 10);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float InCircleSse(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // The three rows of the determinant side by side: lanes (a, b, c, c) of the differences to d.
        Vector128<float> ad = (a - d).AsVector128Unsafe(), bd = (b - d).AsVector128Unsafe(), cd = (c - d).AsVector128Unsafe();
        Vector128<float> t = Sse.UnpackLow(ad, bd);
        Vector128<float> x = Sse.Shuffle(t, cd, 0b00_00_01_00);
        Vector128<float> y = Sse.Shuffle(t, cd, 0b01_01_11_10);
        // Lanes (bdx cdy, cdx ady, adx bdy) and (cdx bdy, adx cdy, bdx ady); the fourth lanes are the
        // same product twice, so the fourth cross product is exactly zero and adds nothing to det.
        Vector128<float> forward = Sse.Shuffle(x, x, 0b11_00_10_01) * Sse.Shuffle(y, y, 0b11_01_00_10);
        Vector128<float> backward = Sse.Shuffle(x, x, 0b11_01_00_10) * Sse.Shuffle(y, y, 0b11_00_10_01);
        Vector128<float> lift = Fma.MultiplyAdd(y, y, x * x);
        Vector128<float> term = lift * (forward - backward);
        // The lifts scaled by the square root of the bound (a power of two) plus the floor, beside
        // the terms, so that the bound's square is one step after the sums.
        Vector128<float> scaled = Fma.MultiplyAdd(lift, Vector128.Create(FastInCircleBoundRoot), Vector128.Create(FastInCircleBoundRoot * FastInCircleFloor));
        // Both sums at once: lane 0 the determinant, lane 1 the sum of the scaled lifts (its fourth
        // lane, c's lift again, only makes the bound larger).
        Vector128<float> h = Sse.UnpackLow(term, scaled) + Sse.UnpackHigh(term, scaled);
        h += Sse.MoveHighToLow(h, h);
        Vector128<float> bound = Sse3.MoveHighAndDuplicate(h);
        float slack = Fma.MultiplyAddNegatedScalar(bound, bound, Vector128.Abs(h)).ToScalar();
        // As in Orient, one unsigned compare refuses a slack below the underflow margin, an
        // overflowing determinant (infinite slack) and an overflowing bound.
        if (BitConverter.SingleToUInt32Bits(slack) - UnderflowBoundBits < AcceptedBitRange) return h.ToScalar();
        return InCircleDouble(a, b, c, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float InCirclePortable(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
{
        // Single precision first, the three rows of the determinant side by side in one vector
        // (the fourth lane is zero). The sums run in the order of the scalar formula, (a + b) + c,
        // which the error bound is derived for. A product that underflows is off by at most
        // 2^-150, and that error is carried into the degree-four terms by the other factor only,
        // so an absolute margin per factor and per term covers underflow; overflow leaves a
        // non-finite determinant or bound, which defers to the double evaluation.
        Vector128<float> dx = Vector128.Create(a.X, b.X, c.X, d.X) - Vector128.Create(d.X);
        Vector128<float> dy = Vector128.Create(a.Y, b.Y, c.Y, d.Y) - Vector128.Create(d.Y);
        Vector128<int> next = Vector128.Create(1, 2, 0, 3), previous = Vector128.Create(2, 0, 1, 3);
        // Lanes (bdx cdy, cdx ady, adx bdy) and (cdx bdy, adx cdy, bdx ady).
        Vector128<float> forward = Vector128.Shuffle(dx, next) * Vector128.Shuffle(dy, previous);
        Vector128<float> backward = Vector128.Shuffle(dx, previous) * Vector128.Shuffle(dy, next);
        Vector128<float> lift = dx * dx + dy * dy;
        Vector128<float> magnitude = Vector128.Abs(forward) + Vector128.Abs(backward);
        float det = SumOfThree(lift * (forward - backward));
        float permanent = SumOfThree(lift * magnitude);
        float magnitudes = SumOfThree(magnitude + lift);
        float tolerance = FloatInCircleErrorBound * permanent + FloatUnderflowBound * (magnitudes + 3f);
        if (MathF.Abs(det) - tolerance >= 0f) return det;
        return InCircleDouble(a, b, c, d);
    }

    /// <summary>(x + y) + z of the first three lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SumOfThree(Vector128<float> v) => v.GetElement(0) + v.GetElement(1) + v.GetElement(2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float InCircleDouble(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double adx = (double)a.X - d.X, bdx = (double)b.X - d.X, cdx = (double)c.X - d.X;
        double ady = (double)a.Y - d.Y, bdy = (double)b.Y - d.Y, cdy = (double)c.Y - d.Y;

        double det = InCircleDeterminant(adx, bdx, cdx, ady, bdy, cdy, out double permanent);
        // Integer coordinates below 2^11 make the differences integers below 2^12, every product
        // and lift an integer below 2^25 and every term one below 2^50: the double evaluation is
        // exact, and a non-zero integer determinant below 2^52 is a normal float.
        if (AreSmallIntegers(Vector128.Create(a.X, a.Y, b.X, b.Y), Vector128.Create(c.X, c.Y, d.X, d.Y), 2048f))
        {
            exactInCircleCount++;
            return (float)det;
        }
        double tolerance = inCircleErrorBound * permanent;
        if (det > tolerance || -det > tolerance) return Narrow(det);
        return InCircleExact(a, b, c, d, adx, bdx, cdx, ady, bdy, cdy, det);
    }

    /// <summary>The in-circle determinant from the differences to d, with its permanent (the same
    /// sum with every product taken in magnitude).</summary>
    private static double InCircleDeterminant(double adx, double bdx, double cdx, double ady, double bdy, double cdy, out double permanent)
    {
        double bdxcdy = bdx * cdy, cdxbdy = cdx * bdy;
        double alift = adx * adx + ady * ady;
        double cdxady = cdx * ady, adxcdy = adx * cdy;
        double blift = bdx * bdx + bdy * bdy;
        double adxbdy = adx * bdy, bdxady = bdx * ady;
        double clift = cdx * cdx + cdy * cdy;
        double pa = Math.Abs(bdxcdy) + Math.Abs(cdxbdy);
        double pb = Math.Abs(cdxady) + Math.Abs(adxcdy);
        double pc = Math.Abs(adxbdy) + Math.Abs(bdxady);
        permanent = pa * alift + pb * blift + pc * clift;
        return alift * (bdxcdy - cdxbdy) + blift * (cdxady - adxcdy) + clift * (adxbdy - bdxady);
    }

    private static float InCircleExact(Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        double adx, double bdx, double cdx, double ady, double bdy, double cdy, double det)
    {
        exactInCircleCount++;
        if (!double.IsFinite(det)) return (float)det;

        // Points on a fine lattice (every difference exact and an integer multiple of a common
        // power of two q, below 2^12 q in magnitude) make every intermediate of the double
        // evaluation an integer multiple of q^4 below 2^52 q^4: det was computed exactly.
        if (DifferenceIsExact(a.X, d.X) && DifferenceIsExact(b.X, d.X) && DifferenceIsExact(c.X, d.X)
            && DifferenceIsExact(a.Y, d.Y) && DifferenceIsExact(b.Y, d.Y) && DifferenceIsExact(c.Y, d.Y))
        {
            int lowest = int.MaxValue, highest = int.MinValue;
            LatticeSpan(adx, ref lowest, ref highest);
            LatticeSpan(bdx, ref lowest, ref highest);
            LatticeSpan(cdx, ref lowest, ref highest);
            LatticeSpan(ady, ref lowest, ref highest);
            LatticeSpan(bdy, ref lowest, ref highest);
            LatticeSpan(cdy, ref lowest, ref highest);
            if (highest - lowest <= LatticeBits) return Narrow(det);
            // A coarser lattice, up to 2^30 steps (map and plan coordinates): the differences as
            // integers of that step, squares and cross products below 2^61, terms below 2^122.
            if (highest - lowest <= WideLatticeBits) return InCircleLattice(adx, bdx, cdx, ady, bdy, cdy, lowest);
        }
        return InCircleExpansion(a, b, c, d);
    }

    /// <summary>Width, in bits, of the lattice on which the in-circle determinant is evaluated
    /// exactly in 128-bit integers.</summary>
    private const int WideLatticeBits = 30;

    /// <summary>The in-circle determinant of differences that are integer multiples of 2^step below
    /// 2^30 steps, exactly in integers, scaled back (only its rounding to a float is inexact).</summary>
    private static float InCircleLattice(double adx, double bdx, double cdx, double ady, double bdy, double cdy, int step)
    {
        long ax = Steps(adx, step), bx = Steps(bdx, step), cx = Steps(cdx, step);
        long ay = Steps(ady, step), by = Steps(bdy, step), cy = Steps(cdy, step);
        Int128 alift = ax * ax + ay * ay, blift = bx * bx + by * by, clift = cx * cx + cy * cy;
        Int128 exact = alift * (bx * cy - cx * by) + blift * (cx * ay - ax * cy) + clift * (ax * by - bx * ay);
        return Narrow(Math.ScaleB((double)exact, 4 * step));
    }

    private static long Steps(double difference, int step) => (long)Math.ScaleB(difference, -step);

    /// <summary>Width, in bits, of the lattice on which the double in-circle evaluation is exact.</summary>
    private const int LatticeBits = 12;

    /// <summary>Widens [lowest, highest) to the bit positions v occupies: from its lowest set bit
    /// to just above its highest. Zero occupies none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LatticeSpan(double v, ref int lowest, ref int highest)
    {
        if (v == 0) return;
        long bits = BitConverter.DoubleToInt64Bits(v);
        int exponent = (int)((bits >> 52) & 0x7FF);
        long significand = (bits & 0xFFFFFFFFFFFFFL) | (1L << 52);
        // Differences of floats are never subnormal doubles, so the implicit bit is present.
        int low = exponent - 1075 + BitOperations.TrailingZeroCount(significand);
        int high = exponent - 1022;
        if (low < lowest) lowest = low;
        if (high > highest) highest = high;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool DifferenceIsExact(double x, double y)
    {
        ExpansionArithmetic<double>.TwoDiff(x, y, out double low);
        return low == 0;
    }

    /// <summary>The in-circle determinant from the original coordinates, in double expansions:
    /// w_i = x_i^2 + y_i^2 and W(i, j) = w_i x_j are exact, and the terms are combined exactly.</summary>
    private static float InCircleExpansion(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        Span<double> x = [p0.X, p1.X, p2.X, p3.X];
        Span<double> y = [p0.Y, p1.Y, p2.Y, p3.Y];

        // Lifted values: each square is exact, their sum has at most two components.
        Span<double> lifted = stackalloc double[4 * 2];
        Span<int> liftedCount = stackalloc int[4];
        for (int i = 0; i < 4; i++)
            liftedCount[i] = ExpansionArithmetic<double>.ScalarSum(x[i] * x[i], y[i] * y[i], lifted.Slice(2 * i, 2));

        // Differences D(i, j) = W(i, j) - W(j, i) for i > j, at most eight components each.
        Span<double> diffs = stackalloc double[6 * 8];
        Span<int> diffCount = stackalloc int[6];
        Span<double> wij = stackalloc double[4];
        Span<double> wji = stackalloc double[4];
        for (int i = 1; i < 4; i++)
        {
            for (int j = 0; j < i; j++)
            {
                int nij = ExpansionArithmetic<double>.Scale(lifted.Slice(2 * i, liftedCount[i]), x[j], wij);
                int nji = ExpansionArithmetic<double>.Scale(lifted.Slice(2 * j, liftedCount[j]), x[i], wji);
                int slot = PairSlot(i, j);
                diffCount[slot] = ExpansionArithmetic<double>.Sum(wij[..nij], wji[..nji], diffs.Slice(8 * slot, 8), negateF: true);
            }
        }

        Span<double> groupA = stackalloc double[48];
        Span<double> groupB = stackalloc double[48];
        Span<double> positive = stackalloc double[96];
        Span<double> negative = stackalloc double[96];
        Span<double> result = stackalloc double[192];

        int na = Group(diffs, diffCount, 3, 2, y[1], 3, 1, -y[2], 2, 1, y[3], groupA);
        int nb = Group(diffs, diffCount, 3, 1, y[0], 3, 0, -y[1], 1, 0, y[3], groupB);
        int np = ExpansionArithmetic<double>.Sum(groupA[..na], groupB[..nb], positive);
        na = Group(diffs, diffCount, 3, 2, y[0], 3, 0, -y[2], 2, 0, y[3], groupA);
        nb = Group(diffs, diffCount, 2, 1, y[0], 2, 0, -y[1], 1, 0, y[2], groupB);
        int nn = ExpansionArithmetic<double>.Sum(groupA[..na], groupB[..nb], negative);
        int nr = ExpansionArithmetic<double>.Sum(positive[..np], negative[..nn], result, negateF: true);
        return Narrow(result[nr - 1]);
    }

    private static int PairSlot(int i, int j) => i * (i - 1) / 2 + j;

    /// <summary>output := D(i1, j1) s1 + (D(i2, j2) s2 + D(i3, j3) s3); at most 48 components.</summary>
    private static int Group(ReadOnlySpan<double> diffs, ReadOnlySpan<int> diffCount,
        int i1, int j1, double s1, int i2, int j2, double s2, int i3, int j3, double s3, Span<double> output)
    {
        Span<double> first = stackalloc double[16];
        Span<double> second = stackalloc double[16];
        Span<double> third = stackalloc double[16];
        Span<double> tail = stackalloc double[32];
        int n1 = ScaleDiff(diffs, diffCount, i1, j1, s1, first);
        int n2 = ScaleDiff(diffs, diffCount, i2, j2, s2, second);
        int n3 = ScaleDiff(diffs, diffCount, i3, j3, s3, third);
        int nt = ExpansionArithmetic<double>.Sum(second[..n2], third[..n3], tail);
        return ExpansionArithmetic<double>.Sum(first[..n1], tail[..nt], output);
    }

    private static int ScaleDiff(ReadOnlySpan<double> diffs, ReadOnlySpan<int> diffCount, int i, int j, double s, Span<double> output)
    {
        int slot = PairSlot(i, j);
        return ExpansionArithmetic<double>.Scale(diffs.Slice(8 * slot, diffCount[slot]), s, output);
    }

    /// <summary>A double result as a float of the same sign: never rounded to zero, never to
    /// infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Narrow(double value)
    {
        float f = (float)value;
        if (f == 0 && value != 0) return value > 0 ? float.Epsilon : -float.Epsilon;
        if (float.IsInfinity(f) && double.IsFinite(value)) return value > 0 ? float.MaxValue : -float.MaxValue;
        return f;
    }

    /// <summary>r[0] = low part, r[1] = high part of x * y; high + low is the exact product.</summary>
    internal static void TwoProduct(float[] r, float x, float y)
    {
        r[1] = ExpansionArithmetic<float>.TwoProduct(x, y, out float low);
        r[0] = low;
    }

    /// <summary>r[0] = low part, r[1] = high part of x + y; high + low is the exact sum.</summary>
    internal static void TwoSum(float[] r, float x, float y)
    {
        r[1] = ExpansionArithmetic<float>.TwoSum(x, y, out float low);
        r[0] = low;
    }

    /// <summary>The expansion of x + y: [low, high] (k = 2) or [high] (k = 1) when low is zero.</summary>
    internal static void ScalarSum(float[] g, out int k, float x, float y) => k = ExpansionArithmetic<float>.ScalarSum(x, y, g);

    /// <summary>g := e + f, k components.</summary>
    internal static void ExpansionSum(float[] e, int ne, float[] f, int nf, float[] g, out int k)
        => k = ExpansionArithmetic<float>.Sum(e.AsSpan(0, ne), f.AsSpan(0, nf), g);

    /// <summary>g := e - f, k components.</summary>
    internal static void ExpansionDifference(float[] e, int ne, float[] f, int nf, float[] g, out int k)
        => k = ExpansionArithmetic<float>.Sum(e.AsSpan(0, ne), f.AsSpan(0, nf), g, negateF: true);

    /// <summary>g := e * s, k components; g must hold 2 n components.</summary>
    internal static void ScaleExpansion(float[] e, int n, float s, float[] g, out int k)
        => k = ExpansionArithmetic<float>.Scale(e.AsSpan(0, n), s, g);

    /// <summary>A 16-element array from this thread's scratch pool, or a new one.</summary>
    internal static float[] TakeScratch()
    {
        if (scratchCount < 1 || scratchArrays is null) return new float[ScratchLength];
        scratchCount--;
        return scratchArrays[scratchCount]!;
    }

    /// <summary>Puts an array into this thread's scratch pool and clears the caller's reference.</summary>
    internal static void ReturnScratch(ref float[]? array)
    {
        if (array is null) return;
        scratchArrays ??= new float[ScratchSlotStep][];
        if (scratchCount == scratchArrays.Length)
        {
            var grown = new float[scratchArrays.Length + ScratchSlotStep][];
            Array.Copy(scratchArrays, grown, scratchArrays.Length);
            scratchArrays = grown;
        }
        scratchArrays[scratchCount++] = array;
        array = null;
    }

    /// <summary>Slots of this thread's scratch pool (for tests).</summary>
    internal static int ScratchSlots => scratchArrays?.Length ?? ScratchSlotStep;
}
