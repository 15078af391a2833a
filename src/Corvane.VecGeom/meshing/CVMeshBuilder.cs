using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Diagnostics;

namespace Corvane.VecGeom.Meshing;

/// <summary>The shared data of one triangulation: vertices, the directed outline edges that must
/// appear in the result, and the triangle index list (three vertex indices a triangle). Outlines come
/// in through <see cref="AddContour(CVPooledList{Vector2})"/>, which merges exactly equal points into one vertex, so outlines
/// that touch share vertices.</summary>
public sealed class CVMeshBuilder
{
    private readonly Dictionary<Vector2, int> pointIndex = new();

    // Where the caller's points went, for error texts: contour and point of each vertex's first
    // appearance, and contour and starting point of each edge (vertices and edges added to the
    // lists directly have none).
    private readonly List<(int Contour, int Point)> vertexSource = new();
    private readonly List<(int Contour, int Point)> edgeSource = new();
    private int contourCount;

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
        vertexSource.Clear();
        edgeSource.Clear();
        contourCount = 0;
    }

    /// <summary>Adds one closed outline. Every point becomes a vertex (x, y, 0) unless an exactly
    /// equal point was added since the last <see cref="Clear"/>, whose vertex it then reuses;
    /// consecutive distinct vertices are joined by an edge and the last is joined back to the first,
    /// unless the outline already ends where it began. An empty list adds nothing. Outlines are
    /// numbered from 0 in the order they are added (since the last <see cref="Clear"/>); the
    /// triangulation's error texts name them and their points by these numbers.</summary>
    public void AddContour(CVPooledList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        AddContour(new ReadOnlySpan<Vector2>(points.Items, 0, points.Count));
    }

    /// <inheritdoc cref="AddContour(CVPooledList{Vector2})"/>
    public void AddContour(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points is List<Vector2> list) AddContour(CollectionsMarshal.AsSpan(list));
        else if (points is Vector2[] array) AddContour(array.AsSpan());
        else AddContour(points.ToArray().AsSpan());
    }

    /// <inheritdoc cref="AddContour(CVPooledList{Vector2})"/>
    public void AddContour(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n <= 0) return;
        int contour = contourCount++;
        int first = -1, previous = -1, previousPoint = -1;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = points[i];
            if (!pointIndex.TryGetValue(p, out int index) || index == -1)
            {
                Vertices.Add(new Vector3(p.X, p.Y, 0f));
                index = Vertices.Count - 1;
                pointIndex[p] = index;
                RecordVertex(index, contour, i);
            }
            if (index != previous)
            {
                if (i == 0) first = index;
                else AddEdge(previous, index, contour, previousPoint);
                previousPoint = i;
            }
            previous = index;
        }
        if (previous != first) AddEdge(previous, first, contour, previousPoint);
    }

    private void RecordVertex(int index, int contour, int point)
    {
        // Vertices added to the list directly have no source; they keep the places before this one.
        while (vertexSource.Count < index) vertexSource.Add((-1, -1));
        if (vertexSource.Count == index) vertexSource.Add((contour, point));
    }

    private void AddEdge(int from, int to, int contour, int point)
    {
        while (edgeSource.Count < Edges.Count) edgeSource.Add((-1, -1));
        Edges.Add(new CVIntPair(from, to));
        if (edgeSource.Count == Edges.Count - 1) edgeSource.Add((contour, point));
    }

    /// <summary>The vertex as the caller gave it: "point 5 (1.5, 2) of contour 2", or "vertex 17
    /// (1.5, 2)" for a vertex added to <see cref="Vertices"/> directly.</summary>
    internal string DescribeVertex(int index)
    {
        if ((uint)index >= (uint)Vertices.Count) return string.Create(CultureInfo.InvariantCulture, $"vertex {index}");
        Vector3 v = Vertices[index];
        var (contour, point) = index < vertexSource.Count ? vertexSource[index] : (-1, -1);
        return contour >= 0
            ? string.Create(CultureInfo.InvariantCulture, $"point {point} ({v.X}, {v.Y}) of contour {contour}")
            : string.Create(CultureInfo.InvariantCulture, $"vertex {index} ({v.X}, {v.Y})");
    }

    /// <summary>The edge as the caller gave it: "the edge of contour 2 from point 5 (1.5, 2) to
    /// (3, 2)", or "edge 9 from vertex 4 (1.5, 2) to vertex 7 (3, 2)" for an edge added directly.</summary>
    internal string DescribeEdge(int index)
    {
        if ((uint)index >= (uint)Edges.Count) return string.Create(CultureInfo.InvariantCulture, $"edge {index}");
        CVIntPair e = Edges[index];
        var (contour, point) = index < edgeSource.Count ? edgeSource[index] : (-1, -1);
        if (contour >= 0)
            return string.Create(CultureInfo.InvariantCulture, $"the edge of contour {contour} from point {point} {Position(e.first)} to {Position(e.second)}");
        return string.Create(CultureInfo.InvariantCulture, $"edge {index} from {DescribeVertex(e.first)} to {DescribeVertex(e.second)}");
    }

    private string Position(int vertex)
    {
        if ((uint)vertex >= (uint)Vertices.Count) return string.Create(CultureInfo.InvariantCulture, $"vertex {vertex}");
        Vector3 v = Vertices[vertex];
        return string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");
    }

    /// <summary>Writes the vertices and triangles onto <paramref name="mesh"/>, which replaces its
    /// contents with them and recomputes its bounds and normals. The index list must hold whole
    /// triangles of existing vertices: the open hull faces that <c>addBoundaryFaces</c> writes (−1
    /// standing for a vertex at infinity) describe no mesh and are refused, the mesh left as it was.</summary>
    /// <exception cref="ArgumentNullException">No mesh was passed.</exception>
    /// <exception cref="InvalidOperationException">The index list is not whole triangles, or an index
    /// is −1 (an open hull face) or names no vertex.</exception>
    public void ApplyToMesh(IMeshTarget mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (Indices.Count % 3 != 0)
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                $"The index list holds {Indices.Count} indices, not whole triangles; nothing was applied to the mesh."));
        for (int i = 0; i < Indices.Count; i++)
        {
            int index = Indices[i];
            if (index == -1)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"Triangle {i / 3} is an open hull face (index -1, the vertex at infinity); triangulate with addBoundaryFaces off to apply the result to a mesh. Nothing was applied."));
            if ((uint)index >= (uint)Vertices.Count)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"Triangle {i / 3} names vertex {index}, but there are {Vertices.Count}; nothing was applied to the mesh."));
        }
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
