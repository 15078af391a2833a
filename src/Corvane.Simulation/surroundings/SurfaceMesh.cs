using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Simulation.Surroundings;

/// <summary>Triangles of one kind of surface of the simulated world (floor, wall, ceiling...), each corner with its
/// texture coordinate and shade, made into one mesh. Every triangle is wound to face the side it is seen from.</summary>
internal sealed class SurfaceMesh
{
    private readonly List<Vector3> corners = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> shades = new();

    public int TriangleCount => corners.Count / 3;

    /// <summary>Adds triangle a, b, c (with its texture coordinates and shades) facing <paramref name="facing"/>.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color sa, Color sb, Color sc, Vector3 facing)
    {
        // Front faces: cross(b - a, c - a) points to the viewer.
        bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f;
        corners.Add(a);
        uvs.Add(ua);
        shades.Add(sa);
        corners.Add(flip ? c : b);
        uvs.Add(flip ? uc : ub);
        shades.Add(flip ? sc : sb);
        corners.Add(flip ? b : c);
        uvs.Add(flip ? ub : uc);
        shades.Add(flip ? sb : sc);
    }

    /// <summary>A triangle of one shade whose texture lies flat in plan, <paramref name="tile"/> metres a repeat.</summary>
    public void AddLevel(Vector3 a, Vector3 b, Vector3 c, float tile, Color shade, Vector3 facing) =>
        Add(a, b, c, Plan(a, tile), Plan(b, tile), Plan(c, tile), shade, shade, shade, facing);

    /// <summary>An upright quad over the ground segment <paramref name="a"/>-<paramref name="b"/>, from
    /// <paramref name="bottom"/> to <paramref name="top"/> above it, facing <paramref name="facing"/>; its texture runs
    /// along the segment from <paramref name="along"/> metres and up from the ground, <paramref name="tile"/> metres a
    /// repeat; shaded <paramref name="low"/> at its foot and <paramref name="high"/> at its head.</summary>
    public void AddUpright(Vector3 a, Vector3 b, float bottom, float top, Vector3 facing, float along, float tile, Color low, Color high)
    {
        float length = (b - a).Magnitude;
        Vector3 a0 = a + Vector3.Up * bottom, b0 = b + Vector3.Up * bottom, a1 = a + Vector3.Up * top, b1 = b + Vector3.Up * top;
        var ua0 = new Vector2(along / tile, bottom / tile);
        var ub0 = new Vector2((along + length) / tile, bottom / tile);
        var ua1 = new Vector2(along / tile, top / tile);
        var ub1 = new Vector2((along + length) / tile, top / tile);
        Add(a0, b0, b1, ua0, ub0, ub1, low, low, high, facing);
        Add(a0, b1, a1, ua0, ub1, ua1, low, high, high, facing);
    }

    /// <summary>The mesh of the triangles added, with normals and bounds; null when there are none.</summary>
    public Mesh? ToMesh(string name)
    {
        if (corners.Count == 0) return null;
        var indices = new int[corners.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh { Name = name, Vertices = corners.ToArray(), Uv = uvs.ToArray(), Colors = shades.ToArray() };
        mesh.SetIndices(indices, MeshTopology.Triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector2 Plan(Vector3 p, float tile) => new(p.X / tile, p.Z / tile);
}
