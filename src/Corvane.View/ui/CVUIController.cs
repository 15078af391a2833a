using System.Diagnostics;
using System.Globalization;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.UI;

/// <summary>The top of the on-screen interface: the debug switch, the nearest-arrow prompt, the path progress
/// panel, the rows of AR asset buttons and previews, the building button, the user instructions and a list of
/// debug rows, newest on top. The host bridge reaches it as its interface hub.</summary>
public sealed class CVUIController : Behaviour
{
    private const int FixedDebugChildren = 2; // the container's first two children are part of its layout

    /// <summary>The system's debug switch (debug rows, overlay, calibration buttons, projection marker).</summary>
    public bool debugMode;
    /// <summary>Text of the nearest-arrow prompt; its parent object is the prompt.</summary>
    public UiText? uiNearestArrowPrompt;
    /// <summary>Sprite of the nearest-arrow prompt.</summary>
    public UiImage? uiNearestArrowPointer;
    /// <summary>The path progress panel.</summary>
    public CVUIPathProgressDescription? uiRouteProgressDescription;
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
    /// <summary>The user instructions panel, shown until the user has viewed it.</summary>
    public SceneObject? userInstructions;
    /// <summary>Deletes every stored setting when the hub wakes.</summary>
    public bool cleanStoredSettings;
    /// <summary>Template of one debug text row.</summary>
    public UiText? DebugText;
    /// <summary>Parent of the debug rows; its first two children are fixed.</summary>
    public SceneObject? DebugTextContainer;
    /// <summary>Template of one debug picture row.</summary>
    public UiImage? DebugImg;
    /// <summary>Trimming limit of the debug list.</summary>
    public int maxDebugRows = 40;

    private SceneObject? promptContainer;
    private UiImage? promptBackground;
    private Canvas? rootCanvas;

    public bool DebugMode => debugMode;

    /// <summary>The interface canvas object, parent for screen bubbles of the route drawing.</summary>
    public SceneObject? CanvasGO => rootCanvas is null ? null : rootCanvas.SceneObject;

    /// <summary>The building's interface colour; transparent black until the first building.</summary>
    public Color BuildingColorScheme { get; private set; } = new(0f, 0f, 0f, 0f);

    protected override void Awake()
    {
        if (cleanStoredSettings) StoredSettings.DeleteAll();
        if (SceneObject.IsAlive(userInstructions)) userInstructions!.SetActive(StoredSettings.GetInt("InstructionsWasViewed", 0) == 0);
        promptContainer = uiNearestArrowPrompt?.Transform.Parent?.SceneObject;
        promptBackground = promptContainer?.GetComponent<UiImage>();
        rootCanvas = GetComponentInChildren<Canvas>();
        if (SceneObject.IsAlive(DebugTextContainer)) DebugTextContainer!.SetActive(debugMode);
    }

    /// <summary>Keeps the building's interface colour and tints the prompt's background with it.</summary>
    public void SetBuildingColorScheme(Color colour)
    {
        BuildingColorScheme = colour;
        if (promptBackground is not null) promptBackground.Color = colour;
    }

    /// <summary>Shows or hides the building button.</summary>
    public void ShowBuildingButton(bool show)
    {
        if (SceneObject.IsAlive(buildingButton)) buildingButton!.SetActive(show);
    }

    /// <summary>Sets the prompt's text and sprite, then shows the prompt.</summary>
    public void SetUiArrowPrompt(string text, Sprite? sprite)
    {
        if (uiNearestArrowPrompt is not null) uiNearestArrowPrompt.Text = text;
        if (uiNearestArrowPointer is not null) uiNearestArrowPointer.Sprite = sprite;
        promptContainer?.SetActive(true);
    }

    /// <summary>Hides the prompt.</summary>
    public void DisableUiArrowPrompt() => promptContainer?.SetActive(false);

    /// <summary>Shows <paramref name="metres"/> left on the path progress panel.</summary>
    public void SetPathProgressDistance(float metres) => uiRouteProgressDescription?.SetDistanceLeft(metres);

    /// <summary>Shows <paramref name="metres"/> less left than the panel shows now.</summary>
    public void IncreasePathProgress(float metres)
    {
        if (uiRouteProgressDescription is not null) uiRouteProgressDescription.SetDistanceLeft(uiRouteProgressDescription.distanceLeft - metres);
    }

    /// <summary>Hides the path progress panel; the next distance shows it again.</summary>
    public void DisablePathProgressDescription()
    {
        if (uiRouteProgressDescription is not null) uiRouteProgressDescription.SceneObject.SetActive(false);
    }

    /// <summary>Gives the asset its button (no reference picture) or its preview. Geo assets line up first, in the
    /// order they arrived, and map assets follow in theirs.</summary>
    public void CreateARAssetImage(CVARAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Component item;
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

    /// <summary>In debug mode, writes the text to the engine log and adds it as the top debug row.</summary>
    public void AddDebugText(string text)
    {
        if (!debugMode) return;
        EngineLog.Log(text);
        if (DebugText is null || !SceneObject.IsAlive(DebugTextContainer)) return;
        var row = SceneObject.Instantiate(DebugText, DebugTextContainer!.Transform);
        row.Text = text;
        row.Transform.SetSiblingIndex(FixedDebugChildren);
        TrimDebugRows();
    }

    /// <summary>In debug mode, adds the whole texture as the top debug row.</summary>
    public void AddDebugImg(Texture2D texture)
    {
        if (!debugMode) return;
        ArgumentNullException.ThrowIfNull(texture);
        if (DebugImg is null || !SceneObject.IsAlive(DebugTextContainer)) return;
        var row = SceneObject.Instantiate(DebugImg, DebugTextContainer!.Transform);
        row.Transform.SetSiblingIndex(FixedDebugChildren);
        row.Sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        row.SceneObject.SetActive(true);
        TrimDebugRows();
    }

    /// <summary>Removes every debug row; the container's two fixed children stay.</summary>
    public void ClearDebug()
    {
        if (!SceneObject.IsAlive(DebugTextContainer)) return;
        Transform container = DebugTextContainer!.Transform;
        for (int i = container.ChildCount - 1; i >= FixedDebugChildren; i--) SceneObject.Destroy(container.GetChild(i).SceneObject);
    }

    /// <summary>A new running stopwatch.</summary>
    public Stopwatch StartTimer() => Stopwatch.StartNew();

    /// <summary>Stops the stopwatch and adds its time as a debug row: whole seconds (minutes and hours included, so
    /// 65.5 s reads 65.500) and three digits of milliseconds.</summary>
    public void StopTimer(string name, Stopwatch stopwatch)
    {
        ArgumentNullException.ThrowIfNull(stopwatch);
        stopwatch.Stop();
        AddDebugText(string.Format(CultureInfo.InvariantCulture, "{0} took: {1}", name, ElapsedText(stopwatch.Elapsed)));
    }

    /// <summary>The whole seconds of <paramref name="elapsed"/> and its milliseconds part (three digits).</summary>
    internal static string ElapsedText(TimeSpan elapsed) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1:000}", (long)Math.Floor(elapsed.TotalSeconds), elapsed.Milliseconds);

    /// <summary>The oldest row goes once the list reaches its limit; destruction takes effect at the end of the frame.</summary>
    private void TrimDebugRows()
    {
        Transform container = DebugTextContainer!.Transform;
        if (maxDebugRows >= 1 && container.ChildCount >= maxDebugRows)
            SceneObject.Destroy(container.GetChild(maxDebugRows - 1).SceneObject);
    }
}
