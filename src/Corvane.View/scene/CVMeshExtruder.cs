using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.View.Scene;

/// <summary>Turns a flat triangle mesh into a solid: its outline (the edges only one triangle uses) is
/// swept through a list of section matrices into side walls, and a copy of the mesh closes the solid at
/// the first and at the last section. Stateless; every call allocates its own arrays.</summary>
public static class CVMeshExtruder
{
    /// <summary>The edges of <paramref name="mesh"/> that only one triangle uses, in the order
    /// <see cref="buildEdges"/> gives them: the outline of a flat mesh.</summary>
    public static CVMeshEdge[] findBoundaryEdges(Mesh mesh)
    {
        CVMeshEdge[] edges = buildEdges(mesh.VertexCount, mesh.Triangles);
        return Array.FindAll(edges, e => e.facePair[0] == e.facePair[1]);
    }

    /// <summary>Every edge of a triangle list once. Each triangle a is walked (T[3a+2] to T[3a]),
    /// (T[3a] to T[3a+1]), (T[3a+1] to T[3a+2]); a first pass records the edges walked from the lower
    /// vertex to the higher, a second pass pairs each edge walked the other way with the first unpaired
    /// match, or records it alone. Matches are found through per-vertex lists of edges kept in one
    /// integer array, so the search at an edge is bounded by the edges at its vertex. An edge whose ends
    /// are the same vertex is never recorded.</summary>
    public static CVMeshEdge[] buildEdges(int vertexCount, int[] triangles)
    {
        int indexCount = triangles.Length;
        int triangleCount = indexCount / 3;
        // Entries below vertexCount: head of the list of edges starting at that vertex; entry
        // vertexCount + e: the next edge in edge e's list.
        var links = new int[vertexCount + indexCount];
        Array.Fill(links, -1, 0, vertexCount);
        var edges = new CVMeshEdge[indexCount];
        int edgeCount = 0;

        for (int a = 0; a < triangleCount; a++)
        {
            int i1 = triangles[3 * a + 2];
            for (int k = 0; k < 3; k++)
            {
                int i2 = triangles[3 * a + k];
                if (i1 < i2)
                {
                    edges[edgeCount] = LoneEdge(i1, i2, a);
                    int head = links[i1];
                    if (head == -1)
                    {
                        links[i1] = edgeCount;
                    }
                    else
                    {
                        int last = head;
                        while (links[vertexCount + last] != -1) last = links[vertexCount + last];
                        links[vertexCount + last] = edgeCount;
                    }
                    links[vertexCount + edgeCount] = -1;
                    edgeCount++;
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
                    for (int e = links[i2]; e != -1; e = links[vertexCount + e])
                    {
                        CVMeshEdge candidate = edges[e];
                        if (candidate.vertexPair[1] == i1 && candidate.facePair[0] == candidate.facePair[1])
                        {
                            candidate.facePair[1] = a;
                            paired = true;
                            break;
                        }
                    }
                    if (!paired)
                    {
                        edges[edgeCount++] = LoneEdge(i1, i2, a);
                    }
                }
                i1 = i2;
            }
        }

        var result = new CVMeshEdge[edgeCount];
        Array.Copy(edges, result, edgeCount);
        return result;
    }

    /// <summary>The edge walked from <paramref name="from"/> to <paramref name="to"/>, used so far only by
    /// <paramref name="face"/>.</summary>
    private static CVMeshEdge LoneEdge(int from, int to, int face)
    {
        var edge = new CVMeshEdge();
        edge.vertexPair[0] = from;
        edge.vertexPair[1] = to;
        edge.facePair[0] = face;
        edge.facePair[1] = face;
        return edge;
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
