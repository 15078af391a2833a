namespace Corvane.Engine.VectorGraphics;

/// <summary>A triangle mesh on the <see cref="ClipGrid"/>: every vertex a distinct grid point, three
/// indices a triangle. The grid points are held as the 32-bit floats the library's triangulator works in
/// and the mesh is made of: every grid coordinate is an integer of at most 2^24 in magnitude, which a
/// float holds exactly, so every test on them below is exact.</summary>
internal sealed class GridMesh
{
    private Dictionary<(float X, float Y), int>? indexOf; // made on the first Vertex call
    private readonly int expectedVertices;

    public GridMesh()
    {
    }

    /// <summary>A mesh with room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices, so
    /// that its lists and its table of vertices are not grown step by step while it is filled.</summary>
    public GridMesh(int vertices, int indices)
    {
        expectedVertices = vertices;
        X = new List<float>(vertices);
        Y = new List<float>(vertices);
        Indices = new List<int>(indices);
    }

    public List<float> X { get; } = new();
    public List<float> Y { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => X.Count;

    /// <summary>Whether a vertex may lie inside an outline edge, so that <see cref="ConformingRepair"/>
    /// must look; false only where the triangulation has shown that it cannot.</summary>
    public bool NeedsRepair { get; set; } = true;

    /// <summary>The vertex at (x, y), made on first use: equal grid points are always one vertex.</summary>
    public int Vertex(float x, float y)
    {
        if (indexOf is null)
        {
            indexOf = new Dictionary<(float X, float Y), int>(Math.Max(X.Count, expectedVertices));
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
    public int DistinctVertex(float x, float y)
    {
        int index = X.Count;
        X.Add(x);
        Y.Add(y);
        indexOf?.TryAdd((x, y), index);
        return index;
    }

    /// <summary>Twice the signed area of the triangle a, b, c: positive when counter-clockwise with y up.</summary>
    public long DoubleArea(int a, int b, int c) => GridArithmetic.DoubleArea(X[a], Y[a], X[b], Y[b], X[c], Y[c]);
}

/// <summary>Exact arithmetic on grid points held as floats. Coordinates are integers of at most 2^24 in
/// magnitude, so in double their differences (at most 2^25) and products (at most 2^50) are exact, and so is
/// a difference of two products (at most 2^51), which also fits a long.</summary>
internal static class GridArithmetic
{
    /// <summary>Twice the signed area of the triangle a, b, c (positive when counter-clockwise with y up),
    /// which is also the cross product of b − a and c − a.</summary>
    public static long DoubleArea(float ax, float ay, float bx, float by, float cx, float cy) =>
        (long)(((double)bx - ax) * ((double)cy - ay) - ((double)by - ay) * ((double)cx - ax));

    /// <summary>The dot product of b − a and c − a.</summary>
    public static long Dot(float ax, float ay, float bx, float by, float cx, float cy) =>
        (long)(((double)bx - ax) * ((double)cx - ax) + ((double)by - ay) * ((double)cy - ay));
}
