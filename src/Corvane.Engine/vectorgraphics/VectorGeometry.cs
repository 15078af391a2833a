using Corvane.Engine.Maths;

namespace Corvane.Engine.VectorGraphics;

/// <summary>One shape as triangles in the plane: each vertex a distinct point, shared by every triangle
/// that touches it; no vertex lies inside another triangle's edge; every triangle clockwise with y up
/// (negative signed area), which is the winding the extrusion turns into outward faces.</summary>
public sealed class VectorGeometry
{
    public VectorGeometry(Vector2[] vertices, int[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }

    public static VectorGeometry Empty { get; } = new(Array.Empty<Vector2>(), Array.Empty<int>());

    public Vector2[] Vertices { get; }

    /// <summary>Three vertex indices a triangle.</summary>
    public int[] Indices { get; }
}
