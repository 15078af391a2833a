using System.Buffers;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Removes T-junctions: where a vertex lies inside an edge that only one triangle uses (rings
/// that touch, or a ring point the triangulator skipped as collinear), that triangle is split at the
/// vertex. Afterwards every edge used by one triangle is a piece of the outline, so the boundary-edge
/// search of the extrusion finds the outline and nothing else. Guarantee: the covered area is
/// unchanged, no triangle gains a vertex it did not touch, and no new vertex is made.</summary>
internal static class ConformingRepair
{
    public static void Apply(GridMesh mesh)
    {
        List<int> indices = mesh.Indices;
        int triangleCount = indices.Count / 3;
        List<int> openSlots = OpenSlots(indices, mesh.VertexCount);
        if (openSlots.Count == 0) return;

        var candidates = new PointBuckets(mesh.X, mesh.Y, openSlots.Select(s => indices[s]).ToHashSet());
        Dictionary<int, List<int>>? inside = null;
        foreach (int slot in openSlots)
        {
            int a = indices[slot], b = indices[Next(slot)];
            List<int>? found = candidates.StrictlyInside(mesh.X[a], mesh.Y[a], mesh.X[b], mesh.Y[b]);
            if (found is null) continue;
            inside ??= new Dictionary<int, List<int>>();
            inside[slot] = found;
        }
        if (inside is null) return;

        var rebuilt = new List<int>(indices.Count + 3 * inside.Count);
        var none = new List<int>();
        for (int t = 0; t < triangleCount; t++)
        {
            int s0 = 3 * t;
            List<int> p01 = inside.GetValueOrDefault(s0, none), p12 = inside.GetValueOrDefault(s0 + 1, none),
                p20 = inside.GetValueOrDefault(s0 + 2, none);
            Split(indices[s0], indices[s0 + 1], indices[s0 + 2], p01, p12, p20, rebuilt);
        }
        indices.Clear();
        indices.AddRange(rebuilt);
    }

    private static int Next(int slot) => slot % 3 == 2 ? slot - 2 : slot + 1;

    /// <summary>The slots, in order, whose edge (either way round) no other slot uses. Each edge is listed under its
    /// smaller vertex, so its uses are counted among a vertex's few edges instead of in a table of all of them.</summary>
    private static List<int> OpenSlots(List<int> indices, int vertexCount)
    {
        // Borrowed: for a large plan these are large arrays, made on every repair.
        int[] start = ArrayPool<int>.Shared.Rent(vertexCount + 1), fill = ArrayPool<int>.Shared.Rent(vertexCount + 1);
        int[] larger = ArrayPool<int>.Shared.Rent(indices.Count);
        try
        {
            Array.Clear(start, 0, vertexCount + 1);
            for (int slot = 0; slot < indices.Count; slot++) start[Math.Min(indices[slot], indices[Next(slot)]) + 1]++;
            for (int v = 0; v < vertexCount; v++) start[v + 1] += start[v];
            Array.Copy(start, fill, vertexCount + 1);
            for (int slot = 0; slot < indices.Count; slot++)
            {
                int a = indices[slot], b = indices[Next(slot)];
                larger[fill[Math.Min(a, b)]++] = Math.Max(a, b);
            }
            var open = new List<int>();
            for (int slot = 0; slot < indices.Count; slot++)
            {
                int a = indices[slot], b = indices[Next(slot)], low = Math.Min(a, b), high = Math.Max(a, b), uses = 0;
                for (int i = start[low]; i < start[low + 1] && uses < 2; i++)
                    if (larger[i] == high) uses++;
                if (uses == 1) open.Add(slot);
            }
            return open;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(start);
            ArrayPool<int>.Shared.Return(fill);
            ArrayPool<int>.Shared.Return(larger);
        }
    }

    /// <summary>Emits triangle (a, b, c) split at the points inside its edges, each list ordered from the
    /// edge's first corner to its second. Each split keeps the winding of the triangle.</summary>
    private static void Split(int a, int b, int c, List<int> ab, List<int> bc, List<int> ca, List<int> output)
    {
        for (int turn = 0; turn < 3 && ab.Count == 0; turn++)
        {
            (a, b, c) = (b, c, a);
            (ab, bc, ca) = (bc, ca, ab);
        }
        if (ab.Count == 0)
        {
            output.Add(a);
            output.Add(b);
            output.Add(c);
            return;
        }
        int middle = ab.Count / 2, p = ab[middle];
        var empty = new List<int>();
        Split(a, p, c, ab.GetRange(0, middle), empty, ca, output);
        Split(p, b, c, ab.GetRange(middle + 1, ab.Count - middle - 1), bc, empty, output);
    }
}
