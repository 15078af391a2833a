using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Rendering;

/// <summary>Draws its object. <see cref="Material"/> makes a per-renderer copy of the shared material on first
/// access, so changing it touches this renderer only.</summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterial;
    private bool ownsMaterial;

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    public Material Material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial == null)
            {
                sharedMaterial = sharedMaterial == null ? new Material("Standard") : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Drawing order among transparent objects with the same queue.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Drawn: enabled on an active object in the scene.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        var s = (Renderer)source;
        sharedMaterial = s.sharedMaterial;
        ownsMaterial = false;
        SortingOrder = s.SortingOrder;
        base.CopyFrom(source, remap);
    }
}
