/*
 * Checks the exact text of the debug dumps by catching what the library writes to its static trace
 * sink. Capture installs a list as the sink, runs one dump and returns the entries, one string for
 * each trace call.
 */
using System.Globalization;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Diagnostics;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Tests.Collections;

/// <summary>The debug dumps, captured through the library's log sink.</summary>
[Collection(LogSinkCollection.Name)]
public class DumpTests
{
    /// <summary>
    /// The sink is static, so it is reset in a finally block; otherwise a failing dump would leave
    /// later tests writing into this list.
    /// </summary>
    private static List<string> Capture(Action action)
    {
        var entries = new List<string>();
        LibraryLog.Trace = entries.Add;
        try { action(); }
        finally { LibraryLog.Trace = null; }
        return entries;
    }

    [Fact]
    public void DumpWritesTheLiveEntriesOnePerLine()
    {
        var list = new CVPooledList<int>(4);
        list.Add(-3); list.Add(4); list.Add(5); list.RemoveLast(1);
        // The 5 taken off by RemoveLast still sits in storage but must not be printed. An empty
        // list still writes one entry, the empty string.
        Assert.Equal(["-3\n4\n"], Capture(list.Dump));
        Assert.Equal([""], Capture(new CVPooledList<int>(2).Dump));
    }

    [Fact]
    public void DumpHashesListsEveryStoragePlace()
    {
        var list = new CVPooledList<string>(32);
        list.Add("a"); list.Add("b");
        string text = Assert.Single(Capture(list.DumpHashes));
        string[] parts = text.Split(", ");
        Assert.Equal("2", parts[0]);
        // One part for the count plus 32 storage places makes 33.
        Assert.Equal(33, parts.Length);
        // String hash codes differ from process to process, so the expected text is computed here.
        Assert.Equal("a".GetHashCode().ToString("x", CultureInfo.InvariantCulture), parts[1]);
        Assert.All(parts.Skip(3), p => Assert.Equal("0", p));
    }

    [Fact]
    public void BuffersDumpSevenListsInOrder()
    {
        using var buffers = new CVTriangulationBuffers(new CVObjectPool());
        buffers.flags.Add(4);
        buffers.flags.Add(5);
        var entries = Capture(buffers.Dump);
        Assert.Equal(["Cells:\n\n", "Neighbor:\n\n", "Flags:\n 4,\n 5,\n\n", "Constraint:\n\n", "Active:\n\n", "Next:\n\n", "Boundary:\n\n"], entries);
    }

    [Fact]
    public void DumpIndicesWritesOneIndexPerLine()
    {
        var builder = new CVMeshBuilder();
        builder.Indices.AddRange([0, 1, 2]);
        Assert.Equal(["0\n1\n2\n"], Capture(builder.DumpIndices));
    }
}

/// <summary>
/// Test classes that name this collection do not run in parallel with each other, which keeps them
/// from replacing one another's sink.
/// </summary>
[CollectionDefinition(Name)]
public class LogSinkCollection
{
    public const string Name = "library log sink";
}
