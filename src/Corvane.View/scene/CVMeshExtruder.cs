using System.Buffers;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.View.Scene;

/// <summary>Turns a flat triangle mesh into a solid: its outline (the edges only one triangle uses) is
/// swept through a list of section matrices into side walls, and a copy of the mesh closes the solid at
/// the first and at the last section. Stateless; every call makes its own results (its working arrays are borrowed
/// from the shared pool).</summary>
public static class CVMeshExtruder
{
    /// <summary>The edges of <paramref name="mesh"/> that only one triangle uses, in the order
    /// <see cref="buildEdges"/> gives them: the outline of a flat mesh. Only these edges are made as records.</summary>
    public static CVMeshEdge[] findBoundaryEdges(Mesh mesh)
    {
        using var walk = new EdgeWalk(mesh.VertexCount, mesh.Triangles);
        int boundary = 0;
        for (int e = 0; e < walk.Count; e++)
            if (walk.FirstFace[e] == walk.SecondFace[e]) boundary++;
        var edges = new CVMeshEdge[boundary];
        for (int e = 0, at = 0; e < walk.Count; e++)
            if (walk.FirstFace[e] == walk.SecondFace[e]) edges[at++] = walk.Edge(e);
        return edges;
    }

    /// <summary>Every edge of a triangle list once. Each triangle a is walked (T[3a+2] to T[3a]),
    /// (T[3a] to T[3a+1]), (T[3a+1] to T[3a+2]); a first pass records the edges walked from the lower
    /// vertex to the higher, a second pass pairs each edge walked the other way with the first unpaired
    /// match, or records it alone. Matches are found through per-vertex lists of edges, so the search at an
    /// edge is bounded by the edges at its vertex. An edge whose ends are the same vertex is never recorded.</summary>
    public static CVMeshEdge[] buildEdges(int vertexCount, int[] triangles)
    {
        using var walk = new EdgeWalk(vertexCount, triangles);
        var edges = new CVMeshEdge[walk.Count];
        for (int e = 0; e < edges.Length; e++) edges[e] = walk.Edge(e);
        return edges;
    }

    /// <summary>The edges of a triangle list as <see cref="buildEdges"/> walks and pairs them, held in plain arrays
    /// (borrowed from the shared pool, returned on dispose): edge e runs from <see cref="From"/>[e] to
    /// <see cref="To"/>[e] and is used by faces <see cref="FirstFace"/>[e] and <see cref="SecondFace"/>[e], the
    /// same face when only one uses it.</summary>
    private readonly struct EdgeWalk : IDisposable
    {
        public readonly int[] From, To, FirstFace, SecondFace;
        public readonly int Count;

        public EdgeWalk(int vertexCount, int[] triangles)
        {
            int indexCount = triangles.Length, triangleCount = indexCount / 3;
            From = ArrayPool<int>.Shared.Rent(indexCount);
            To = ArrayPool<int>.Shared.Rent(indexCount);
            FirstFace = ArrayPool<int>.Shared.Rent(indexCount);
            SecondFace = ArrayPool<int>.Shared.Rent(indexCount);
            // Each vertex's list of the edges recorded from it, in the order they were recorded.
            int[] head = ArrayPool<int>.Shared.Rent(vertexCount), tail = ArrayPool<int>.Shared.Rent(vertexCount);
            int[] next = ArrayPool<int>.Shared.Rent(indexCount);
            Array.Fill(head, -1, 0, vertexCount);
            int count = 0;
            for (int a = 0; a < triangleCount; a++)
            {
                int i1 = triangles[3 * a + 2];
                for (int k = 0; k < 3; k++)
                {
                    int i2 = triangles[3 * a + k];
                    if (i1 < i2)
                    {
                        Record(From, To, FirstFace, SecondFace, count, i1, i2, a);
                        next[count] = -1;
                        if (head[i1] == -1) head[i1] = count;
                        else next[tail[i1]] = count;
                        tail[i1] = count;
                        count++;
                    }
                    i1 = i2;
                }
            }
            for (int a = 0; a < triangleCount; a++)
            {
                int i1 = triangles[3 * a + 2];
                for (int k = 0; k < 3; k++)
                {
                    int i2 = triangles[3 * a + k];
                    if (i1 > i2)
                    {
                        bool paired = false;
                        for (int e = head[i2]; e != -1; e = next[e])
                        {
                            if (To[e] == i1 && FirstFace[e] == SecondFace[e])
                            {
                                SecondFace[e] = a;
                                paired = true;
                                break;
                            }
                        }
                        if (!paired) Record(From, To, FirstFace, SecondFace, count++, i1, i2, a);
                    }
                    i1 = i2;
                }
            }
            Count = count;
            ArrayPool<int>.Shared.Return(head);
            ArrayPool<int>.Shared.Return(tail);
            ArrayPool<int>.Shared.Return(next);
        }

        private static void Record(int[] froms, int[] tos, int[] firstFaces, int[] secondFaces, int e, int from, int to, int face)
        {
            froms[e] = from;
            tos[e] = to;
            firstFaces[e] = face;
            secondFaces[e] = face;
        }

        public CVMeshEdge Edge(int e)
        {
            var edge = new CVMeshEdge();
            edge.vertexPair[0] = From[e];
            edge.vertexPair[1] = To[e];
            edge.facePair[0] = FirstFace[e];
            edge.facePair[1] = SecondFace[e];
            return edge;
        }

        public void Dispose()
        {
            ArrayPool<int>.Shared.Return(From);
            ArrayPool<int>.Shared.Return(To);
            ArrayPool<int>.Shared.Return(FirstFace);
            ArrayPool<int>.Shared.Return(SecondFace);
        }
    }

    /// <summary>Fills <paramref name="destination"/> with <paramref name="source"/> swept through
    /// <paramref name="sections"/> along <paramref name="edges"/>: per section two vertices per edge
    /// (no side vertex shared, so each side quad is flat-shaded), then the source vertices at the first
    /// and at the last section as the two caps, wound opposite ways. Every array of the source is read
    /// before the destination is cleared, so both may be the same mesh. The destination is named "Mesh",
    /// its texture coordinates are all (0, 0) and its normals are recomputed.</summary>
    public static void extrudeMesh(Mesh source, Mesh destination, Matrix4x4[] sections, CVMeshEdge[] edges, bool invertFaces)
    {
        Vector3[] positions = source.Vertices;
        int[] triangles = source.Triangles;
        int vertexCount = positions.Length, indexCount = triangles.Length;
        int sectionCount = sections.Length, edgeCount = edges.Length;
        int sideVertexCount = 2 * edgeCount * sectionCount;
        int sideIndexCount = sectionCount > 0 ? 6 * edgeCount * (sectionCount - 1) : 0;

        var vertices = new Vector3[sideVertexCount + 2 * vertexCount];
        var uvs = new Vector2[vertices.Length];
        var indices = new int[sideIndexCount + 2 * indexCount];

        for (int i = 0; i < sectionCount; i++)
        {
            Matrix4x4 section = sections[i];
            for (int e = 0; e < edgeCount; e++)
            {
                int at = 2 * edgeCount * i + 2 * e;
                vertices[at] = section.MultiplyPoint(positions[edges[e].vertexPair[0]]);
                vertices[at + 1] = section.MultiplyPoint(positions[edges[e].vertexPair[1]]);
            }
        }

        if (sectionCount > 0)
        {
            Matrix4x4 first = sections[0], last = sections[sectionCount - 1];
            for (int v = 0; v < vertexCount; v++)
            {
                vertices[sideVertexCount + v] = first.MultiplyPoint(positions[v]);
                vertices[sideVertexCount + vertexCount + v] = last.MultiplyPoint(positions[v]);
            }
        }

        for (int i = 0; i < sectionCount - 1; i++)
        {
            int b = 2 * edgeCount * i, n = 2 * edgeCount * (i + 1);
            for (int e = 0; e < edgeCount; e++)
            {
                int at = 6 * edgeCount * i + 6 * e;
                indices[at] = b + 2 * e;
                indices[at + 1] = n + 2 * e;
                indices[at + 2] = b + 2 * e + 1;
                indices[at + 3] = n + 2 * e;
                indices[at + 4] = n + 2 * e + 1;
                indices[at + 5] = b + 2 * e + 1;
            }
        }

        int firstCap = sideVertexCount, secondCap = sideVertexCount + vertexCount;
        for (int j = 0; j < indexCount / 3; j++)
        {
            int at = sideIndexCount + 3 * j;
            indices[at] = triangles[3 * j + 1] + firstCap;
            indices[at + 1] = triangles[3 * j + 2] + firstCap;
            indices[at + 2] = triangles[3 * j] + firstCap;
            at += indexCount;
            indices[at] = triangles[3 * j] + secondCap;
            indices[at + 1] = triangles[3 * j + 2] + secondCap;
            indices[at + 2] = triangles[3 * j + 1] + secondCap;
        }

        if (invertFaces)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
                (indices[t], indices[t + 1]) = (indices[t + 1], indices[t]);
        }

        destination.Clear();
        destination.Name = "Mesh";
        destination.Vertices = vertices;
        destination.Uv = uvs;
        destination.Triangles = indices;
        destination.RecalculateNormals();
    }
}
