using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The interface preview of an AR asset that has a reference picture: the asset's thumbnail, without a tap
/// action (the asset appears on its picture instead). Its asset record owns it.</summary>
public sealed class CVARAssetPreview : Behaviour
{
    /// <summary>Shows the thumbnail; set in the scene.</summary>
    public UiImage? assetImage;

    private CVARAsset? asset;

    /// <summary>The asset given to <see cref="SetAsset"/>; null until then.</summary>
    public CVARAsset? arAsset => asset;

    /// <summary>The same as <see cref="arAsset"/>.</summary>
    public CVARAsset? Asset => asset;

    /// <summary>Stores the asset and shows its thumbnail.</summary>
    public void SetAsset(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        this.asset = asset;
        CVARAssetThumbnail.Show(assetImage, asset);
    }
}
