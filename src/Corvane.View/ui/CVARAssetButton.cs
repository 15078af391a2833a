using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Host;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The interface button of an AR asset that has no reference picture: it shows the asset's thumbnail, and a
/// tap shows the asset's model at the placer marker or hides it. Its asset record owns it.</summary>
public sealed class CVARAssetButton : Behaviour
{
    /// <summary>Shows the thumbnail; set in the scene.</summary>
    public UiImage? assetImage;

    /// <summary>The button on this object, taken when the component wakes.</summary>
    public UiButton? button;

    private CVARAsset? asset;

    /// <summary>The asset given to <see cref="SetAsset"/>; null until then.</summary>
    public CVARAsset? arAsset => asset;

    /// <summary>The same as <see cref="arAsset"/>.</summary>
    public CVARAsset? Asset => asset;

    protected override void Awake() => button = GetComponent<UiButton>();

    /// <summary>Stores the asset, makes a tap call <see cref="onClick"/> (once more for every call, so two calls make
    /// each tap toggle twice) and shows the asset's thumbnail.</summary>
    public void SetAsset(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        this.asset = asset;
        AddClickListener();
        CVARAssetThumbnail.Show(assetImage, asset);
    }

    /// <summary>A tap: brings the asset's model to the placer's pose, then hides it when it was shown, or shows it
    /// (at the placer's position once more) when it was hidden. Before the placer exists its template's pose stands
    /// in. An asset without a model does nothing; a scene without any placer changes nothing and says so.</summary>
    public void onClick()
    {
        Transform? placer = CurrentPlacer();
        if (asset?.BundleObject is not { } model || !SceneObject.IsAlive(model)) return;
        if (placer is null)
        {
            EngineLog.Warning("The button of AR asset " + asset.Id + " has no placer to show its model at.");
            return;
        }
        model.Transform.Position = placer.Position;
        model.Transform.Rotation = placer.Rotation;
        if (model.ActiveSelf)
        {
            model.SetActive(false);
        }
        else
        {
            model.SetActive(true);
            model.Transform.Position = placer.Position;
        }
    }

    /// <summary>The placer of the running controller, or its template while no placer exists.</summary>
    private static Transform? CurrentPlacer()
    {
        CVMainController? main = CVMainController.MainController;
        if (main is null || !SceneObject.IsAlive(main)) return null;
        if (main.placerTransform is { } placer && SceneObject.IsAlive(placer.SceneObject)) return placer;
        return main.placerTemplate?.Transform;
    }

    private void AddClickListener() => button?.OnClick.AddListener(onClick);
}
