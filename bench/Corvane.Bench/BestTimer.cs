using System.Diagnostics;

namespace Corvane.Bench;

/// <summary>The shortest wall time of repeated runs, after one run to warm up.</summary>
internal static class BestTimer
{
    public static double Seconds(Action action, int runs)
    {
        action(); // warm-up
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            best = Math.Min(best, watch.Elapsed.TotalSeconds);
        }
        return best;
    }
}
