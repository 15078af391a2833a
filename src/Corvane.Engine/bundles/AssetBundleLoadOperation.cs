using Corvane.Engine.Tasks;

namespace Corvane.Engine.Bundles;

/// <summary>The loading of an asset bundle file (<see cref="AssetBundle.LoadFromFileAsync"/>). It completes on the main
/// thread, in a frame after it was started; <see cref="Bundle"/> is then the bundle, or null when the file could not be
/// loaded (<see cref="Error"/> says why).</summary>
public sealed class AssetBundleLoadOperation : AsyncOperation
{
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Why no bundle came out; null on success.</summary>
    public string? Error { get; private set; }

    internal void Finish(AssetBundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = error;
        Complete();
    }
}
