/*
 * Tests the sign and, where it is known, the value of the orientation and in-circle predicates.
 * Small cases fix the conventions and the expansion arithmetic underneath; seeded random sweeps
 * then compare signs with PredicateOracle, which computes in big integers. The sweeps aim at
 * nearly degenerate input, where rounding could turn a sign, and two of them also read the static
 * exact-stage counters to show that the slow path really ran. The last tests cover clamped
 * extremes, parallel calls and non-finite input.
 */
using System.Numerics;
using Corvane.VecGeom.Predicates;

namespace Corvane.VecGeom.Tests;

public class RobustPredicateTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void OrientSignsOfSimpleTriangles()
    {
        // Counter-clockwise is negative here, the reverse of the in-circle convention, and
        // swapping two points flips the sign. With c = (0, 1) the determinant is (-1)(1) - (0)(-1)
        // = -1.
        Assert.Equal(-1f, CVRobustPredicates.Orient(V(0, 0), V(1, 0), V(0, 1)));
        Assert.Equal(1f, CVRobustPredicates.Orient(V(0, 0), V(0, 1), V(1, 0)));
    }

    [Fact]
    public void CollinearTripleRunsTheExactStageAndGivesZero()
    {
        // The counter is static and keeps the runs of earlier calls, so only the difference means
        // anything.
        long before = CVRobustPredicates.ExactOrientCount;
        Assert.Equal(0f, CVRobustPredicates.Orient(V(0, 0), V(1, 1), V(2, 2)));
        Assert.Equal(before + 1, CVRobustPredicates.ExactOrientCount);
    }

    /// <summary>
    /// For this triangle the determinant reduces to x + y - x² - y²: 0.5 - 0.125 = 0.375 inside, 10
    /// - 50 = -40 outside, and 0 at (1, 1), which lies on the circle.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.375f)]
    [InlineData(5f, 5f, -40f)]
    [InlineData(1f, 1f, 0f)]
    public void InCircleOfTheUnitTriangle(float x, float y, float expected)
    {
        Assert.Equal(expected, CVRobustPredicates.InCircle(V(0, 0), V(1, 0), V(0, 1), V(x, y)));
    }

    [Fact]
    public void InCircleFlipsWithClockwiseTriangle()
    {
        // Same point as the first case above, with two corners swapped: the size stays and the
        // sign turns, so callers must know the winding before reading the sign as inside or
        // outside.
        Assert.Equal(-0.375f, CVRobustPredicates.InCircle(V(0, 0), V(0, 1), V(1, 0), V(0.25f, 0.25f)));
    }

    [Fact]
    public void TwoProductHighPlusLowIsTheExactProduct()
    {
        // Slot 1 receives the rounded product and slot 0 the rounding error.
        var r = new float[2];
        CVRobustPredicates.TwoProduct(r, 1.1f, 3.3f);
        Assert.Equal(1.1f * 3.3f, r[1]);
        // Guards the test itself: with factors whose product fits a float, the low part would be
        // zero and prove nothing.
        Assert.NotEqual(0f, r[0]);
        // Two 24-bit significands multiply to at most 48 bits, so the double product is exact and
        // can serve as the reference.
        Assert.Equal((double)1.1f * 3.3f, (double)r[1] + r[0]);
    }

    [Fact]
    public void ExpansionSumsAndZero()
    {
        // Expansions list their components smallest first, and k says how many are valid. The
        // buffer is reused, so entries past k may be left from an earlier call. Four slots are
        // enough for the largest case, two components plus two.
        var g = new float[4];
        float tiny = MathF.ScaleB(1, -30), tinier = MathF.ScaleB(1, -40);
        // 1 + 2^-30 needs more than a float's 24 bits, so both components survive.
        CVRobustPredicates.ExpansionSum([1f], 1, [tiny], 1, g, out int k);
        Assert.Equal([tiny, 1f], g[..k]);
        // 1 + 1 is exactly 2, and the zero error term is dropped rather than stored.
        CVRobustPredicates.ExpansionSum([1f], 1, [1f], 1, g, out k);
        Assert.Equal([2f], g[..k]);
        CVRobustPredicates.ExpansionSum([tinier, 1f], 2, [3f], 1, g, out k);
        Assert.Equal([tinier, 4f], g[..k]);
        // A zero result is still one component holding 0, never an empty expansion, so code
        // reading the last component always finds one.
        CVRobustPredicates.ExpansionDifference([tinier, 1f], 2, [tinier, 1f], 2, g, out k);
        Assert.Equal([0f], g[..k]);
        CVRobustPredicates.ScaleExpansion([tinier, 1f], 2, 0f, g, out k);
        Assert.Equal([0f], g[..k]);
    }

    [Fact]
    public void ScratchPoolHandsOutSixteenAndGrowsByThirtyTwo()
    {
        // A fresh thread has a fresh pool.
        int slots = 0;
        float[] first = [];
        var thread = new Thread(() =>
        {
            first = CVRobustPredicates.TakeScratch();
            // The 33rd return no longer fits in 32 slots, so the pool takes another step, to 64.
            for (int i = 0; i < 33; i++)
            {
                float[]? array = new float[16];
                // Returning an array clears the caller's variable, which keeps it from being used
                // after the pool owns it.
                CVRobustPredicates.ReturnScratch(ref array);
                Assert.Null(array);
            }
            slots = CVRobustPredicates.ScratchSlots;
        });
        thread.Start();
        // Join makes sure that the thread has finished writing both captured locals before they
        // are read.
        thread.Join();
        Assert.Equal(16, first.Length);
        Assert.Equal(64, slots);
    }

    [Fact]
    public void OrientAgreesWithTheOracleOnRandomAndNearCollinearPoints()
    {
        var random = new Random(1);
        int mismatches = 0, exactRuns = 0;
        // Each offset puts the points between itself and about twice itself, so float spacing and
        // the size of the products vary from tiny to huge.
        foreach (float offset in new[] { 0f, 100f, 1000f, 1e6f, 3e7f, 1e20f, 1e-20f })
        {
            for (int n = 0; n < 3000; n++)
            {
                // An offset of zero would otherwise collapse every point onto the origin.
                float scale = offset == 0 ? 1 : offset;
                Vector2 a = V(offset + (float)random.NextDouble() * scale, offset + (float)random.NextDouble() * scale);
                Vector2 b = V(offset + (float)random.NextDouble() * scale, offset + (float)random.NextDouble() * scale);
                float t = (float)random.NextDouble();
                Vector2 c = a + t * (b - a);
                // Nudge the point by a few units in the last place off the line.
                for (int step = random.Next(-2, 3); step != 0; step -= Math.Sign(step))
                    c.X = step > 0 ? MathF.BitIncrement(c.X) : MathF.BitDecrement(c.X);
                // Together with the x nudge of up to two steps either way, this leaves c on the
                // line or a hair to one side.
                if (random.Next(2) == 0) c.Y = MathF.BitIncrement(c.Y);
                if (n % 4 == 0)
                {
                    // Exactly collinear lattice points: only the exact stage can say zero.
                    float unit = MathF.ScaleB(1, MathF.ILogB(scale));
                    // The unit is a power of two, 512 for offset 1000, so scaling the small
                    // integers is exact. Then c = 2b - a is exact as well, and b is the true
                    // midpoint.
                    a = V(random.Next(100), random.Next(100)) * unit;
                    b = V(random.Next(100), random.Next(100)) * unit;
                    c = 2 * b - a;
                }
                // The three rotations keep the sign and the last order flips it, so a stage that
                // favours one argument position shows up.
                foreach (var (p, q, r) in new[] { (a, b, c), (b, c, a), (c, a, b), (a, c, b) })
                {
                    long before = CVRobustPredicates.ExactOrientCount;
                    // Mismatches are counted, not asserted at once, so a failure reports how
                    // widespread the trouble is.
                    if (Math.Sign(CVRobustPredicates.Orient(p, q, r)) != PredicateOracle.OrientSign(p, q, r)) mismatches++;
                    exactRuns += (int)(CVRobustPredicates.ExactOrientCount - before);
                }
            }
        }
        Assert.Equal(0, mismatches);
        // Without this the sweep could pass on input that the quick filter settles alone.
        Assert.True(exactRuns > 100, $"the exact stage ran only {exactRuns} times");
    }

    [Fact]
    public void OrientAgreesWithTheOracleOnNearCollinearIntegersUpToTwoToThe24()
    {
        // Integer triples up to the edge of the range evaluated exactly in double, on a line and
        // one unit off it, with the largest magnitude just inside and just outside that range.
        var random = new Random(5);
        // Floats hold every integer up to 2^24; beyond that V rounds, and the oracle judges the
        // rounded points, so both sides still see the same input.
        foreach (int limit in new[] { 1 << 11, (1 << 24) - 1, 1 << 24, 1 << 25, 1 << 30 })
        {
            for (int n = 0; n < 2000; n++)
            {
                int ax = random.Next(-limit, limit), ay = random.Next(-limit, limit);
                int dx = random.Next(-64, 64), dy = random.Next(-64, 64);
                // k stays below limit / 128 and the steps within 64, so k * dx is at most half the
                // limit. At 2^30 the sum ax + k * dx therefore stays below 2^31 and cannot
                // overflow an int.
                int k = random.Next(1, Math.Max(2, limit / 128));
                Vector2 a = V(ax, ay), b = V(ax + dx, ay + dy);
                // The x nudge comes after the clamp, so c.X may end one past the limit.
                Vector2 c = V(Math.Clamp(ax + k * dx, -limit, limit) + random.Next(-1, 2), Math.Clamp(ay + k * dy, -limit, limit));
                foreach (var (p, q, r) in new[] { (a, b, c), (c, a, b), (b, c, a) })
                    Assert.Equal(PredicateOracle.OrientSign(p, q, r), Math.Sign(CVRobustPredicates.Orient(p, q, r)));
            }
        }
    }

    [Fact]
    public void OrientAndInCircleAgreeWithTheOracleOnArbitraryFloats()
    {
        // Random bit patterns: every exponent from subnormal to the largest, mixed in one call.
        var random = new Random(2);
        float AnyFloat()
        {
            while (true)
            {
                // Next() never sets the top bit, so the sign is drawn separately and mixed in.
                float f = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
                // Infinities and NaN are redrawn because the oracle throws on them.
                if (float.IsFinite(f)) return f;
            }
        }
        for (int n = 0; n < 3000; n++)
        {
            Vector2 a = V(AnyFloat(), AnyFloat()), b = V(AnyFloat(), AnyFloat()), c = V(AnyFloat(), AnyFloat()), d = V(AnyFloat(), AnyFloat());
            // A repeated point makes both determinants exactly zero.
            if (n % 3 == 0) c = a; // degenerate on purpose
            float orient = CVRobustPredicates.Orient(a, b, c);
            // The true determinant often exceeds the float range with such input; the predicates
            // must then clamp it, not return infinity.
            Assert.True(float.IsFinite(orient));
            // Also catches results flushed to zero: a nonzero determinant must keep its sign
            // however small it is.
            Assert.Equal(PredicateOracle.OrientSign(a, b, c), Math.Sign(orient));
            float inCircle = CVRobustPredicates.InCircle(a, b, c, d);
            Assert.True(float.IsFinite(inCircle));
            Assert.Equal(PredicateOracle.InCircleSign(a, b, c, d), Math.Sign(inCircle));
        }
    }

    [Fact]
    public void TinyNonZeroResultsKeepTheirSign()
    {
        float tiny = float.Epsilon;
        // The true value is -2^-298, far below the smallest float, so the result is held at the
        // smallest negative one instead of becoming zero.
        Assert.Equal(-float.Epsilon, CVRobustPredicates.Orient(V(0, 0), V(tiny, 0), V(0, tiny)));
        Assert.Equal(-float.Epsilon, CVRobustPredicates.InCircle(V(0, 0), V(tiny, 0), V(0, tiny), V(-tiny, -tiny)));
        // The clockwise order makes this positive, and the square of the largest float is held at
        // that largest float.
        Assert.Equal(float.MaxValue, CVRobustPredicates.Orient(V(0, 0), V(0, float.MaxValue), V(float.MaxValue, 0)));
        // Both products finite (1.5e19 squared), their difference beyond the float range.
        Assert.Equal(float.MaxValue, CVRobustPredicates.Orient(V(1.5e19f, 1.5e19f), V(1.5e19f, -1.5e19f), V(0, 0)));
        // The products are -2.25e38 and 2.25e38; each fits, but their difference of -4.5e38 passes
        // the limit of about 3.4e38.
        Assert.Equal(-float.MaxValue, CVRobustPredicates.Orient(V(1.5e19f, -1.5e19f), V(1.5e19f, 1.5e19f), V(0, 0)));
        // The in-circle determinant beyond the float range (0.375e40) while its error bound is not.
        Assert.Equal(float.MaxValue, CVRobustPredicates.InCircle(V(0, 0), V(1e10f, 0), V(0, 1e10f), V(0.25e10f, 0.25e10f)));
        // The clockwise twin of the call above, so the clamp is checked on the negative side too.
        Assert.Equal(-float.MaxValue, CVRobustPredicates.InCircle(V(0, 0), V(0, 1e10f), V(1e10f, 0), V(0.25e10f, 0.25e10f)));
    }

    [Fact]
    public void InCircleAgreesWithTheOracleOnNearCocircularQuadruples()
    {
        var random = new Random(3);
        int mismatches = 0;
        // Read before the sweeps so that the final check counts only this test's exact runs.
        long exactBefore = CVRobustPredicates.ExactInCircleCount;
        // Points on circles, rounded to floats and nudged by units in the last place.
        // Scaled down too, so that the single-precision terms underflow.
        foreach (var (offset, scale) in new[] { (0f, 1.0), (100f, 1.0), (1000f, 1.0), (1e5f, 1.0), (0f, 1e-10), (1f, 1e-20), (0f, 1e-30) })
        {
            for (int n = 0; n < 1500; n++)
            {
                // The centre is shifted by the offset before scaling, so (1, 1e-20) puts centres
                // between 1e-20 and 2e-20, with radii of 0.5 to 10.5 times the scale.
                double cx = (offset + random.NextDouble()) * scale, cy = (offset + random.NextDouble()) * scale, radius = (0.5 + random.NextDouble() * 10) * scale;
                var p = new Vector2[4];
                for (int i = 0; i < 4; i++)
                {
                    double angle = random.NextDouble() * 2 * Math.PI;
                    p[i] = V((float)(cx + radius * Math.Cos(angle)), (float)(cy + radius * Math.Sin(angle)));
                }
                // Half the quadruples keep only the rounding from double to float; the others get
                // one extra step off the circle.
                if (random.Next(2) == 0) p[3].X = MathF.BitIncrement(p[3].X);
                if (Math.Sign(CVRobustPredicates.InCircle(p[0], p[1], p[2], p[3])) != PredicateOracle.InCircleSign(p[0], p[1], p[2], p[3])) mismatches++;
            }
        }
        // Quadruples from a 4 by 4 window of adjacent floats, and from a small integer grid (many
        // exactly cocircular), near the origin and far from it.
        foreach (float baseValue in new[] { 1f, 100f, 1000f, 1e6f })
        {
            var window = new float[4];
            window[0] = baseValue;
            // Each entry is the next float above the last, so points drawn from the window differ
            // by at most three steps and the determinants are minute.
            for (int i = 1; i < 4; i++) window[i] = MathF.BitIncrement(window[i - 1]);
            for (int n = 0; n < 3000; n++)
            {
                var p = new Vector2[4];
                for (int i = 0; i < 4; i++)
                    p[i] = n % 2 == 0
                        ? V(window[random.Next(4)], window[random.Next(4)])
                        : V(baseValue + random.Next(6), baseValue + random.Next(6));
                if (Math.Sign(CVRobustPredicates.InCircle(p[0], p[1], p[2], p[3])) != PredicateOracle.InCircleSign(p[0], p[1], p[2], p[3])) mismatches++;
            }
        }
        // Map-sized integers: points on circles of radius up to 2^20 rounded to the integer grid
        // (nearly cocircular), and exactly cocircular ones ((3, 4, 5) triangles scaled), where the
        // differences span up to 2^24 integer steps.
        for (int n = 0; n < 4000; n++)
        {
            // Centres within 2^22 and radii below 2^20 keep the circle points under 2^23, so they
            // are whole numbers a float holds exactly.
            float cx = random.Next(-(1 << 22), 1 << 22), cy = random.Next(-(1 << 22), 1 << 22);
            var p = new Vector2[4];
            if (n % 2 == 0)
            {
                double radius = random.Next(1000, 1 << 20);
                for (int i = 0; i < 4; i++)
                {
                    double angle = random.NextDouble() * 2 * Math.PI;
                    p[i] = V((float)Math.Round(cx + radius * Math.Cos(angle)), (float)Math.Round(cy + radius * Math.Sin(angle)));
                }
            }
            else
            {
                int k = random.Next(1, 1 << 18);
                // All five lie exactly 5k from the origin, as 9k² + 16k² = 25k². Moving them to
                // the centre is exact too, so the determinant is exactly zero, also when a point
                // is drawn twice.
                Vector2[] onCircle = [V(3 * k, 4 * k), V(4 * k, -3 * k), V(-5 * k, 0), V(0, 5 * k), V(-4 * k, 3 * k)];
                for (int i = 0; i < 4; i++) p[i] = onCircle[random.Next(5)] + V(cx, cy);
                // One step in y takes the last point off the circle in about a third of these
                // cases, next to the exact zeros.
                if (random.Next(3) == 0) p[3].Y += 1;
            }
            if (Math.Sign(CVRobustPredicates.InCircle(p[0], p[1], p[2], p[3])) != PredicateOracle.InCircleSign(p[0], p[1], p[2], p[3])) mismatches++;
            // Nearly collinear integers far apart (a coastline): huge circles, tiny determinants.
            double slope = random.NextDouble() * 2 - 1;
            for (int i = 0; i < 4; i++)
            {
                int x = random.Next(1 << 20);
                // Rounded line points with up to two units of scatter in y, so three of them
                // define a circle far larger than their spacing.
                p[i] = V(cx + x, cy + (float)Math.Round(slope * x) + random.Next(-2, 3));
            }
            if (Math.Sign(CVRobustPredicates.InCircle(p[0], p[1], p[2], p[3])) != PredicateOracle.InCircleSign(p[0], p[1], p[2], p[3])) mismatches++;
        }
        Assert.Equal(0, mismatches);
        // Shows that the input was hard enough to pass the quick filters more than a thousand
        // times.
        Assert.True(CVRobustPredicates.ExactInCircleCount - exactBefore > 1000);
    }

    [Fact]
    public void PredicatesAreSafeOnTwoThreadsAtOnce()
    {
        var random = new Random(4);
        // Read as 1000 separate groups of four, taken from a patch 8 units wide to make close
        // decisions likely.
        var quads = new Vector2[4000];
        for (int i = 0; i < quads.Length; i++) quads[i] = V(1000 + random.Next(8), 1000 + MathF.BitIncrement(random.Next(8)));
        int expected = 0;
        // Summed on one thread first, as the reference for the parallel rounds.
        for (int i = 0; i + 3 < quads.Length; i += 4) expected += Math.Sign(CVRobustPredicates.InCircle(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]));
        var sums = new int[4];
        Parallel.For(0, 4, t =>
        {
            for (int round = 0; round < 20; round++)
            {
                int sum = 0;
                for (int i = 0; i + 3 < quads.Length; i += 4) sum += Math.Sign(CVRobustPredicates.InCircle(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]));
                // Each worker writes only its own slot, so the sums need no lock.
                sums[t] = sum;
                // Stopping here leaves the wrong sum in the slot, where a later good round would
                // have overwritten it.
                if (sum != expected) return;
            }
        });
        Assert.All(sums, s => Assert.Equal(expected, s));
    }

    /// <summary>
    /// No oracle here, since it accepts finite values only. The orientation must give NaN, while
    /// the in-circle result may be NaN or infinite; a finite number would pass for a real answer.
    /// </summary>
    [Fact]
    public void NonFiniteCoordinatesGiveNonFiniteResults()
    {
        Assert.True(float.IsNaN(CVRobustPredicates.Orient(V(float.NaN, 0), V(1, 0), V(0, 1))));
        Assert.False(float.IsFinite(CVRobustPredicates.InCircle(V(float.PositiveInfinity, 0), V(1, 0), V(0, 1), V(0.2f, 0.2f))));
    }
}
