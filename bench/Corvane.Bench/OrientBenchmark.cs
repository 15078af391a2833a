/*
 * Measures how many times longer the exact predicates take than plain float determinants. Run
 * builds two seeded point sets and passes each to Ratio with a pair of loops, one exact and one
 * plain, that slide a window over the array and sum the signs of the results. Ratio times both
 * loops and returns the quotient of their medians, of which Run reports the larger for each point
 * set. The loops of a pair must differ in the predicate alone, or the quotient measures something
 * else. The targets are only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvane.VecGeom.Predicates;

namespace Corvane.Bench;

/// <summary>Cost of the exact predicates beside the plain single-precision determinants, on random
/// points and on small integer grids where most triples are collinear and many quadruples cocircular.</summary>
public sealed class OrientBenchmark : IBenchmark
{
    public string Name => "orient";
    public string Description => "exact Orient and InCircle beside the plain determinants";

    private const int Points = 1 << 20;

    public void Run()
    {
        var random = new Random(7);
        var uniform = new Vector2[Points];
        for (int i = 0; i < Points; i++) uniform[i] = new Vector2((float)random.NextDouble() * 1000, (float)random.NextDouble() * 1000);
        // Coordinates are whole numbers from 0 to 7, small enough for the plain determinants to be
        // computed without rounding, so on this set their signs are right.
        var grid = new Vector2[Points];
        for (int i = 0; i < Points; i++) grid[i] = new Vector2(random.Next(8), random.Next(8));

        double orientRandom = Ratio("Orient, random", uniform, OrientExactSum, OrientPlainSum);
        double inCircleRandom = Ratio("InCircle, random", uniform, InCircleExactSum, InCirclePlainSum);
        double orientGrid = Ratio("Orient, 8x8 grid", grid, OrientExactSum, OrientPlainSum);
        double inCircleGrid = Ratio("InCircle, 8x8 grid", grid, InCircleExactSum, InCirclePlainSum);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "orient: {0:F2} x plain on random input (Orient {1:F2}, InCircle {2:F2}; target 1.10 x), {3:F2} x on degenerate grids (Orient {4:F2}, InCircle {5:F2}; target 3 x)",
            Math.Max(orientRandom, inCircleRandom), orientRandom, inCircleRandom, Math.Max(orientGrid, inCircleGrid), orientGrid, inCircleGrid));
    }

    /// <summary>
    /// Returns exact time over plain time, so 1.10 means a tenth slower. Both delegates get the
    /// same array and must leave it unchanged, as each round reads it again.
    /// </summary>
    private static double Ratio(string label, Vector2[] points, Func<Vector2[], int> exact, Func<Vector2[], int> plain)
    {
        // Both loops run long enough first for the runtime to compile them fully optimised (a few
        // calls only would measure the first, on-stack-replacement, compilation), then alternate
        // so that drift hits both alike; the median of each is reported.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < 400) { exact(points); plain(points); }
        const int rounds = 15;
        var exactTimes = new double[rounds];
        var plainTimes = new double[rounds];
        int disagreements = 0;
        for (int round = 0; round < rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            int e = exact(points);
            exactTimes[round] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            int p = plain(points);
            plainTimes[round] = watch.Elapsed.TotalMilliseconds;
            // One comparison is enough, since the points stay the same in later rounds. Equal sums
            // don't prove that each sign agrees, because opposite errors cancel.
            if (round == 0 && e != p) disagreements = 1;
        }
        Array.Sort(exactTimes);
        Array.Sort(plainTimes);
        // With 15 rounds, index 7 of the sorted times is the true middle.
        double medianExact = exactTimes[rounds / 2], medianPlain = plainTimes[rounds / 2];
        int calls = points.Length - 3;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-20} exact {1,7:F2} ns/call   plain {2,7:F2} ns/call   ratio {3:F2}{4}",
            label, medianExact * 1e6 / calls, medianPlain * 1e6 / calls, medianExact / medianPlain, disagreements > 0 ? "   (sign sums differ: the plain determinant errs)" : ""));
        return medianExact / medianPlain;
    }

    /// <summary>
    /// Kept out of line so that the loop is compiled as a method of its own; returning the sum
    /// keeps the results in use.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int OrientExactSum(Vector2[] p)
    {
        int sum = 0;
        for (int i = 0; i + 2 < p.Length; i++) sum += Sign(CVRobustPredicates.Orient(p[i], p[i + 1], p[i + 2]));
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int OrientPlainSum(Vector2[] p)
    {
        int sum = 0;
        for (int i = 0; i + 2 < p.Length; i++) sum += Sign(PlainOrient(p[i], p[i + 1], p[i + 2]));
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int InCircleExactSum(Vector2[] p)
    {
        int sum = 0;
        for (int i = 0; i + 3 < p.Length; i++) sum += Sign(CVRobustPredicates.InCircle(p[i], p[i + 1], p[i + 2], p[i + 3]));
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int InCirclePlainSum(Vector2[] p)
    {
        int sum = 0;
        for (int i = 0; i + 3 < p.Length; i++) sum += Sign(PlainInCircle(p[i], p[i + 1], p[i + 2], p[i + 3]));
        return sum;
    }

    /// <summary>
    /// Gives 1, 0 or -1 without branching on the caller's side; NaN gives 0, as both comparisons
    /// fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Sign(float value) => (value > 0 ? 1 : 0) - (value < 0 ? 1 : 0);

    /// <summary>
    /// For (0,0), (1,0), (0,1) this is (0-1)*(1-0) - 0 = -1: counter-clockwise with y up is
    /// negative.
    /// </summary>
    private static float PlainOrient(Vector2 a, Vector2 b, Vector2 c) => (a.Y - c.Y) * (b.X - c.X) - (a.X - c.X) * (b.Y - c.Y);

    private static float PlainInCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Working relative to d reduces the test to three rows. For a=(1,0), b=(0,1), c=(-1,0) and
        // d=(0,0) the terms are 1, 0 and 1; the sum 2 is positive for d inside a counter-clockwise
        // circle, and reversing the order of a, b, c flips the sign.
        float adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        return (adx * adx + ady * ady) * (bdx * cdy - cdx * bdy)
             + (bdx * bdx + bdy * bdy) * (cdx * ady - adx * cdy)
             + (cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
    }
}
