using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Localization;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

/// <summary>The interface objects the hub expects, built the way the view scene lays them out: a canvas holding the
/// hub, the prompt (a background image whose child is the prompt text, beside the pointer image), the path progress
/// panel with its three labels and slider, the two asset holders and their templates, the building button, the user
/// instructions and the debug container with its two fixed children and row templates. Stored settings go to a
/// file of the test's own and the streaming-assets folder is an empty
/// place; disposing puts both back.</summary>
public sealed class UIControllerScene : IDisposable
{
    private readonly string settingsFile = Path.Combine(Path.GetTempPath(), "corvane-ui-" + Guid.NewGuid().ToString("N") + ".json");

    public World World { get; }
    public CVUIController Hub { get; private set; } = null!;
    public SceneObject Prompt { get; private set; } = null!;
    public CVUIPathProgressDescription Panel { get; private set; } = null!;
    public SceneObject Instructions { get; private set; } = null!;
    public SceneObject DebugContainer { get; private set; } = null!;
    public Transform Buttons { get; private set; } = null!;
    public Transform Previews { get; private set; } = null!;
    public CVLocalizationController Localization { get; private set; } = null!;

    public UIControllerScene()
    {
        World = new World();
        // No language file: the unit words keep their defaults unless a test hands the controller a table.
        StreamingAssets.Path = Path.Combine(Path.GetTempPath(), "corvane-ui-none-" + Guid.NewGuid().ToString("N"));
        StoredSettings.FilePath = settingsFile;
        World.Clock.FrameDelta = 1f / 60f;
    }

    /// <summary>Builds the interface and wakes the hub; <paramref name="configure"/> sets the hub's fields before.</summary>
    public UIControllerScene Build(bool debugMode = true, Action<CVUIController>? configure = null)
    {
        var localizationObject = new SceneObject("Localization");
        localizationObject.SetActive(false);
        Localization = localizationObject.AddComponent<CVLocalizationController>();
        localizationObject.SetActive(true);

        var canvasObject = new SceneObject("Canvas");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>();
        Hub = canvasObject.AddComponent<CVUIController>();
        Hub.debugMode = debugMode;

        Prompt = Child("Prompt", canvasObject);
        Prompt.AddComponent<UiImage>();
        Hub.uiNearestArrowPrompt = Child("Prompt Text", Prompt).AddComponent<UiText>();
        Hub.uiNearestArrowPointer = Child("Prompt Pointer", Prompt).AddComponent<UiImage>();

        var panelObject = Child("Path Progress", canvasObject);
        Panel = panelObject.AddComponent<CVUIPathProgressDescription>();
        Panel.distanceLeftLabel = Child("Distance", panelObject).AddComponent<UiText>();
        Panel.estimateTimeLeftLabel = Child("Time Left", panelObject).AddComponent<UiText>();
        Panel.estimateArrivalTimeLabel = Child("Arrival", panelObject).AddComponent<UiText>();
        Panel.progressBarSlider = Child("Progress Bar", panelObject).AddComponent<UiSlider>();
        Hub.uiRouteProgressDescription = Panel;

        Buttons = Child("Asset Buttons", canvasObject).AddComponent<GridLayoutGroup>().Transform;
        Previews = Child("Asset Previews", canvasObject).AddComponent<GridLayoutGroup>().Transform;
        Hub.arAssetButtonsHolder = Buttons;
        Hub.arAssetPreviewHolder = Previews;
        Hub.arAssetButtonTemplate = SceneObject.CreateTemplate("Asset Button").AddComponent<CVARAssetButton>();
        Hub.arAssetImagesTemplate = SceneObject.CreateTemplate("Asset Preview").AddComponent<CVARAssetPreview>();

        Hub.buildingButton = Child("Building Button", canvasObject);
        Hub.buildingButton.AddComponent<UiButton>();
        Instructions = Child("Instructions", canvasObject);
        Hub.userInstructions = Instructions;

        DebugContainer = Child("Debug", canvasObject);
        Child("Debug Title", DebugContainer).AddComponent<UiText>().Text = "Debug";
        Child("Debug Clear", DebugContainer).AddComponent<UiButton>();
        Hub.DebugTextContainer = DebugContainer;
        Hub.DebugText = SceneObject.CreateTemplate("Debug Text").AddComponent<UiText>();
        var image = SceneObject.CreateTemplate("Debug Image");
        image.SetActive(false);
        Hub.DebugImg = image.AddComponent<UiImage>();

        configure?.Invoke(Hub);
        canvasObject.SetActive(true);
        return this;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public void Dispose()
    {
        File.Delete(settingsFile);
    }
}
