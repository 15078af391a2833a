using System.Numerics;
using System.Text;

namespace Corvane.VecGeom;

/// <summary>The shared data of one triangulation: vertices, the directed outline edges that must
/// appear in the result, and the triangle index list (three vertex indices a triangle). Outlines come
/// in through <see cref="AddContour"/>, which merges exactly equal points into one vertex, so outlines
/// that touch share vertices.</summary>
public sealed class CVMeshBuilder
{
    private readonly Dictionary<Vector2, int> pointIndex = new();

    /// <summary>All vertices; contour points have z = 0.</summary>
    public List<Vector3> Vertices { get; private set; } = new();

    /// <summary>Directed outline edges (from, to) as vertex indices.</summary>
    public List<CVIntPair> Edges { get; private set; } = new();

    /// <summary>Triangles, three vertex indices each.</summary>
    public List<int> Indices { get; private set; } = new();

    /// <summary>Empties vertices, edges, indices and the point table.</summary>
    public void Clear()
    {
        Vertices.Clear();
        Edges.Clear();
        Indices.Clear();
        pointIndex.Clear();
    }

    /// <summary>Adds one closed outline. Every point becomes a vertex (x, y, 0) unless an exactly
    /// equal point was added since the last <see cref="Clear"/>, whose vertex it then reuses;
    /// consecutive distinct vertices are joined by an edge and the last is joined back to the first,
    /// unless the outline already ends where it began. An empty list adds nothing.</summary>
    public void AddContour(CVPooledList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Count;
        if (n <= 0) return;
        Vector2[] items = points.Items;
        int first = -1, previous = -1;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = items[i];
            if (!pointIndex.TryGetValue(p, out int index) || index == -1)
            {
                Vertices.Add(new Vector3(p.X, p.Y, 0f));
                index = Vertices.Count - 1;
                pointIndex[p] = index;
            }
            if (index != previous)
            {
                if (i == 0) first = index;
                else Edges.Add(new CVIntPair(previous, index));
            }
            previous = index;
        }
        if (previous != first) Edges.Add(new CVIntPair(previous, first));
    }

    /// <summary>Writes the vertices and triangles onto <paramref name="mesh"/>, which replaces its
    /// contents with them and recomputes its bounds and normals.</summary>
    /// <exception cref="ArgumentNullException">No mesh was passed.</exception>
    public void ApplyToMesh(IMeshTarget mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetMeshData(Vertices.ToArray(), Indices.ToArray());
    }

    /// <summary>Mirrors every vertex across the x axis (y := −y) and rotates each index triple
    /// (a, b, c) to (b, c, a). The rotation keeps each triangle's cyclic order, so a triangle that
    /// was counter-clockwise is clockwise after the mirror; callers that need the old facing reverse
    /// the order themselves.</summary>
    public void MirrorY()
    {
        for (int i = 0; i < Vertices.Count; i++)
        {
            Vector3 v = Vertices[i];
            Vertices[i] = new Vector3(v.X, -v.Y, v.Z);
        }
        for (int t = 0; t + 2 < Indices.Count; t += 3)
        {
            int a = Indices[t];
            Indices[t] = Indices[t + 1];
            Indices[t + 1] = Indices[t + 2];
            Indices[t + 2] = a;
        }
    }

    /// <summary>Logs every index in order, each followed by "\n", as one entry.</summary>
    public void DumpIndices()
    {
        var text = new StringBuilder();
        foreach (int index in Indices) text.Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        LibraryLog.Write(text.ToString());
    }
}
