using System.Numerics;

namespace Corvane.Desktop.Rendering;

/// <summary>The triangles of a large mesh grouped by the direction they face (cells of a cube around the unit
/// sphere of face normals), so that a draw can leave out a whole group when every triangle in it faces away from
/// the camera. Back-face culling would drop those triangles anyway, but only after the GPU has transformed their
/// vertices and assembled them; on a software GPU that is most of a frame's cost for a stack of extruded storeys,
/// whose bottom caps and far sides face away from any camera outside them. A group is left out only when the
/// camera is behind the plane of each of its triangles by a clear margin, so the picture is the one the full draw
/// gives. Triangles keep their order within a group.</summary>
internal sealed class FacingGroups
{
    /// <summary>Meshes with fewer triangles are drawn whole: grouping them saves less than the test costs.</summary>
    public const int MinTriangles = 1024;

    /// <summary>A run of groups facing away is skipped only when it holds at least this many triangles; smaller
    /// runs are drawn with their neighbours, so one mesh never turns into many small draws.</summary>
    public const int MinSkippedTriangles = 128;

    // Cells per side of each cube face: 3 keeps the axis directions (walls, floors) in the middle of a cell.
    private const int CellsPerSide = 3;
    private const int CellCount = 6 * CellsPerSide * CellsPerSide;

    // Relative margin by which the camera must lie behind every plane of a group: a triangle seen this close to
    // edge-on could come out front-facing once the GPU snaps its corners to the pixel grid, so it is drawn.
    private const float Margin = 1e-3f;

    private readonly Group[] groups;

    private FacingGroups(Group[] groups) => this.groups = groups;

    /// <summary>One cell's triangles: <see cref="FirstIndex"/> and <see cref="IndexCount"/> in the index buffer,
    /// the cell's mean normal <see cref="Axis"/>, the largest distance <see cref="Spread"/> of a triangle's unit
    /// normal from it, the centre of the triangles' box, and <see cref="Reach"/>: the largest
    /// dot(n, centre - corner) over the triangles, so that dot(n, eye - corner) is at most
    /// dot(axis, eye - centre) + spread * |eye - centre| + reach for every triangle of the group.</summary>
    private readonly record struct Group(int FirstIndex, int IndexCount, Vector3 Axis, float Spread, Vector3 Centre, float Reach, float Radius);

    public int Count => groups.Length;

    /// <summary>Reorders the triangles of <paramref name="indices"/> (the first <paramref name="count"/>, corners
    /// wound as the scene winds them: a triangle faces the side its cross(b - a, c - a) points to) into facing
    /// groups in place; null, and the order untouched, for meshes too small to gain from it.
    /// <paramref name="vertices"/> holds x, y, z of each vertex in turn. Touches nothing but its arguments.</summary>
    public static FacingGroups? Arrange(uint[] indices, int count, float[] vertices)
    {
        int triangles = count / 3;
        if (triangles < MinTriangles) return null;
        var cells = new byte[triangles];
        var normals = new Vector3[triangles];
        var cellSizes = new int[CellCount + 1];
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = Point(vertices, indices[3 * t]), b = Point(vertices, indices[3 * t + 1]), c = Point(vertices, indices[3 * t + 2]);
            Vector3 n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            // A triangle without area (or with a broken corner) has no facing: its own cell, never skipped.
            int cell = length > 0f && float.IsFinite(length) ? Cell(n / length) : CellCount;
            normals[t] = length > 0f && float.IsFinite(length) ? n / length : Vector3.Zero;
            cells[t] = (byte)cell;
            cellSizes[cell]++;
        }

        var starts = new int[CellCount + 2];
        for (int cell = 0; cell <= CellCount; cell++) starts[cell + 1] = starts[cell] + cellSizes[cell];
        var order = new int[triangles];
        var next = (int[])starts.Clone();
        for (int t = 0; t < triangles; t++) order[next[cells[t]]++] = t;

        var source = indices.AsSpan(0, triangles * 3).ToArray();
        var groups = new List<Group>();
        for (int cell = 0; cell <= CellCount; cell++)
        {
            int first = starts[cell], end = starts[cell + 1];
            if (first == end) continue;
            Vector3 sum = Vector3.Zero, low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
            for (int i = first; i < end; i++)
            {
                int t = order[i];
                sum += normals[t];
                for (int k = 0; k < 3; k++)
                {
                    uint corner = source[3 * t + k];
                    indices[3 * i + k] = corner;
                    Vector3 p = Point(vertices, corner);
                    low = Vector3.Min(low, p);
                    high = Vector3.Max(high, p);
                }
            }
            if (cell == CellCount || !(sum.Length() > 0f))
            {
                groups.Add(new Group(3 * first, 3 * (end - first), Vector3.Zero, float.PositiveInfinity, Vector3.Zero, 0f, 0f));
                continue;
            }
            Vector3 axis = Vector3.Normalize(sum), centre = (low + high) * 0.5f;
            float spread = 0f, reach = float.NegativeInfinity;
            for (int i = first; i < end; i++)
            {
                int t = order[i];
                spread = MathF.Max(spread, (normals[t] - axis).Length());
                reach = MathF.Max(reach, Vector3.Dot(normals[t], centre - Point(vertices, source[3 * t])));
            }
            groups.Add(new Group(3 * first, 3 * (end - first), axis, spread, centre, reach, (high - low).Length() * 0.5f));
        }
        return new FacingGroups(groups.ToArray());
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
    /// buffer order: the groups facing away are left out where a run of them holds at least
    /// <see cref="MinSkippedTriangles"/> triangles.</summary>
    public void Ranges(Vector3 eye, bool orthographic, List<(int First, int Count)> ranges)
    {
        ranges.Clear();
        int drawnFrom = 0, index = 0;
        int g = 0;
        while (g < groups.Length)
        {
            if (!FacesAway(g, eye, orthographic))
            {
                index = groups[g].FirstIndex + groups[g].IndexCount;
                g++;
                continue;
            }
            int runStart = groups[g].FirstIndex, runEnd = runStart;
            while (g < groups.Length && FacesAway(g, eye, orthographic))
            {
                runEnd = groups[g].FirstIndex + groups[g].IndexCount;
                g++;
            }
            if ((runEnd - runStart) / 3 < MinSkippedTriangles)
            {
                index = runEnd;
                continue;
            }
            if (index > drawnFrom) ranges.Add((drawnFrom, index - drawnFrom));
            drawnFrom = index = runEnd;
        }
        if (index > drawnFrom) ranges.Add((drawnFrom, index - drawnFrom));
    }

    private static Vector3 Point(float[] vertices, uint index) =>
        new(vertices[3 * index], vertices[3 * index + 1], vertices[3 * index + 2]);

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
