namespace Corvane.Engine;

/// <summary>A shape rays can hit. Only enabled colliders on active objects in the scene are hit.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Intersects a world ray (unit direction) with the shape in its object's local frame; distances are
    /// along the world ray.</summary>
    internal abstract bool Intersect(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>A local-frame normal taken to the world (inverse transpose), unit length.</summary>
    protected static Vector3 NormalToWorld(Matrix4x4 worldToLocal, Vector3 n) => new Vector3(
        worldToLocal.M00 * n.X + worldToLocal.M10 * n.Y + worldToLocal.M20 * n.Z,
        worldToLocal.M01 * n.X + worldToLocal.M11 * n.Y + worldToLocal.M21 * n.Z,
        worldToLocal.M02 * n.X + worldToLocal.M12 * n.Y + worldToLocal.M22 * n.Z).Normalized;
}
