using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;

namespace Corvane.Engine.Bundles;

/// <summary>The loading of a bundle's object templates (<see cref="AssetBundle.LoadAllTemplatesAsync"/>). It completes on
/// the main thread; <see cref="Templates"/> then holds one template per model, in the order the bundle lists them
/// (empty when the bundle holds none or was unloaded).</summary>
public sealed class AssetBundleTemplatesOperation : AsyncOperation
{
    public IReadOnlyList<SceneObject> Templates { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>The first template, or null when there is none.</summary>
    public SceneObject? FirstTemplate => Templates.Count > 0 ? Templates[0] : null;

    internal void Finish(IReadOnlyList<SceneObject> templates)
    {
        Templates = templates;
        Complete();
    }
}
