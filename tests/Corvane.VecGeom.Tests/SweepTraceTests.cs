/*
 * Checks the order of the sweep's events through its trace output. The verbose flag and the trace
 * handler are static, so the test resets both in a finally block and joins a shared test
 * collection. The first logged message holds the whole event list, one event per line.
 */
using Corvane.VecGeom.Diagnostics;
using Corvane.VecGeom.Tests.Collections;
using Corvane.VecGeom.Triangulation;

namespace Corvane.VecGeom.Tests;

[Collection(LogSinkCollection.Name)]
public class SweepTraceTests
{
    [Fact]
    public void EventsOfTheSquareSortPointsBeforeEndsBeforeStarts()
    {
        var lines = new List<string>();
        CVSweepDecomposer.verbose = true;
        int thread = Environment.CurrentManagedThreadId;
        // Other tests may sweep on other threads meanwhile; keep this thread's lines only.
        LibraryLog.Trace = line => { if (Environment.CurrentManagedThreadId == thread) lines.Add(line); };
        try
        {
            SweepDecomposerTests.Sweep(SweepDecomposerTests.Builder(SweepDecomposerTests.Square, (0, 1), (1, 2), (2, 3), (3, 0)));
        }
        finally
        {
            CVSweepDecomposer.verbose = false;
            LibraryLog.Trace = null;
        }
        string[] order = lines[0].Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line[(line.IndexOf("type: ", StringComparison.Ordinal) + 6)..].Replace(" }", "", StringComparison.Ordinal))
            .ToArray();
        // Points come by x, then y: 0, 3, 1, 2. Edges 1 and 3 are vertical and have no events;
        // edge 2 starts at its left end, vertex 3.
        Assert.Equal(["Point, idx: 0", "Start, idx: 0", "Point, idx: 3", "Start, idx: 2", "Point, idx: 1", "End, idx: 0", "Point, idx: 2", "End, idx: 2"], order);
        Assert.Equal("{ a: <0, 0>, b: <0, 0>, type: Point, idx: 0 }", lines[0].Split('\n')[0]);
    }
}
