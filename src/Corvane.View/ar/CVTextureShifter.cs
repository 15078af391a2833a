using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.View.AR;

/// <summary>Scrolls the main texture of its object's mesh renderer along v, towards negative v, at two texture
/// lengths a second of engine time. It changes the renderer's own material, not the shared one.</summary>
public sealed class CVTextureShifter : Behaviour
{
    private const float TextureLengthsPerSecond = -2f;

    protected override void Update()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        renderer.Material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0f, Clock.Current.Time * TextureLengthsPerSecond));
    }
}
