using Corvane.Engine.Maths;

namespace Corvane.Desktop.Rendering;

/// <summary>One element buffer that draws of scattered index ranges gather their ranges into, so that each such draw
/// is one run of indices: a software GPU splits and fetches every range of a multi-range draw on its own. Each
/// gathering is written after the last one, unsynchronized (nothing drawn reads the part written), and the buffer
/// gets new storage once it is full (the draws already made keep the old), so writing never waits for the GPU.
/// A gathering may leave out the triangles that cover no pixel.</summary>
internal sealed unsafe class ElementStream : IDisposable
{
    // A realistic frame of twenty storeys gathers about 150k indices: new storage about once a frame.
    public const int DefaultIndices = 256 * 1024;

    private readonly int initialIndices;
    private uint buffer;
    private int capacity, used;
    private readonly TriangleSieve sieve = new();

    /// <summary>A stream that holds <paramref name="initialIndices"/> indices at first (more when one gathering
    /// needs more).</summary>
    public ElementStream(int initialIndices = DefaultIndices) => this.initialIndices = Math.Max(1, initialIndices);

    /// <summary>Gathers the ranges (first index, index count) of <paramref name="source"/>, the indices of the element
    /// buffer bound now, into this buffer, binds it in that one's place (for the vertex array bound) and tells where
    /// the gathered run starts, in indices; <paramref name="total"/> is the ranges' index count.</summary>
    public int Gather(uint[] source, List<(int First, int Count)> ranges, int total) =>
        Gather(source, ranges, total, default, default, out _);

    /// <summary>Gathers as <see cref="Gather(uint[], List{ValueTuple{int, int}}, int)"/> does, leaving out the triangles
    /// whose corners (read from <paramref name="positions"/>) cover no pixel of the view by
    /// <paramref name="coverage"/>; <paramref name="kept"/> is the index count gathered.</summary>
    public int Gather(uint[] source, List<(int First, int Count)> ranges, int total, ReadOnlySpan<Vector3> positions,
        in PixelCoverage coverage, out int kept)
    {
        uint* target = Reserve(total, out int start);
        var written = new Span<uint>(target, total);
        int at = 0;
        if (coverage.Active) at = sieve.Sieve(source, ranges, positions, coverage, written);
        else
        {
            foreach (var (first, count) in ranges)
            {
                source.AsSpan(first, count).CopyTo(written[at..]);
                at += count;
            }
        }
        NativeGl.UnmapBuffer(NativeGl.ElementArrayBuffer);
        used += at;
        kept = at;
        return start;
    }

    /// <summary>Writes <paramref name="indices"/> after the last gathering (for the vertex array bound, in place of its
    /// element buffer) and tells where they start, in indices.</summary>
    public int Write(ReadOnlySpan<uint> indices)
    {
        uint* target = Reserve(indices.Length, out int start);
        indices.CopyTo(new Span<uint>(target, indices.Length));
        NativeGl.UnmapBuffer(NativeGl.ElementArrayBuffer);
        used += indices.Length;
        return start;
    }

    // Binds the buffer, gives it new storage when the indices do not fit after the last gathering, and maps room for
    // them there.
    private uint* Reserve(int total, out int start)
    {
        if (buffer == 0) buffer = NativeGl.GenBuffer();
        NativeGl.BindBuffer(NativeGl.ElementArrayBuffer, buffer);
        if (used + total > capacity)
        {
            capacity = Math.Max(capacity, Math.Max(initialIndices, total));
            NativeGl.BufferData(NativeGl.ElementArrayBuffer, (nint)capacity * sizeof(uint), NativeGl.StreamDraw);
            used = 0;
        }
        start = used;
        uint* target = (uint*)NativeGl.MapBufferRange(NativeGl.ElementArrayBuffer, (nint)start * sizeof(uint), (nint)Math.Max(total, 1) * sizeof(uint),
            NativeGl.MapWriteBit | NativeGl.MapInvalidateRangeBit | NativeGl.MapUnsynchronizedBit);
        if (target == null) throw new InvalidOperationException("the element stream could not be written");
        return target;
    }

    public void Dispose()
    {
        if (buffer != 0) NativeGl.DeleteBuffer(buffer);
        buffer = 0;
        capacity = used = 0;
    }
}
