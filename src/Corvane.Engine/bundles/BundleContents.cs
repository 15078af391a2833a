namespace Corvane.Engine.Bundles;

/// <summary>The files of an opened bundle, by normalised name, and which of them are models (.glb, .gltf), in the order
/// the bundle lists them.</summary>
internal sealed class BundleContents
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public List<string> ModelNames { get; } = new();

    /// <summary>Texture pixels decoded so far for this bundle, held against <see cref="BundleLimits.MaxTexturePixels"/>.</summary>
    public long DecodedTexturePixels { get; set; }
}
