using System.Diagnostics;

namespace Corvane.Bench;

/// <summary>The median wall time of repeated runs, after running long enough first for the runtime to
/// finish optimising the code being measured.</summary>
internal static class MedianTimer
{
    public static double Milliseconds(Action action, int runs, int warmUpMs)
    {
        var warmUp = Stopwatch.StartNew();
        while (warmUp.ElapsedMilliseconds < warmUpMs) action();
        var times = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
