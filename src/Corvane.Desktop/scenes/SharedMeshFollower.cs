using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Scenes;

/// <summary>Shows its parent's mesh: keeps its own mesh holder on the mesh of the parent's holder, which the parent
/// may make or swap at any time (a line builds its ribbon when it starts). Checked before every frame is drawn.</summary>
public sealed class SharedMeshFollower : Behaviour
{
    protected internal override void LateUpdate() => Follow();

    protected internal override void Start() => Follow();

    private void Follow()
    {
        MeshFilter? own = GetComponent<MeshFilter>();
        Mesh? shown = Transform.Parent?.GetComponent<MeshFilter>()?.SharedMesh;
        if (own is not null && !ReferenceEquals(own.SharedMesh, shown)) own.SharedMesh = shown;
    }
}
