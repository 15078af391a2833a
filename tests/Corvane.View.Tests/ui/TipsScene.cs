using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.UI;
using Corvane.View.Tests.Localization;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

/// <summary>A tips panel as the interface lays it out: the switcher with its background image and button (the button
/// bound to <see cref="CVUITipsSwitcher.DisplayNextTip"/>) on one object and the tip's label on a child, over a
/// localisation controller reading an English file of the test's own. Stored settings go to a file of the test's own;
/// disposing puts it back.</summary>
public sealed class TipsScene : IDisposable
{
    public const string SceneText = "Scene tip";

    private readonly string settingsFile = Path.Combine(Path.GetTempPath(), "corvane-tips-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly string previousSettingsFile = StoredSettings.FilePath;
    private readonly LocalizationScene localization = new();

    public TipsScene(params (string Key, string Value)[] tips)
    {
        StoredSettings.FilePath = settingsFile;
        localization.Write("Localization_en.json", LocalizationScene.Items(tips));
    }

    public World World => localization.World;
    public string SettingsFile => settingsFile;
    public CVUITipsSwitcher Switcher { get; private set; } = null!;
    public UiText Label { get; private set; } = null!;
    public UiImage Image { get; private set; } = null!;
    public UiButton Button { get; private set; } = null!;

    /// <summary>Wakes the localisation and the panel with <paramref name="keys"/>; nothing has started yet.</summary>
    public TipsScene Build(params string[] keys)
    {
        localization.Wake(SystemLanguage.English);
        var panel = new SceneObject("Tips");
        panel.SetActive(false);
        Image = panel.AddComponent<UiImage>();
        Button = panel.AddComponent<UiButton>();
        Switcher = panel.AddComponent<CVUITipsSwitcher>();
        Switcher.tipsKeys = keys;
        Button.OnClick.AddListener(Switcher.DisplayNextTip);
        var labelObject = new SceneObject("Tip");
        labelObject.Transform.SetParent(panel.Transform, false);
        Label = labelObject.AddComponent<UiText>();
        Label.Text = SceneText;
        panel.SetActive(true);
        return this;
    }

    /// <summary>Steps until the language file is in and every lookup made so far has been answered.</summary>
    public void Settle()
    {
        localization.StepUntilFileHandled();
        World.Step(3);
    }

    public bool Shown => Label.SceneObject.ActiveSelf && Image.Enabled && Button.Enabled;

    public bool Hidden => !Label.SceneObject.ActiveSelf && !Image.Enabled && !Button.Enabled;

    public void Dispose()
    {
        localization.Dispose();
        StoredSettings.FilePath = previousSettingsFile;
        File.Delete(settingsFile);
    }
}
