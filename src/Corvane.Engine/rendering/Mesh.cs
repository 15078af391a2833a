using Corvane.Engine.Maths;

namespace Corvane.Engine.Rendering;

/// <summary>Geometry for a renderer: positions, one UV channel, normals, optional colours and an index list
/// (32-bit) read as triangles, lines, a line strip or points. <see cref="Version"/> goes up on every change, so
/// a renderer knows when to upload again.</summary>
public sealed class Mesh : Corvane.VecGeom.Meshing.IMeshTarget
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Color[]? colors;
    private int[] indices = Array.Empty<int>();

    public Mesh()
    {
    }

    /// <summary>A deep copy of <paramref name="source"/>.</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        vertices = (Vector3[])source.vertices.Clone();
        uv = (Vector2[])source.uv.Clone();
        normals = (Vector3[])source.normals.Clone();
        colors = (Color[]?)source.colors?.Clone();
        indices = (int[])source.indices.Clone();
        Topology = source.Topology;
        Bounds = source.Bounds;
    }

    public string Name { get; set; } = "";

    /// <summary>Goes up on every change.</summary>
    public int Version { get; private set; }

    public MeshTopology Topology { get; private set; } = MeshTopology.Triangles;

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>The positions (a copy is not made: change the array and assign it again to mark the change).</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            if (indices.Length > 0 && indices.Max() >= vertices.Length)
            {
                // Positions are set before the index list when a mesh is refilled; an old list that points past
                // the new positions is dropped so the mesh is never drawn with indices naming no vertex.
                indices = Array.Empty<int>();
            }
            Touch();
            RecalculateBounds();
        }
    }

    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? Array.Empty<Vector2>();
            Touch();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? Array.Empty<Vector3>();
            Touch();
        }
    }

    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            Touch();
        }
    }

    /// <summary>The triangle list (three indices a triangle). Setting it makes the topology triangles.</summary>
    public int[] Triangles
    {
        get => Topology == MeshTopology.Triangles ? indices : Array.Empty<int>();
        set => SetIndices(value, MeshTopology.Triangles);
    }

    public int[] GetIndices() => indices;

    /// <summary>Sets the index list. Every index must name a vertex, and a triangle list must come in threes.</summary>
    public void SetIndices(int[] newIndices, MeshTopology topology)
    {
        ArgumentNullException.ThrowIfNull(newIndices);
        CheckIndices(newIndices, topology, vertices.Length);
        indices = newIndices;
        Topology = topology;
        Touch();
    }

    private static void CheckIndices(int[] newIndices, MeshTopology topology, int vertexCount)
    {
        if (topology == MeshTopology.Triangles && newIndices.Length % 3 != 0) throw new ArgumentException(FormattableString.Invariant($"A triangle list needs a multiple of three indices; got {newIndices.Length}."), nameof(newIndices));
        if (topology == MeshTopology.Lines && newIndices.Length % 2 != 0) throw new ArgumentException(FormattableString.Invariant($"A line list needs an even number of indices; got {newIndices.Length}."), nameof(newIndices));
        for (int i = 0; i < newIndices.Length; i++)
        {
            int index = newIndices[i];
            if (index < 0 || index >= vertexCount) throw new ArgumentException(FormattableString.Invariant($"Index {index} at {i} names no vertex (the mesh has {vertexCount})."), nameof(newIndices));
        }
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        normals = Array.Empty<Vector3>();
        colors = null;
        indices = Array.Empty<int>();
        Topology = MeshTopology.Triangles;
        Bounds = default;
        Touch();
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces seen from outside,
    /// as the left-handed frame draws them); vertices in no triangle get up.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        if (Topology == MeshTopology.Triangles)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
        }
        for (int i = 0; i < result.Length; i++)
        {
            Vector3 n = result[i].Normalized;
            result[i] = n.SqrMagnitude == 0f ? Vector3.Up : n;
        }
        normals = result;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        Bounds = bounds;
    }

    /// <summary>Clears the mesh, then sets its positions and triangle list and recomputes bounds and normals
    /// (how a finished triangulation is handed over).</summary>
    void Corvane.VecGeom.Meshing.IMeshTarget.SetMeshData(System.Numerics.Vector3[] positions, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        CheckIndices(triangles, MeshTopology.Triangles, positions.Length);
        Clear();
        var converted = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++) converted[i] = positions[i];
        Vertices = converted;
        SetIndices(triangles, MeshTopology.Triangles);
        RecalculateBounds();
        RecalculateNormals();
    }

    /// <summary>Marks the mesh changed (after editing its arrays in place).</summary>
    public void MarkChanged()
    {
        Touch();
        RecalculateBounds();
    }

    private void Touch() => Version++;
}
