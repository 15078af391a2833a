namespace Corvane.Engine.VectorGraphics;

/// <summary>A triangle mesh on the <see cref="ClipGrid"/>: every vertex a distinct grid point, three
/// indices a triangle.</summary>
internal sealed class GridMesh
{
    private Dictionary<(long X, long Y), int>? indexOf; // made on the first Vertex call

    public List<long> X { get; } = new();
    public List<long> Y { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => X.Count;

    /// <summary>Whether a vertex may lie inside an outline edge, so that <see cref="ConformingRepair"/>
    /// must look; false only where the triangulation has shown that it cannot.</summary>
    public bool NeedsRepair { get; set; } = true;

    /// <summary>The vertex at (x, y), made on first use: equal grid points are always one vertex.</summary>
    public int Vertex(long x, long y)
    {
        if (indexOf is null)
        {
            indexOf = new Dictionary<(long X, long Y), int>(X.Count);
            for (int i = 0; i < X.Count; i++) indexOf.TryAdd((X[i], Y[i]), i);
        }
        if (indexOf.TryGetValue((x, y), out int index)) return index;
        index = X.Count;
        X.Add(x);
        Y.Add(y);
        indexOf.Add((x, y), index);
        return index;
    }

    /// <summary>Adds a vertex known to differ from every vertex so far (the library's mesh builder has
    /// merged equal points already).</summary>
    public int DistinctVertex(long x, long y)
    {
        int index = X.Count;
        X.Add(x);
        Y.Add(y);
        indexOf?.TryAdd((x, y), index);
        return index;
    }

    /// <summary>Twice the signed area of the triangle a, b, c: positive when counter-clockwise with y up.
    /// Exact for every grid coordinate.</summary>
    public Int128 DoubleArea(int a, int b, int c) =>
        (Int128)(X[b] - X[a]) * (Y[c] - Y[a]) - (Int128)(Y[b] - Y[a]) * (X[c] - X[a]);
}
