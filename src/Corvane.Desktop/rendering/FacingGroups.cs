using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>The triangles of a large mesh grouped by where they lie (cells of a grid over the mesh's box) and by
/// the direction they face (cells of a cube around the unit sphere of face normals), so that a draw can leave out
/// a whole group when every triangle in it faces away from the camera, lies outside its view or is hidden behind
/// what was drawn before. Back-face culling and the depth test would drop those triangles anyway, but only after
/// the GPU has transformed their vertices and assembled them; on a software GPU that is most of a frame's cost for
/// a stack of extruded storeys, whose bottom caps and far sides face away from any camera outside them and whose
/// inner walls lie behind the outer ones. A group is left out for facing away only when the camera is behind the
/// plane of each of its triangles by a clear margin, so the picture is the one the full draw gives. Groups are
/// stored place by place, each place's groups by facing; triangles keep their order within a group.</summary>
internal sealed class FacingGroups
{
    /// <summary>Meshes with fewer triangles are drawn whole: grouping them saves less than the test costs.</summary>
    public const int MinTriangles = 1024;

    /// <summary>About this many triangles to a place: fewer places make fewer tests and draws, more leave out more.</summary>
    public const int TrianglesPerPlace = 32;

    // Cells per side of each cube face: 3 keeps the axis directions (walls, floors) in the middle of a cell.
    private const int CellsPerSide = 3;
    private const int CellCount = 6 * CellsPerSide * CellsPerSide;
    private const int MaxPlacesPerAxis = 32;

    // Relative margin by which the camera must lie behind every plane of a group: a triangle seen this close to
    // edge-on could come out front-facing once the GPU snaps its corners to the pixel grid, so it is drawn.
    private const float Margin = 1e-3f;

    // Triangles looked at between two looks at whether the work is still wanted.
    private const int StopCheckInterval = 1024;

    private readonly Group[] groups;
    // Each place's run of groups: place p holds groups placeStarts[p] .. placeStarts[p + 1] - 1.
    private readonly int[] placeStarts;
    private readonly Node[] nodes;

    private FacingGroups(Group[] groups, int[] placeStarts)
    {
        this.groups = groups;
        this.placeStarts = placeStarts;
        nodes = BuildTree();
    }

    /// <summary>A box of places: a leaf holds one place, an inner node two children, stored after it, so that
    /// walking the nodes backwards meets every child before its parent.</summary>
    private readonly record struct Node(Vector3 Low, Vector3 High, int Place, int Left, int Right);

    /// <summary>One group's triangles: <see cref="FirstIndex"/> and <see cref="IndexCount"/> in the index buffer,
    /// the mean normal <see cref="Axis"/>, the largest distance <see cref="Spread"/> of a triangle's unit normal
    /// from it, the box <see cref="Low"/>..<see cref="High"/> of the triangles' corners, and <see cref="Reach"/>:
    /// the largest dot(n, centre - corner) over the triangles, so that dot(n, eye - corner) is at most
    /// dot(axis, eye - centre) + spread * |eye - centre| + reach for every triangle of the group.</summary>
    private readonly record struct Group(int FirstIndex, int IndexCount, Vector3 Axis, float Spread, Vector3 Low, Vector3 High, float Reach)
    {
        public Vector3 Centre => (Low + High) * 0.5f;
        public float Radius => (High - Low).Length() * 0.5f;
    }

    public int Count => groups.Length;

    /// <summary>Places that hold triangles.</summary>
    public int PlaceCount => placeStarts.Length - 1;

    /// <summary>The groups of place <paramref name="place"/>: <c>First</c> up to but not including <c>End</c>.</summary>
    public (int First, int End) PlaceGroups(int place) => (placeStarts[place], placeStarts[place + 1]);

    /// <summary>Nodes of the tree of places; node 0 is the root, holding every place.</summary>
    public int NodeCount => nodes.Length;

    /// <summary>The box of node <paramref name="node"/>, in the mesh's own space.</summary>
    public (Vector3 Low, Vector3 High) NodeBox(int node) => (nodes[node].Low, nodes[node].High);

    /// <summary>The place a leaf holds (-1 for an inner node) and an inner node's children.</summary>
    public (int Place, int Left, int Right) NodeLinks(int node) => (nodes[node].Place, nodes[node].Left, nodes[node].Right);

    /// <summary>Triangles in group <paramref name="group"/>.</summary>
    public int Triangles(int group) => groups[group].IndexCount / 3;

    /// <summary>The box, in the mesh's own space, that holds every corner of the triangles of groups
    /// <paramref name="first"/> up to but not including <paramref name="end"/>.</summary>
    public (Vector3 Low, Vector3 High) Box(int first, int end)
    {
        Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
        for (int g = first; g < end; g++)
        {
            low = Vector3.Min(low, groups[g].Low);
            high = Vector3.Max(high, groups[g].High);
        }
        return (low, high);
    }

    /// <summary>Reorders the triangles of <paramref name="indices"/> (the first <paramref name="count"/>, corners
    /// wound as the scene winds them: a triangle faces the side its cross(b - a, c - a) points to) into groups in
    /// place; null, and the order untouched, for meshes too small to gain from it. <paramref name="vertices"/>
    /// holds each vertex's position. Touches nothing but its arguments. Stops with
    /// <see cref="OperationCanceledException"/>, the indices perhaps partly reordered, soon after
    /// <paramref name="stop"/> is cancelled.</summary>
    public static FacingGroups? Arrange(uint[] indices, int count, ReadOnlySpan<Vector3> vertices, CancellationToken stop = default)
    {
        int triangles = count / 3;
        if (triangles < MinTriangles) return null;
        var keys = new int[triangles];
        var normals = new Vector3[triangles];
        Places places = Places.For(indices, triangles, vertices);
        int keyCount = places.Count * (CellCount + 1);
        // Counts of each key's triangles, then (shifted by one) where each key's run starts.
        var starts = new int[keyCount + 1];
        for (int t = 0; t < triangles; t++)
        {
            if (t % StopCheckInterval == 0) stop.ThrowIfCancellationRequested();
            Vector3 a = vertices[(int)indices[3 * t]], b = vertices[(int)indices[3 * t + 1]], c = vertices[(int)indices[3 * t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            bool faces = length > 0f && float.IsFinite(length);
            // A triangle without area (or with a broken corner) has no facing: its own cell, never skipped.
            int cell = faces ? Cell(n / length) : CellCount;
            normals[t] = faces ? n / length : Vector3.Zero;
            int key = places.Of(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c))) * (CellCount + 1) + cell;
            keys[t] = key;
            starts[key + 1]++;
        }
        for (int key = 0; key < keyCount; key++) starts[key + 1] += starts[key];
        var order = new int[triangles];
        var next = new int[keyCount];
        Array.Copy(starts, next, keyCount);
        for (int t = 0; t < triangles; t++) order[next[keys[t]]++] = t;

        stop.ThrowIfCancellationRequested();
        var source = indices.AsSpan(0, triangles * 3).ToArray();
        var groups = new List<Group>();
        var placeStarts = new List<int>();
        int lastPlace = -1;
        for (int key = 0; key < keyCount; key++)
        {
            int first = starts[key], end = starts[key + 1];
            if (first == end) continue;
            if (key / (CellCount + 1) != lastPlace)
            {
                lastPlace = key / (CellCount + 1);
                placeStarts.Add(groups.Count);
                stop.ThrowIfCancellationRequested();
            }
            Vector3 sum = Vector3.Zero, low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
            for (int i = first; i < end; i++)
            {
                int t = order[i];
                sum += normals[t];
                for (int k = 0; k < 3; k++)
                {
                    uint corner = source[3 * t + k];
                    indices[3 * i + k] = corner;
                    Vector3 p = vertices[(int)corner];
                    low = Vector3.Min(low, p);
                    high = Vector3.Max(high, p);
                }
            }
            if (key % (CellCount + 1) == CellCount || !(sum.Length() > 0f))
            {
                groups.Add(new Group(3 * first, 3 * (end - first), Vector3.Zero, float.PositiveInfinity, low, high, 0f));
                continue;
            }
            Vector3 axis = Vector3.Normalize(sum), centre = (low + high) * 0.5f;
            float spread = 0f, reach = float.NegativeInfinity;
            for (int i = first; i < end; i++)
            {
                int t = order[i];
                spread = MathF.Max(spread, (normals[t] - axis).Length());
                reach = MathF.Max(reach, Vector3.Dot(normals[t], centre - vertices[(int)source[3 * t]]));
            }
            groups.Add(new Group(3 * first, 3 * (end - first), axis, spread, low, high, reach));
        }
        placeStarts.Add(groups.Count);
        return new FacingGroups(groups.ToArray(), placeStarts.ToArray());
    }

    private Node[] BuildTree()
    {
        int places = PlaceCount;
        var low = new Vector3[places];
        var high = new Vector3[places];
        for (int p = 0; p < places; p++)
        {
            low[p] = new Vector3(float.PositiveInfinity);
            high[p] = new Vector3(float.NegativeInfinity);
            for (int g = placeStarts[p]; g < placeStarts[p + 1]; g++)
            {
                low[p] = Vector3.Min(low[p], groups[g].Low);
                high[p] = Vector3.Max(high[p], groups[g].High);
            }
        }
        var nodes = new List<Node>(2 * places);
        int[] order = Enumerable.Range(0, places).ToArray();
        Build(order.AsSpan());
        return nodes.ToArray();

        // Splits the places at the median of their centres along the longest side of their box.
        int Build(Span<int> members)
        {
            Vector3 boxLow = new(float.PositiveInfinity), boxHigh = new(float.NegativeInfinity);
            foreach (int p in members)
            {
                boxLow = Vector3.Min(boxLow, low[p]);
                boxHigh = Vector3.Max(boxHigh, high[p]);
            }
            int at = nodes.Count;
            if (members.Length == 1)
            {
                nodes.Add(new Node(boxLow, boxHigh, members[0], -1, -1));
                return at;
            }
            nodes.Add(default);
            Vector3 size = boxHigh - boxLow;
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            float Centre(int p) => axis switch { 0 => low[p].X + high[p].X, 1 => low[p].Y + high[p].Y, _ => low[p].Z + high[p].Z };
            members.Sort((a, b) => Centre(a).CompareTo(Centre(b)));
            int half = members.Length / 2;
            int left = Build(members[..half]);
            int right = Build(members[half..]);
            nodes[at] = new Node(boxLow, boxHigh, -1, left, right);
            return at;
        }
    }

    /// <summary>Grids over the box of a mesh's corners: the finest with cells about as long along each axis as the
    /// box allows, about <see cref="TrianglesPerPlace"/> triangles to a cell on average, and coarser ones with cells
    /// twice as large each, up to one cell for the whole box. A triangle goes to the finest grid whose cells are at
    /// least as large as its box, to the cell of its box's centre, so a place's box is never much larger than its
    /// cell, even where long thin triangles cross the mesh.</summary>
    private readonly record struct Places(Vector3 Low, Vector3 CellsPerUnit, int X, int Y, int Z, int Levels)
    {
        public int Count => Offset(Levels);

        public static Places For(uint[] indices, int triangles, ReadOnlySpan<Vector3> vertices)
        {
            Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
            for (int i = 0; i < 3 * triangles; i++)
            {
                Vector3 p = vertices[(int)indices[i]];
                if (!float.IsFinite(p.X + p.Y + p.Z)) continue;
                low = Vector3.Min(low, p);
                high = Vector3.Max(high, p);
            }
            Vector3 size = high - low;
            if (!float.IsFinite(size.X + size.Y + size.Z)) return new Places(Vector3.Zero, Vector3.Zero, 1, 1, 1, 1);
            // Cubic cells of the volume (or area, for a flat box) that holds the wanted number of cells.
            int wanted = Math.Max(1, triangles / TrianglesPerPlace);
            float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (!(largest > 0f)) return new Places(low, Vector3.Zero, 1, 1, 1, 1);
            Vector3 kept = Vector3.Max(size, new Vector3(largest * 1e-3f));
            bool Counts(float extent) => extent > largest * 0.05f;
            int dimensions = (Counts(size.X) ? 1 : 0) + (Counts(size.Y) ? 1 : 0) + (Counts(size.Z) ? 1 : 0);
            float measure = (Counts(size.X) ? kept.X : 1f) * (Counts(size.Y) ? kept.Y : 1f) * (Counts(size.Z) ? kept.Z : 1f);
            float edge = MathF.Pow(measure / wanted, 1f / dimensions);
            int Along(float extent) => Math.Clamp((int)MathF.Round(extent / edge), 1, MaxPlacesPerAxis);
            int x = Along(size.X), y = Along(size.Y), z = Along(size.Z);
            int levels = 1;
            while (Math.Max(x, Math.Max(y, z)) > 1 << (levels - 1)) levels++;
            return new Places(low, new Vector3(x / kept.X, y / kept.Y, z / kept.Z), x, y, z, levels);
        }

        /// <summary>The place of a triangle whose box is <paramref name="low"/>..<paramref name="high"/>.</summary>
        public int Of(Vector3 low, Vector3 high)
        {
            Vector3 from = (low - Low) * CellsPerUnit, to = (high - Low) * CellsPerUnit;
            if (!float.IsFinite(from.X + from.Y + from.Z + to.X + to.Y + to.Z)) return Offset(Levels - 1);
            Vector3 extent = to - from, centre = (from + to) * 0.5f;
            int level = 0;
            while (level < Levels - 1 && MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) > 1 << level) level++;
            int scale = 1 << level;
            int nx = Cells(X, level), ny = Cells(Y, level), nz = Cells(Z, level);
            int cx = Math.Clamp((int)(centre.X / scale), 0, nx - 1), cy = Math.Clamp((int)(centre.Y / scale), 0, ny - 1);
            int cz = Math.Clamp((int)(centre.Z / scale), 0, nz - 1);
            return Offset(level) + (cx * ny + cy) * nz + cz;
        }

        private static int Cells(int finest, int level) => (finest + (1 << level) - 1) >> level;

        private int Offset(int level)
        {
            int offset = 0;
            for (int l = 0; l < level; l++) offset += Cells(X, l) * Cells(Y, l) * Cells(Z, l);
            return offset;
        }
    }

    /// <summary>Whether every triangle of group <paramref name="group"/> faces away from a camera at
    /// <paramref name="eye"/> (in the mesh's own space), or, for an orthographic camera, from one looking along
    /// <paramref name="eye"/> taken as the direction from the mesh towards the camera.</summary>
    public bool FacesAway(int group, Vector3 eye, bool orthographic)
    {
        Group g = groups[group];
        if (!float.IsFinite(g.Spread)) return false;
        if (orthographic)
        {
            float length = eye.Length();
            return Vector3.Dot(g.Axis, eye) + g.Spread * length < -Margin * length;
        }
        Vector3 toEye = eye - g.Centre;
        float distance = toEye.Length();
        return Vector3.Dot(g.Axis, toEye) + g.Spread * distance + g.Reach < -Margin * (distance + g.Radius);
    }

    /// <summary>The index ranges (first index, index count) to draw for the camera at <paramref name="eye"/>, in
    /// buffer order: the groups facing away are left out.</summary>
    public void Ranges(Vector3 eye, bool orthographic, List<(int First, int Count)> ranges)
    {
        Span<bool> drawn = groups.Length <= 1024 ? stackalloc bool[groups.Length] : new bool[groups.Length];
        for (int g = 0; g < groups.Length; g++) drawn[g] = !FacesAway(g, eye, orthographic);
        Ranges(drawn, ranges);
    }

    /// <summary>The index ranges (first index, index count) that draw exactly the groups marked in
    /// <paramref name="drawn"/>, in buffer order, neighbouring groups in one range. Draws are cheap next to the
    /// triangles a software GPU would transform for nothing, so no hidden group is drawn to save one.</summary>
    public void Ranges(ReadOnlySpan<bool> drawn, List<(int First, int Count)> ranges)
    {
        ranges.Clear();
        int g = 0;
        while (g < groups.Length)
        {
            if (!drawn[g])
            {
                g++;
                continue;
            }
            int first = groups[g].FirstIndex, end = first;
            while (g < groups.Length && drawn[g]) end = groups[g].FirstIndex + groups[g++].IndexCount;
            ranges.Add((first, end - first));
        }
    }

    /// <summary>The cube cell a unit normal points into: the face of its largest component, then a 3 x 3 grid of
    /// the other two divided by it.</summary>
    private static int Cell(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        int face;
        float u, v, major;
        if (ax >= ay && ax >= az) (face, u, v, major) = (n.X > 0 ? 0 : 1, n.Y, n.Z, ax);
        else if (ay >= az) (face, u, v, major) = (n.Y > 0 ? 2 : 3, n.X, n.Z, ay);
        else (face, u, v, major) = (n.Z > 0 ? 4 : 5, n.X, n.Y, az);
        int cu = Math.Clamp((int)((u / major + 1f) * 0.5f * CellsPerSide), 0, CellsPerSide - 1);
        int cv = Math.Clamp((int)((v / major + 1f) * 0.5f * CellsPerSide), 0, CellsPerSide - 1);
        return (face * CellsPerSide + cu) * CellsPerSide + cv;
    }
}
