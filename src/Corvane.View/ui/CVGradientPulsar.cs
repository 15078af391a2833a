using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.View.UI;

/// <summary>Gives its mesh fixed texture coordinates, (1, 0) on even vertices and (0.5, 1) on odd ones, so that each
/// strip runs one gradient along v, and scrolls the texture along v at <see cref="speed"/> texture lengths a second
/// of engine time. The texture should repeat vertically for the scroll to wrap.</summary>
public sealed class CVGradientPulsar : Behaviour
{
    /// <summary>Texture lengths a second.</summary>
    public float speed = 1f;

    /// <summary>The mesh filter's own mesh, taken when the component wakes.</summary>
    [NonSerialized] public Mesh? mesh;

    /// <summary>The mesh renderer on this object, taken when the component wakes.</summary>
    [NonSerialized] public MeshRenderer? meshRenderer;

    protected override void Awake()
    {
        mesh = GetComponent<MeshFilter>()?.Mesh;
        meshRenderer = GetComponent<MeshRenderer>();
        if (mesh is null) return;
        var uv = new Vector2[mesh.VertexCount];
        for (int i = 0; i < uv.Length; i++) uv[i] = i % 2 == 0 ? new Vector2(1f, 0f) : new Vector2(0.5f, 1f);
        mesh.Uv = uv;
    }

    protected override void Update()
    {
        meshRenderer?.Material.SetTextureOffset(Material.MainTextureProperty, new Vector2(0f, Clock.Current.Time * speed));
    }
}
