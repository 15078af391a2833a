using System.Numerics;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Meshing;

/// <summary>The editable form of a finished triangulation: for every vertex its star (one pair (j, k)
/// per triangle (i, j, k) around vertex i, in the triangle's stored cyclic order starting at i) and
/// the builder's edges as a sorted constraint list of (smaller, larger) index pairs.</summary>
internal sealed class CVVertexAdjacency
{
    /// <summary>Capacity and growth step of each star.</summary>
    private const int StarCapacity = 16;

    private CVPooledList<CVIntPair>[] stars = [];
    private CVIntPair[] constraints = [];

    /// <summary>Built from a builder whose index list holds triangles (a multiple of three indices,
    /// each below the vertex count).</summary>
    public CVVertexAdjacency(CVMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Vertices = builder.Vertices;
        CreateStars(Vertices.Count);
        SetConstraints(builder.Edges);
        AddTriangles(builder.Indices);
    }

    /// <summary>The builder's own vertex list (shared, not copied).</summary>
    public List<Vector3> Vertices { get; }

    /// <summary>The star of every vertex.</summary>
    public CVPooledList<CVIntPair>[] Stars => stars;

    private void CreateStars(int n)
    {
        stars = new CVPooledList<CVIntPair>[n];
        for (int i = 0; i < n; i++) stars[i] = new CVPooledList<CVIntPair>(StarCapacity);
    }

    private void SetConstraints(List<CVIntPair> edges)
    {
        constraints = new CVIntPair[edges.Count];
        for (int e = 0; e < constraints.Length; e++)
        {
            CVIntPair edge = edges[e];
            constraints[e] = edge.second < edge.first ? new CVIntPair(edge.second, edge.first) : edge;
        }
        CVArraySorter.QuickSort(constraints, 0, constraints.Length - 1);
    }

    private void AddTriangles(List<int> indices)
    {
        for (int t = 0; t < indices.Count; t += 3) AddTriangle(indices[t], indices[t + 1], indices[t + 2]);
    }

    /// <summary>Adds the triangle (i, j, k) to the stars of its three corners.</summary>
    public void AddTriangle(int i, int j, int k)
    {
        stars[i].Add(new CVIntPair(j, k));
        stars[j].Add(new CVIntPair(k, i));
        stars[k].Add(new CVIntPair(i, j));
    }

    /// <summary>Writes every triangle once, as three indices starting at its smallest vertex with its
    /// cyclic order kept, vertices in ascending order.</summary>
    public void WriteAllFaces(List<int> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (output.Capacity < stars.Length) output.Capacity = stars.Length;
        output.Clear();
        WriteFaces(new IndexWriter(output));
    }

    /// <summary>The same faces as <see cref="WriteAllFaces(List{int})"/>, as triples.</summary>
    public void WriteAllFaces(CVPooledList<CVIntTriple> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Reserve(stars.Length);
        output.Clear();
        WriteFaces(new TripleWriter(output));
    }

    private interface IFaceWriter
    {
        void Write(int a, int b, int c);
    }

    private readonly struct IndexWriter(List<int> output) : IFaceWriter
    {
        public void Write(int a, int b, int c)
        {
            output.Add(a);
            output.Add(b);
            output.Add(c);
        }
    }

    private readonly struct TripleWriter(CVPooledList<CVIntTriple> output) : IFaceWriter
    {
        public void Write(int a, int b, int c) => output.Add(new CVIntTriple(a, b, c));
    }

    private void WriteFaces<W>(W writer) where W : IFaceWriter
    {
        for (int v = 0; v < stars.Length; v++)
        {
            CVPooledList<CVIntPair> star = stars[v];
            CVIntPair[] pairs = star.Items;
            for (int s = 0; s < star.Count; s++)
            {
                CVIntPair p = pairs[s];
                if (v < Math.Min(p.first, p.second)) writer.Write(v, p.first, p.second);
            }
        }
    }

    /// <summary>For the directed edge j → i, the third vertex c of the triangle (j, i, c), read from
    /// the star of i; −1 when there is none. So Opposite(a, b) is c of the triangle (a, b, c).</summary>
    public int Opposite(int j, int i)
    {
        CVPooledList<CVIntPair> star = stars[i];
        CVIntPair[] pairs = star.Items;
        for (int s = 0; s < star.Count; s++)
            if (pairs[s].second == j) return pairs[s].first;
        return -1;
    }

    /// <summary>Whether the undirected edge i–j is one of the builder's edges.</summary>
    public bool IsConstraint(int i, int j)
        => CVBinarySearch.FindExact(constraints, new CVIntPair(Math.Min(i, j), Math.Max(i, j)), 0, constraints.Length - 1) >= 0;

    /// <summary>How many of the builder's edges join i and j, in either direction.</summary>
    public int ConstraintCount(int i, int j)
    {
        var key = new CVIntPair(Math.Min(i, j), Math.Max(i, j));
        int last = constraints.Length - 1;
        return CVBinarySearch.UpperBound(constraints, key, 0, last) - CVBinarySearch.LowerBound(constraints, key, 0, last);
    }

    /// <summary>Removes the first pair equal to (j, k) from the star by moving the star's last pair
    /// into its place; nothing when absent.</summary>
    public void RemovePair(CVPooledList<CVIntPair> star, int j, int k)
    {
        CVIntPair[] pairs = star.Items;
        for (int s = 0; s < star.Count; s++)
        {
            if (pairs[s].first == j && pairs[s].second == k)
            {
                pairs[s] = pairs[star.Count - 1];
                star.RemoveLast(1);
                return;
            }
        }
    }

    /// <summary>Removes the triangle (i, j, k) from the stars of its three corners.</summary>
    public void RemoveTriangle(int i, int j, int k)
    {
        RemovePair(stars[i], j, k);
        RemovePair(stars[j], k, i);
        RemovePair(stars[k], i, j);
    }

    /// <summary>Replaces the two triangles on the edge i–j, (i, j, c) and (j, i, d), by (i, d, c) and
    /// (j, c, d).</summary>
    public void Flip(int i, int j)
    {
        int c = Opposite(i, j);
        int d = Opposite(j, i);
        RemoveTriangle(i, j, c);
        RemoveTriangle(j, i, d);
        AddTriangle(i, d, c);
        AddTriangle(j, c, d);
    }
}
