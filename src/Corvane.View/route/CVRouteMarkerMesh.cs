using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.View.Route;

/// <summary>The capsule that marks the projected user position in debug mode: radius 0.5, height 2, standing on y,
/// centred on the origin (the engine's capsule proportions).</summary>
public static class CVRouteMarkerMesh
{
    private const int Sides = 16;
    private const int RingsPerCap = 4;
    private const float Radius = 0.5f;
    private const float HalfShaft = 0.5f; // half the height between the two hemispheres' centres

    /// <summary>A new capsule mesh with normals.</summary>
    public static Mesh Create()
    {
        var vertices = new List<Vector3>();
        // Rings from the top pole to the bottom pole; the two hemispheres meet the shaft at their equators.
        int rings = 2 * RingsPerCap + 2;
        for (int r = 0; r < rings; r++)
        {
            bool top = r <= RingsPerCap;
            int capRing = top ? r : r - 1;
            float polar = MathF.PI * capRing / (2 * RingsPerCap);
            float y = Radius * MathF.Cos(polar) + (top ? HalfShaft : -HalfShaft);
            float ring = Radius * MathF.Sin(polar);
            for (int s = 0; s <= Sides; s++)
            {
                float around = 2f * MathF.PI * s / Sides;
                vertices.Add(new Vector3(ring * MathF.Sin(around), y, ring * MathF.Cos(around)));
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rings - 1; r++)
        {
            for (int s = 0; s < Sides; s++)
            {
                int a = r * (Sides + 1) + s, b = a + Sides + 1;
                triangles.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 }); // clockwise from outside
            }
        }
        var mesh = new Mesh { Name = "Capsule", Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
