using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;

namespace Corvane.VecGeom.Triangulation;

/// <summary>
/// Selects the triangles of a finished triangulation to write out. Faces are labelled by a flood
/// from the faces on the convex hull: crossing an ordinary edge keeps the label, crossing a
/// constraint edge flips it between +1 and −1 (even-odd: outside every outline +1, inside one −1,
/// inside two +1 again). An edge the outlines hold an even number of times (two outlines touching
/// along it, or one running along it both ways) is crossed that many times, so it keeps the label.
/// The faces of the requested label, or all faces, are written, optionally followed by one open
/// face (y, x, −1) per hull edge x → y, −1 standing for a vertex at infinity.
/// The working lists come from <see cref="pool"/> and go back to it on every way out.
/// </summary>
internal sealed class CVFaceClassifier
{
    /// <summary>Label of the faces to keep: −1 or +1; 0 keeps every face without flooding.</summary>
    public int targetSide;

    /// <summary>Also write one open face per hull edge after the selected faces.</summary>
    public bool addBoundaryFaces;

    /// <summary>Pool of the working lists; set by the caller before <see cref="Classify"/>.</summary>
    public CVObjectPool? pool;

    /// <summary>Replaces the contents of <paramref name="indices"/> with the selected faces, three
    /// vertex indices each.</summary>
    /// <exception cref="InvalidOperationException"><see cref="pool"/> is not set.</exception>
    public void Classify(CVVertexAdjacency adjacency, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(adjacency);
        ArgumentNullException.ThrowIfNull(indices);
        using CVTriangulationBuffers buffers = IndexFaces(adjacency);
        CVPooledList<CVIntTriple> faces = buffers.cells;
        indices.EnsureCapacity(3 * faces.Count);
        indices.Clear();
        if (targetSide != 0)
        {
            Flood(buffers);
            KeepFaces(faces, buffers.flags);
        }
        WriteFaces(faces, indices);
        if (addBoundaryFaces) WriteFaces(buffers.boundary, indices);
    }

    private CVTriangulationBuffers IndexFaces(CVVertexAdjacency adjacency)
    {
        var buffers = new CVTriangulationBuffers(pool ?? throw new InvalidOperationException("The classifier needs its pool set before classifying."));
        try
        {
            CVPooledList<CVIntTriple> faces = buffers.cells;
            // A triangulation of n vertices has fewer than 2n faces: room for all of them at once.
            faces.Reserve(2 * adjacency.Vertices.Count);
            adjacency.WriteAllFaces(faces);
            CVIntTriple[] items = faces.Items;
            for (int f = 0; f < faces.Count; f++) items[f] = SmallestFirst(items[f].first, items[f].second, items[f].third);
            SortNearlySorted(faces);

            int n = faces.Count;
            buffers.flags.Fill(0, n);
            buffers.neighbor.Fill(0, 3 * n);
            buffers.constraint.Fill(false, 3 * n);
            int[] neighbours = buffers.neighbor.Items;
            bool[] constraints = buffers.constraint.Items;

            // The sorted faces that start at vertex v are faces firstFace[v] … firstFace[v + 1] − 1,
            // so a face is found among the few of its smallest vertex instead of by bisection.
            int vertexCount = adjacency.Vertices.Count;
            firstFace = Filled(firstFace, vertexCount + 1);
            int[] starts = firstFace.Items;
            for (int v = 0, f = 0; v <= vertexCount; v++)
            {
                while (f < n && items[f].first < v) f++;
                starts[v] = f;
            }

            for (int f = 0; f < n; f++)
            {
                CVIntTriple face = items[f];
                for (int j = 0; j < 3; j++)
                {
                    int x = Corner(face, j), y = Corner(face, (j + 1) % 3);
                    int neighbour = LocateFace(faces, starts, y, x, adjacency.Opposite(y, x));
                    neighbours[3 * f + j] = neighbour;
                    // Whether crossing the edge flips the label: it lies on an odd number of outlines.
                    // An edge shared with an earlier face was looked up from that side already.
                    bool constraint = neighbour >= 0 && neighbour < f
                        ? constraints[3 * neighbour + SideFrom(items[neighbour], y)]
                        : (adjacency.ConstraintCount(x, y) & 1) != 0;
                    constraints[3 * f + j] = constraint;
                    if (neighbour != -1) continue;
                    if (constraint) PooledListGrowth.AddDoubling(buffers.next, f);
                    else
                    {
                        PooledListGrowth.AddDoubling(buffers.active, f);
                        buffers.flags.Items[f] = 1;
                    }
                    if (addBoundaryFaces) PooledListGrowth.AddDoubling(buffers.boundary, new CVIntTriple(y, x, -1));
                }
            }
            return buffers;
        }
        catch
        {
            buffers.Dispose();
            throw;
        }
    }

    /// <summary>Sorts the faces ascending. They come from the adjacency grouped by their smallest
    /// vertex in ascending order, so only the few faces of each vertex are out of order, and an
    /// insertion sort puts them right in linear time.</summary>
    private static void SortNearlySorted(CVPooledList<CVIntTriple> faces)
    {
        CVIntTriple[] items = faces.Items;
        for (int i = 1; i < faces.Count; i++)
        {
            CVIntTriple moving = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].CompareTo(moving) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = moving;
        }
    }

    private static int Corner(CVIntTriple face, int j) => j == 0 ? face.first : j == 1 ? face.second : face.third;

    /// <summary>The side of the face that starts at vertex v.</summary>
    private static int SideFrom(CVIntTriple face, int v) => face.first == v ? 0 : face.second == v ? 1 : 2;

    /// <summary>The face rotated so that its smallest vertex comes first, cyclic order kept.</summary>
    private static CVIntTriple SmallestFirst(int x, int y, int z)
    {
        if (y < z && y < x) return new CVIntTriple(y, z, x);
        if (z <= y && z < x) return new CVIntTriple(z, x, y);
        return new CVIntTriple(x, y, z);
    }

    /// <summary>Index of the face (x, y, z) in the sorted faces, −1 when absent or when a corner is
    /// the vertex at infinity. Faces are unique, so this is the index an exact bisection finds.</summary>
    private static int LocateFace(CVPooledList<CVIntTriple> faces, int[] firstFace, int x, int y, int z)
    {
        CVIntTriple key = SmallestFirst(x, y, z);
        if (key.first < 0) return -1;
        CVIntTriple[] items = faces.Items;
        for (int f = firstFace[key.first], end = firstFace[key.first + 1]; f < end; f++)
            if (items[f].second == key.second && items[f].third == key.third) return f;
        return -1;
    }

    /// <summary>The classifier's own index of faces by first vertex, kept between calls.</summary>
    private CVPooledList<int>? firstFace;

    private static CVPooledList<int> Filled(CVPooledList<int>? list, int count)
    {
        list ??= new CVPooledList<int>(Math.Max(count, 1));
        list.Fill(0, count);
        return list;
    }

    private static void Flood(CVTriangulationBuffers buffers)
    {
        int[] neighbours = buffers.neighbor.Items;
        bool[] constraints = buffers.constraint.Items;
        int[] labels = buffers.flags.Items;
        CVPooledList<int> active = buffers.active, next = buffers.next;
        int side = 1;
        while (active.Count > 0 || next.Count > 0)
        {
            while (active.Count > 0)
            {
                int t = active.Pop();
                if (labels[t] == -side) continue;
                labels[t] = side;
                for (int j = 0; j < 3; j++)
                {
                    int g = neighbours[3 * t + j];
                    if (g < 0 || labels[g] != 0) continue;
                    if (constraints[3 * t + j]) PooledListGrowth.AddDoubling(next, g);
                    else
                    {
                        PooledListGrowth.AddDoubling(active, g);
                        labels[g] = side;
                    }
                }
            }
            (active, next) = (next, active);
            side = -side;
        }
    }

    private void KeepFaces(CVPooledList<CVIntTriple> faces, CVPooledList<int> labels)
    {
        CVIntTriple[] items = faces.Items;
        int kept = 0;
        for (int f = 0; f < faces.Count; f++)
            if (labels.Items[f] == targetSide) items[kept++] = items[f];
        faces.RemoveLast(faces.Count - kept);
    }

    private static void WriteFaces(CVPooledList<CVIntTriple> faces, List<int> indices)
    {
        indices.EnsureCapacity(indices.Count + 3 * faces.Count);
        for (int f = 0; f < faces.Count; f++)
        {
            CVIntTriple face = faces.Items[f];
            indices.Add(face.first);
            indices.Add(face.second);
            indices.Add(face.third);
        }
    }
}
