/*
 * Tests a world ray against the triangles of a mesh and keeps the nearest hit. Intersect takes the
 * ray into the object's local frame, rejects it early against the mesh's box, then loops over the
 * triangles and turns only the winning normal back to the world. The mesh is read from SharedMesh
 * on each call, so a replaced mesh counts from the next ray.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Collision;

/// <summary>A triangle mesh in its object's local frame, hit from either side. Added to an object with a mesh
/// filter, it takes that mesh.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    internal override void OnAdded() => SharedMesh = GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds Bounds => SharedMesh == null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : SharedMesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Mesh? mesh = SharedMesh;
        if (mesh == null || mesh.Topology != MeshTopology.Triangles) return false;
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 o = toLocal.MultiplyPoint3x4(ray.Origin);
        // Left unnormalized so that t stays a world distance: at scale 2 a unit direction becomes
        // 0.5 long, and t = 10 covers 5 local units, which are 10 in the world.
        Vector3 d = toLocal.MultiplyVector(ray.Direction);
        Bounds local = mesh.Bounds;
        // A flat mesh has a box with no thickness; the margin keeps rounding from rejecting rays
        // that do meet it.
        Vector3 pad = new(1e-4f, 1e-4f, 1e-4f);
        if (!SlabOverlaps(o, d, local.Min - pad, local.Max + pad, maxDistance)) return false;
        Vector3[] v = mesh.Vertices;
        int[] tris = mesh.GetIndices();
        float best = maxDistance;
        int bestTriangle = -1;
        Vector3 bestNormal = Vector3.Zero;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            Vector3 e1 = b - a, e2 = c - a;
            Vector3 p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // The ray runs parallel to the triangle, or the triangle has no area; dividing by det
            // would give unusable values.
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            Vector3 s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            Vector3 q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t > best) continue;
            best = t;
            bestTriangle = i / 3;
            Vector3 n = Vector3.Cross(e1, e2);
            // Turned against the ray, so a hit from behind also reports a normal facing its
            // origin.
            bestNormal = Vector3.Dot(n, d) > 0f ? -n : n;
        }
        if (bestTriangle < 0) return false;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(best),
            Normal = NormalToWorld(toLocal, bestNormal),
            Distance = best,
            Collider = this,
            TriangleIndex = bestTriangle,
        };
        return true;
    }

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        SharedMesh = ((MeshCollider)source).SharedMesh;
        base.CopyFrom(source, remap);
    }
}
