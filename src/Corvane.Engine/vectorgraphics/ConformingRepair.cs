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

    /// <summary>The slots, in order, whose edge (either way round) no other slot uses, each edge listed under its
    /// smaller vertex.</summary>
    private static List<int> OpenSlots(List<int> indices, int vertexCount)
    {
        using var edges = new VertexEdgeLists(vertexCount, indices.Count);
        for (int slot = 0; slot < indices.Count; slot++) edges.Count(Math.Min(indices[slot], indices[Next(slot)]));
        edges.Seal();
        for (int slot = 0; slot < indices.Count; slot++)
        {
            int a = indices[slot], b = indices[Next(slot)];
            edges.Add(Math.Min(a, b), Math.Max(a, b));
        }
        edges.Finish();
        var open = new List<int>();
        for (int slot = 0; slot < indices.Count; slot++)
        {
            int a = indices[slot], b = indices[Next(slot)];
            if (edges.Uses(Math.Min(a, b), Math.Max(a, b), 2) == 1) open.Add(slot);
        }
        return open;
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
