using System.Buffers;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Edges listed under one of their vertices, in plain arrays borrowed from the shared pool (for a large
/// plan they are large, and made on every use): an edge is then looked up among its vertex's few edges instead of in
/// a table of all of them. Filled in two passes over the same edges: each edge's vertex told to <see cref="Count"/>,
/// then, after <see cref="Seal"/>, each edge given to <see cref="Add"/>; <see cref="Uses"/> reads the lists once
/// <see cref="Finish"/> is called. Dispose gives the arrays back.</summary>
internal sealed class VertexEdgeLists : IDisposable
{
    private readonly int vertexCount;
    // The other ends of the edges under vertex v are ends[start[v] .. start[v + 1]).
    private readonly int[] start, ends;

    public VertexEdgeLists(int vertexCount, int edgeCount)
    {
        this.vertexCount = vertexCount;
        start = ArrayPool<int>.Shared.Rent(vertexCount + 1);
        ends = ArrayPool<int>.Shared.Rent(edgeCount);
        Array.Clear(start, 0, vertexCount + 1);
    }

    /// <summary>First pass: an edge will be listed under <paramref name="under"/>.</summary>
    public void Count(int under) => start[under + 1]++;

    /// <summary>Between the passes: where each vertex's edges begin.</summary>
    public void Seal()
    {
        for (int v = 0; v < vertexCount; v++) start[v + 1] += start[v];
    }

    /// <summary>Second pass: lists the edge to <paramref name="end"/> under <paramref name="under"/>.</summary>
    public void Add(int under, int end) => ends[start[under]++] = end;

    /// <summary>After the second pass: each vertex's start moved on to the next one's while its edges were added;
    /// moved back.</summary>
    public void Finish()
    {
        for (int v = vertexCount; v > 0; v--) start[v] = start[v - 1];
        start[0] = 0;
    }

    /// <summary>How many edges from <paramref name="under"/> to <paramref name="end"/> are listed, counted up to
    /// <paramref name="most"/>.</summary>
    public int Uses(int under, int end, int most)
    {
        int uses = 0;
        for (int i = start[under]; i < start[under + 1] && uses < most; i++)
            if (ends[i] == end) uses++;
        return uses;
    }

    public void Dispose()
    {
        ArrayPool<int>.Shared.Return(start);
        ArrayPool<int>.Shared.Return(ends);
    }
}
