using Corvane.Engine;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The interface button of an AR asset that has no reference picture. Its asset record owns it.</summary>
public sealed class CVARAssetButton : Behaviour
{
    /// <summary>The asset this button stands for; set by <see cref="SetAsset"/>.</summary>
    public CVARAsset? Asset { get; private set; }

    public void SetAsset(CVARAsset asset) => Asset = asset;
}
