using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Rendering;

/// <summary>Holds the mesh a renderer on the same object draws. <see cref="Mesh"/> gives this filter its own copy
/// of the shared mesh on first access; <see cref="SharedMesh"/> is the mesh as given.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;
    private bool ownsMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ownsMesh = false;
        }
    }

    public Mesh? Mesh
    {
        get
        {
            if (!ownsMesh)
            {
                sharedMesh = sharedMesh == null ? new Mesh() : new Mesh(sharedMesh);
                ownsMesh = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = value != null;
        }
    }

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        var s = (MeshFilter)source;
        sharedMesh = s.sharedMesh;
        ownsMesh = false;
    }
}
