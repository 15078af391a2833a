using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Simulation.Surroundings;

/// <summary>The simulated world's solid surfaces (walls, floors, ceilings) as world-space triangles, for the rays
/// the simulated tracking casts: whether a picture is hidden, what a face is behind. Both sides of a triangle stop
/// a ray. The triangles are hit through a mesh collider on an inactive object of their own, so the scene's own
/// raycasts never meet the simulated walls.</summary>
public sealed class SolidGeometry
{
    private readonly List<Vector3> corners = new();
    private MeshCollider? collider;

    public int TriangleCount => corners.Count / 3;

    public void Add(Vector3 a, Vector3 b, Vector3 c)
    {
        corners.Add(a);
        corners.Add(b);
        corners.Add(c);
    }

    public void Clear()
    {
        corners.Clear();
        collider = null;
    }

    /// <summary>Makes the triangles added so far hittable, on an inactive child of <paramref name="parent"/>.</summary>
    public void Seal(Transform parent)
    {
        var holder = new SceneObject("Solids");
        holder.Transform.SetParent(parent, false);
        holder.SetActive(false);
        var indices = new int[corners.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh { Name = "Solids", Vertices = corners.ToArray() };
        mesh.SetIndices(indices, MeshTopology.Triangles);
        mesh.RecalculateBounds();
        collider = holder.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
    }

    /// <summary>The nearest surface along the ray within <paramref name="maxDistance"/>: its distance and the
    /// triangle's normal turned towards the ray's origin. False when nothing is hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.Zero;
        Vector3 dir = direction.Normalized;
        if (collider is null || dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        if (!collider.Raycast(new Ray(origin, dir), out RaycastHit hit, maxDistance)) return false;
        distance = hit.Distance;
        normal = hit.Normal;
        return true;
    }
}
