using Corvane.Engine.Maths;

namespace Corvane.View.Scene;

/// <summary>A built ribbon: every triangle corner is its own vertex, so normals are flat per triangle and each
/// quad's texture coordinates are independent. <see cref="Triangles"/> is simply 0, 1, 2, … up to the vertex count.</summary>
public sealed class CurveLineMeshData
{
    public CurveLineMeshData(Vector3[] positions, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        Positions = positions;
        Normals = normals;
        Uv = uv;
        Triangles = triangles;
    }

    /// <summary>No geometry: the line cannot be built from its settings or points.</summary>
    public static CurveLineMeshData Empty => new(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>());

    public Vector3[] Positions { get; }

    /// <summary>Flat normals: each vertex carries its triangle's normal.</summary>
    public Vector3[] Normals { get; }

    public Vector2[] Uv { get; }

    public int[] Triangles { get; }

    public bool IsEmpty => Positions.Length == 0;
}
