using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Collision;

/// <summary>A shape rays can hit. Only enabled colliders on active objects in the scene are hit.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Intersects a world ray (unit direction) with the shape in its object's local frame; distances are
    /// along the world ray.</summary>
    internal abstract bool Intersect(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>Whether the world ray (<paramref name="ray"/>, unit direction) meets this shape within
    /// <paramref name="maxDistance"/>, whatever its object's activity or layer: a private ray test against one
    /// collider, apart from the scene's raycasts.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Intersect(ray, maxDistance, out hit);

    /// <summary>Whether the line <c>o + t d</c> (d need not be unit) meets the box [min, max] for some t in
    /// [0, maxT]; a cheap test before the exact one.</summary>
    protected static bool SlabOverlaps(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT)
    {
        float tEnter = 0f, tExit = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < min[axis] || o[axis] > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o[axis]) / d[axis], t2 = (max[axis] - o[axis]) / d[axis];
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>A local-frame normal taken to the world (inverse transpose), unit length.</summary>
    protected static Vector3 NormalToWorld(Matrix4x4 worldToLocal, Vector3 n) => new Vector3(
        worldToLocal.M00 * n.X + worldToLocal.M10 * n.Y + worldToLocal.M20 * n.Z,
        worldToLocal.M01 * n.X + worldToLocal.M11 * n.Y + worldToLocal.M21 * n.Z,
        worldToLocal.M02 * n.X + worldToLocal.M12 * n.Y + worldToLocal.M22 * n.Z).Normalized;
}
