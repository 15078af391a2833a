using Corvane.Engine.Maths;

namespace Corvane.Simulation.Surroundings;

/// <summary>One storey of the simulated world: its floor id, the height of its floor above the world's origin, its
/// height to the ceiling, and its slab: triangles (world space, at floor level) and the slab's outer outline.</summary>
public sealed class SimulatedStorey
{
    public SimulatedStorey(long floorId, int index, float floorLevel, float height, IReadOnlyList<Vector3> slabTriangles, IReadOnlyList<Vector3> outline)
    {
        FloorId = floorId;
        Index = index;
        FloorLevel = floorLevel;
        Height = height;
        SlabTriangles = slabTriangles;
        Outline = outline;
    }

    public long FloorId { get; }

    /// <summary>Its place in the venue's floor list (0 for the first).</summary>
    public int Index { get; }

    public float FloorLevel { get; }

    public float Height { get; }

    /// <summary>Three corners a triangle, at <see cref="FloorLevel"/>.</summary>
    public IReadOnlyList<Vector3> SlabTriangles { get; }

    /// <summary>The longest closed outline of the slab, at <see cref="FloorLevel"/>.</summary>
    public IReadOnlyList<Vector3> Outline { get; }

    /// <summary>Whether the point's ground position lies on the slab.</summary>
    public bool ContainsGroundPoint(Vector3 point)
    {
        for (int i = 0; i + 2 < SlabTriangles.Count; i += 3)
        {
            if (InTriangle(point, SlabTriangles[i], SlabTriangles[i + 1], SlabTriangles[i + 2])) return true;
        }
        return false;
    }

    private static bool InTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
}
