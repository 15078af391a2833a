using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Desktop.Scenes;

/// <summary>Small closed meshes for the view's markers: a ball, a cone and a camera-like pyramid. Every triangle is
/// wound clockwise as seen from outside (its normal points away from the shape's inside), so culling keeps the outer
/// faces; faces are flat-shaded (no vertex is shared), which reads well at marker size.</summary>
public static class MarkerMeshes
{
    /// <summary>A ball of <paramref name="radius"/> centred on the origin.</summary>
    public static Mesh Ball(float radius, int rings = 8, int segments = 12)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        Vector3 Point(int ring, int segment)
        {
            float polar = MathF.PI * ring / rings, azimuth = 2f * MathF.PI * segment / segments;
            return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)) * radius;
        }
        for (int ring = 0; ring < rings; ring++)
            for (int segment = 0; segment < segments; segment++)
            {
                Vector3 a = Point(ring, segment), b = Point(ring, segment + 1), c = Point(ring + 1, segment + 1), d = Point(ring + 1, segment);
                if (ring > 0) triangles.Add((a, b, c));
                if (ring < rings - 1) triangles.Add((a, c, d));
            }
        return Build("ball", triangles, Vector3.Zero);
    }

    /// <summary>A cone standing on its tip at the origin, its round top of <paramref name="radius"/> at
    /// <paramref name="height"/>: a pin that points down at a place.</summary>
    public static Mesh Pin(float radius, float height, int segments = 16)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        var tip = Vector3.Zero;
        var top = new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, height, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, height, MathF.Sin(a1) * radius);
            triangles.Add((tip, p0, p1));
            triangles.Add((top, p0, p1));
        }
        return Build("pin", triangles, new Vector3(0f, height * 0.6f, 0f));
    }

    /// <summary>A four-sided pyramid with its apex at the origin opening along +z to a base of
    /// <paramref name="width"/> x <paramref name="height"/> at <paramref name="depth"/>: the outline of a camera's view.</summary>
    public static Mesh ViewPyramid(float width, float height, float depth)
    {
        float w = width / 2f, h = height / 2f;
        Vector3 apex = Vector3.Zero;
        var corners = new[] { new Vector3(-w, -h, depth), new Vector3(w, -h, depth), new Vector3(w, h, depth), new Vector3(-w, h, depth) };
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < 4; i++) triangles.Add((apex, corners[i], corners[(i + 1) % 4]));
        triangles.Add((corners[0], corners[1], corners[2]));
        triangles.Add((corners[0], corners[2], corners[3]));
        return Build("view pyramid", triangles, new Vector3(0f, 0f, depth * 0.6f));
    }

    /// <summary>A flat disc of <paramref name="radius"/> in the local x-y plane, its face towards -z (a viewer in
    /// front of a label).</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            triangles.Add((Vector3.Zero, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * radius, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * radius));
        }
        return Build("disc", triangles, Vector3.Forward); // a point behind the face
    }

    /// <summary>A mesh of the triangles, each turned so that its normal points away from <paramref name="inside"/>
    /// (a point inside the convex shape).</summary>
    private static Mesh Build(string name, List<(Vector3 A, Vector3 B, Vector3 C)> triangles, Vector3 inside)
    {
        var turned = new List<(Vector3 A, Vector3 B, Vector3 C)>(triangles.Count);
        foreach (var (a, b, c) in triangles)
        {
            Vector3 normal = Vector3.Cross(b - a, c - a);
            turned.Add(Vector3.Dot(normal, (a + b + c) / 3f - inside) < 0f ? (a, c, b) : (a, b, c));
        }
        return FlatMesh(name, turned);
    }

    /// <summary>A flat-shaded mesh of the triangles as they are wound: three vertices of its own for each.</summary>
    internal static Mesh FlatMesh(string name, List<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        var vertices = new Vector3[triangles.Count * 3];
        for (int i = 0; i < triangles.Count; i++)
            (vertices[3 * i], vertices[3 * i + 1], vertices[3 * i + 2]) = triangles[i];
        var mesh = new Mesh { Name = name, Vertices = vertices, Triangles = Enumerable.Range(0, vertices.Length).ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
