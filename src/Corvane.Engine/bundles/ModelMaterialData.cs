using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Bundles;

/// <summary>What a model's material gives our <see cref="Material"/>: shader name, base colour (display values),
/// base-colour texture, emission and blending mode.</summary>
internal sealed class ModelMaterialData
{
    public string Name { get; init; } = "";
    public string ShaderName { get; init; } = "Standard";
    public Color BaseColor { get; init; } = Color.White;
    public Color EmissionColor { get; init; } = Color.Black;
    public ModelTextureData? BaseColorTexture { get; init; }

    /// <summary>"_Mode": 0 opaque, 1 cut-out, 3 blended.</summary>
    public float Mode { get; init; }
}
