using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Collision;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; set; }
    public Vector3 Normal { get; set; }
    public float Distance { get; set; }
    public Collider? Collider { get; set; }
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    /// <summary>The triangle hit on a mesh collider, else -1.</summary>
    public int TriangleIndex { get; set; }
}
