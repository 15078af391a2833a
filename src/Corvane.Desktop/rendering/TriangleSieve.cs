using Corvane.Engine.Maths;
using Num = System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>Copies the triangles of a draw's index ranges that may cover a pixel of the view (by
/// <see cref="PixelCoverage"/>), in their order. Each corner is projected once a sieving, however many of its
/// triangles are drawn. One sieve serves one thread at a time.</summary>
internal sealed class TriangleSieve
{
    // The corners of the mesh being sieved in the view's pixels, and the sieving each was projected in.
    private Num.Vector2[] corners = [];
    private uint[] projectedIn = [];
    private uint sieving;

    /// <summary>Copies the triangles of <paramref name="ranges"/> (first index, index count) of
    /// <paramref name="source"/> whose corners (read from <paramref name="positions"/>) may cover a pixel by
    /// <paramref name="coverage"/> to <paramref name="output"/> (as long as the ranges), and tells the indices
    /// copied.</summary>
    public int Sieve(ReadOnlySpan<uint> source, List<(int First, int Count)> ranges, ReadOnlySpan<Vector3> positions,
        in PixelCoverage coverage, Span<uint> output)
    {
        if (corners.Length < positions.Length)
        {
            corners = new Num.Vector2[positions.Length];
            projectedIn = new uint[positions.Length];
        }
        if (++sieving == 0)
        {
            Array.Clear(projectedIn);
            sieving = 1;
        }
        int at = 0;
        foreach (var (first, count) in ranges)
        {
            for (int i = first, end = first + count - 2; i < end; i += 3)
            {
                uint a = source[i], b = source[i + 1], c = source[i + 2];
                if (!coverage.MayCover(Corner(a, positions, coverage), Corner(b, positions, coverage), Corner(c, positions, coverage)))
                    continue;
                output[at] = a;
                output[at + 1] = b;
                output[at + 2] = c;
                at += 3;
            }
        }
        return at;
    }

    private Num.Vector2 Corner(uint vertex, ReadOnlySpan<Vector3> positions, in PixelCoverage coverage)
    {
        if (projectedIn[vertex] != sieving)
        {
            corners[vertex] = coverage.Project(positions[(int)vertex]);
            projectedIn[vertex] = sieving;
        }
        return corners[vertex];
    }
}
