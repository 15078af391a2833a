using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Scenes;

/// <summary>Flat meshes for the AR content, lying in the local x-z plane (a floor, or a picture's face, whose +y is
/// its up) and drawn from both sides: each triangle is there in both windings, so culling never hides them whichever
/// way the camera looks. They are meant for unlit materials.</summary>
public static class ArMeshes
{
    /// <summary>An arrow head: a chevron pointing along +z, its back edge <paramref name="width"/> wide on the x axis
    /// and its tip <paramref name="length"/> ahead.</summary>
    public static Mesh ArrowHead(float width, float length)
    {
        float w = width / 2f, notch = length * 0.3f;
        Vector3[] points = [new(-w, 0f, 0f), new(0f, 0f, notch), new(w, 0f, 0f), new(0f, 0f, length)];
        return TwoSided("arrow head", points, null, [0, 1, 3, 1, 2, 3]);
    }

    /// <summary>A flat ring between <paramref name="inner"/> and <paramref name="outer"/> radius around the origin.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 40)
    {
        var points = new Vector3[2 * segments];
        var triangles = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float angle = 2f * MathF.PI * i / segments;
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            points[2 * i] = direction * inner;
            points[2 * i + 1] = direction * outer;
            int a = 2 * i, b = 2 * i + 1, c = 2 * ((i + 1) % segments), d = c + 1;
            triangles.AddRange([a, b, d, a, d, c]);
        }
        return TwoSided("ring", points, null, [.. triangles]);
    }

    /// <summary>A flat disc of <paramref name="radius"/> around the origin.</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        var points = new Vector3[segments + 1];
        var triangles = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float angle = 2f * MathF.PI * i / segments;
            points[i + 1] = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
            triangles.AddRange([0, i + 1, (i + 1) % segments + 1]);
        }
        return TwoSided("disc", points, null, [.. triangles]);
    }

    /// <summary>The outline of a 1 x 1 square around the origin, its band <paramref name="band"/> wide: scaled to a
    /// picture's size it frames the picture.</summary>
    public static Mesh SquareFrame(float band)
    {
        const float h = 0.5f;
        float i = h - band;
        Vector3[] points =
        [
            new(-h, 0f, -h), new(h, 0f, -h), new(h, 0f, h), new(-h, 0f, h),
            new(-i, 0f, -i), new(i, 0f, -i), new(i, 0f, i), new(-i, 0f, i),
        ];
        var triangles = new List<int>();
        for (int side = 0; side < 4; side++)
        {
            int next = (side + 1) % 4;
            triangles.AddRange([side, next, next + 4, side, next + 4, side + 4]);
        }
        return TwoSided("frame", points, null, [.. triangles]);
    }

    /// <summary>A 1 x 1 square around the origin with texture coordinates 0 to 1 across it: u along x and v along z,
    /// or, <paramref name="halfTurned"/>, u along −x and v along −z, for a surface that is scaled by negative x and z
    /// (as a video on a picture is) and must still show its picture upright.</summary>
    public static Mesh Quad(bool halfTurned = false)
    {
        Vector3[] points = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector2[] uv = halfTurned
            ? [new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f)]
            : [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        return TwoSided("quad", points, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>The open side of an upright cylinder of <paramref name="radius"/> from the ground to
    /// <paramref name="height"/>, its vertices alternating foot and top around it (foot at even indices), so that a
    /// gradient laid along them runs from the ground upwards.</summary>
    public static Mesh Beam(float radius, float height, int segments = 24)
    {
        var points = new Vector3[2 * (segments + 1)];
        var triangles = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float angle = 2f * MathF.PI * i / segments;
            var around = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            points[2 * i] = around;
            points[2 * i + 1] = around + new Vector3(0f, height, 0f);
            if (i < segments) triangles.AddRange([2 * i, 2 * i + 1, 2 * i + 3, 2 * i, 2 * i + 3, 2 * i + 2]);
        }
        // One-sided index list over shared vertices: the pulsar lays its coordinates per vertex, so the back faces
        // reuse the same vertices.
        var mesh = new Mesh { Name = "beam", Vertices = points };
        mesh.Triangles = [.. triangles, .. Reversed(triangles)];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // The triangles in both windings: the back faces get vertices of their own, so each side keeps its own normal.
    private static Mesh TwoSided(string name, Vector3[] points, Vector2[]? uv, int[] triangles)
    {
        int n = points.Length;
        var vertices = new Vector3[2 * n];
        points.CopyTo(vertices, 0);
        points.CopyTo(vertices, n);
        var indices = new int[2 * triangles.Length];
        triangles.CopyTo(indices, 0);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            indices[triangles.Length + t] = triangles[t] + n;
            indices[triangles.Length + t + 1] = triangles[t + 2] + n;
            indices[triangles.Length + t + 2] = triangles[t + 1] + n;
        }
        var mesh = new Mesh { Name = name, Vertices = vertices, Triangles = indices };
        if (uv is not null) mesh.Uv = [.. uv, .. uv];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static IEnumerable<int> Reversed(List<int> triangles)
    {
        for (int t = 0; t < triangles.Count; t += 3)
        {
            yield return triangles[t];
            yield return triangles[t + 2];
            yield return triangles[t + 1];
        }
    }
}
