using Corvane.Engine;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The interface preview of an AR asset's reference picture. Its asset record owns it.</summary>
public sealed class CVARAssetPreview : Behaviour
{
    /// <summary>The asset this preview stands for; set by <see cref="SetAsset"/>.</summary>
    public CVARAsset? Asset { get; private set; }

    public void SetAsset(CVARAsset asset) => Asset = asset;
}
