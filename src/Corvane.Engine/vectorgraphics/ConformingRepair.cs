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
        var uses = new Dictionary<long, int>(indices.Count);
        long vertexCount = mesh.VertexCount;
        for (int slot = 0; slot < indices.Count; slot++)
        {
            long key = EdgeKey(indices[slot], indices[Next(slot)], vertexCount);
            uses[key] = uses.TryGetValue(key, out int n) ? n + 1 : 1;
        }

        var openSlots = new List<int>();
        for (int slot = 0; slot < indices.Count; slot++)
            if (uses[EdgeKey(indices[slot], indices[Next(slot)], vertexCount)] == 1) openSlots.Add(slot);
        if (openSlots.Count == 0) return;

        var candidates = new VertexBuckets(mesh, openSlots.Select(s => indices[s]).Distinct().ToList());
        Dictionary<int, List<int>>? inside = null;
        foreach (int slot in openSlots)
        {
            List<int> found = candidates.StrictlyInside(indices[slot], indices[Next(slot)]);
            if (found.Count == 0) continue;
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

    private static long EdgeKey(int a, int b, long vertexCount) =>
        a < b ? a * vertexCount + b : b * vertexCount + a;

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

    /// <summary>The candidate vertices in a uniform grid of cells, about one vertex per cell.</summary>
    private sealed class VertexBuckets
    {
        private readonly GridMesh mesh;
        private readonly long minX, minY;
        private readonly double cellSize;
        private readonly int columns, rows;
        private readonly Dictionary<long, List<int>> cells = new();
        private readonly HashSet<int> seen = new();

        public VertexBuckets(GridMesh mesh, List<int> vertices)
        {
            this.mesh = mesh;
            minX = vertices.Min(v => mesh.X[v]);
            minY = vertices.Min(v => mesh.Y[v]);
            double width = vertices.Max(v => mesh.X[v]) - minX, height = vertices.Max(v => mesh.Y[v]) - minY;
            cellSize = Math.Max(1.0, Math.Max(width, height) / Math.Max(1.0, Math.Ceiling(Math.Sqrt(vertices.Count))));
            columns = (int)(width / cellSize) + 1;
            rows = (int)(height / cellSize) + 1;
            foreach (int v in vertices)
            {
                long key = CellKey(Column(mesh.X[v]), Row(mesh.Y[v]));
                if (!cells.TryGetValue(key, out List<int>? list)) cells[key] = list = new List<int>();
                list.Add(v);
            }
        }

        private int Column(double x) => Math.Clamp((int)((x - minX) / cellSize), 0, columns - 1);
        private int Row(double y) => Math.Clamp((int)((y - minY) / cellSize), 0, rows - 1);
        private long CellKey(int column, int row) => (long)row * columns + column;

        /// <summary>The candidates strictly between a and b on the segment a–b, ordered from a to b.</summary>
        public List<int> StrictlyInside(int a, int b)
        {
            var found = new List<int>();
            seen.Clear();
            double ax = mesh.X[a], ay = mesh.Y[a], bx = mesh.X[b], by = mesh.Y[b];
            double length = Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
            int steps = (int)Math.Ceiling(length / (cellSize * 0.5)) + 1;
            for (int s = 0; s <= steps; s++)
            {
                double t = (double)s / steps;
                int column = Column(ax + (bx - ax) * t), row = Row(ay + (by - ay) * t);
                for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    int c = column + dc, r = row + dr;
                    if (c < 0 || r < 0 || c >= columns || r >= rows) continue;
                    if (!cells.TryGetValue(CellKey(c, r), out List<int>? list)) continue;
                    foreach (int v in list)
                        if (v != a && v != b && seen.Add(v) && IsStrictlyInside(a, b, v)) found.Add(v);
                }
            }
            found.Sort((u, v) => Along(a, b, u).CompareTo(Along(a, b, v)));
            return found;
        }

        private bool IsStrictlyInside(int a, int b, int v)
        {
            if (mesh.DoubleArea(a, b, v) != 0) return false;
            Int128 along = Along(a, b, v);
            Int128 full = Along(a, b, b);
            return along > 0 && along < full;
        }

        private Int128 Along(int a, int b, int v) =>
            (Int128)(mesh.X[b] - mesh.X[a]) * (mesh.X[v] - mesh.X[a]) + (Int128)(mesh.Y[b] - mesh.Y[a]) * (mesh.Y[v] - mesh.Y[a]);
    }
}
