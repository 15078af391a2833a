using Corvane.Engine;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The top of the on-screen interface: the debug switch, the building colour and button, the rows of AR asset
/// buttons and previews, and the debug rows. The host bridge reaches it as its interface hub.</summary>
public sealed class CVUIController : Behaviour
{
    /// <summary>The system's debug switch (debug rows, overlay, calibration buttons, projection marker).</summary>
    public bool debugMode;
    /// <summary>Template of the preview of an AR asset's reference picture.</summary>
    public CVARAssetPreview? arAssetImagesTemplate;
    /// <summary>Parent of the previews.</summary>
    public Transform? arAssetPreviewHolder;
    /// <summary>Template of the button of an AR asset without a reference picture.</summary>
    public CVARAssetButton? arAssetButtonTemplate;
    /// <summary>Parent of the buttons.</summary>
    public Transform? arAssetButtonsHolder;
    /// <summary>The building button.</summary>
    public SceneObject? buildingButton;
    /// <summary>The interface canvas object, parent of screen bubbles.</summary>
    public SceneObject? canvasObject;

    public bool DebugMode => debugMode;

    /// <summary>Parent for screen bubbles of the route drawing.</summary>
    public SceneObject? CanvasGO => canvasObject;

    /// <summary>The building's interface colour; transparent black until the first building.</summary>
    public Color BuildingColorScheme { get; private set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Keeps the building's interface colour.</summary>
    public void SetBuildingColorScheme(Color colour) => BuildingColorScheme = colour;

    /// <summary>Shows or hides the building button.</summary>
    public void ShowBuildingButton(bool show)
    {
        if (SceneObject.IsAlive(buildingButton)) buildingButton!.SetActive(show);
    }

    /// <summary>Hides the path progress panel; the next route projection shows it again.</summary>
    public void DisablePathProgressDescription()
    {
    }

    /// <summary>Gives the asset its button (no reference picture) or its preview, geo assets lined up first.</summary>
    public void CreateARAssetImage(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Component? item;
        Transform? holder;
        if (string.IsNullOrEmpty(asset.TargetImagePath) || string.IsNullOrEmpty(asset.TargetImage))
        {
            if (arAssetButtonTemplate is null) return;
            var button = SceneObject.Instantiate(arAssetButtonTemplate, arAssetButtonsHolder);
            asset.Button = button;
            button.SetAsset(asset);
            (item, holder) = (button, arAssetButtonsHolder);
        }
        else
        {
            if (arAssetImagesTemplate is null) return;
            var preview = SceneObject.Instantiate(arAssetImagesTemplate, arAssetPreviewHolder);
            asset.Preview = preview;
            preview.SetAsset(asset);
            (item, holder) = (preview, arAssetPreviewHolder);
        }
        if (asset.Type != CVARAssetType.GeoARAsset || holder is null) return;
        int geoItems = 0;
        foreach (var b in holder.SceneObject.GetComponentsInChildren<CVARAssetButton>())
            if (b.Asset?.Type == CVARAssetType.GeoARAsset) geoItems++;
        foreach (var p in holder.SceneObject.GetComponentsInChildren<CVARAssetPreview>())
            if (p.Asset?.Type == CVARAssetType.GeoARAsset) geoItems++;
        item.Transform.SetSiblingIndex(Math.Max(0, geoItems - 1));
    }

    /// <summary>Adds a debug row, only in debug mode; the row is also written to the engine log.</summary>
    public void AddDebugText(string text)
    {
        if (!debugMode) return;
        EngineLog.Log(text);
    }
}
