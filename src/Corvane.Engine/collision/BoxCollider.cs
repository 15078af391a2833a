/*
 * Tests rays against a box that may be moved, turned and scaled with its object. Intersect brings
 * the ray into the local frame, where the box lies along the axes, and narrows the stretch of ray
 * inside it one axis at a time. OnAdded and CopyFrom set Center and Size, which Bounds and
 * Intersect read afresh on each call.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Collision;

/// <summary>A box in its object's local frame. Added to an object with a mesh, it fits the mesh's bounds.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void OnAdded()
    {
        // Without a mesh, or with one that has no vertices, the box keeps its centre at zero and
        // its size of one.
        Mesh? mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh != null && mesh.VertexCount > 0)
        {
            Center = mesh.Bounds.Center;
            Size = mesh.Bounds.Size;
        }
    }

    public override Bounds Bounds => new Bounds(Center, Size).Transformed(Transform.LocalToWorldMatrix);

    internal override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        Vector3 o = toLocal.MultiplyPoint3x4(ray.Origin);
        // Not normalised, so a distance along the local ray is the same number along the world
        // ray. With x scaled by 2, a ray from x = -5 towards +x has local origin -2.5 and
        // direction 0.5, and meets the face at -0.5 at 4, which is world x = -1.
        Vector3 d = toLocal.MultiplyVector(ray.Direction);
        Vector3 min = Center - Size * 0.5f, max = Center + Size * 0.5f;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            // A ray parallel to these two faces would divide by almost zero; it either runs
            // between them all the way or misses.
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < min[axis] || o[axis] > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o[axis]) / d[axis], t2 = (max[axis] - o[axis]) / d[axis];
            float sign = -1f;
            // Swapped distances mean the ray travels towards the negative side and enters through
            // the max face, whose normal points to +1.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // On a tie, as when the ray meets an edge exactly, the earlier axis keeps the normal.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        // A ray that starts inside the box does not hit it, as for every collider.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        Vector3 localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(tEnter),
            Normal = NormalToWorld(toLocal, localNormal),
            Distance = tEnter,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        var s = (BoxCollider)source;
        Center = s.Center;
        Size = s.Size;
        base.CopyFrom(source, remap);
    }
}
