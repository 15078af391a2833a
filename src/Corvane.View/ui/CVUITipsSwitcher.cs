using System.Collections;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;
using Corvane.Engine.Tasks;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.View.Localization;

namespace Corvane.View.UI;

/// <summary>Shows localised tips one at a time on first use: at start unless the stored setting "TipsWasViewed" is
/// set, each press of the tip's button bringing the next tip, the last press closing the tips and storing that they
/// were viewed. <see cref="ToggleActive"/> opens them again at any time. One tip lookup runs at a time: presses
/// while a lookup runs are ignored, and when the localisation table never becomes ready the label keeps its text.</summary>
public sealed class CVUITipsSwitcher : Behaviour
{
    /// <summary>The stored setting that says the tips have been viewed (1) or not (0 or missing).</summary>
    public const string TipsWasViewedKey = "TipsWasViewed";

    /// <summary>Localisation keys of the tips, in showing order.</summary>
    public string[] tipsKeys = Array.Empty<string>();

    /// <summary>Shows the tip: the first text label in the active hierarchy, this object included, taken when the
    /// component wakes.</summary>
    [NonSerialized] public ITextLabel? tipLabel;

    /// <summary>The tip's background on this object, taken when the component wakes.</summary>
    [NonSerialized] public UiImage? tipImage;

    /// <summary>The tip's button on this object, taken when the component wakes.</summary>
    [NonSerialized] public UiButton? tipButton;

    /// <summary>Index of the next tip to show.</summary>
    [NonSerialized] public int tipIndex;

    /// <summary>Set while a tip is being looked up.</summary>
    [NonSerialized] public bool isSwitching;

    protected override void Awake()
    {
        tipLabel = GetComponentInChildren<ITextLabel>();
        tipImage = GetComponent<UiImage>();
        tipButton = GetComponent<UiButton>();
        if (tipLabel is null) EngineLog.Error("\"" + SceneObject.Name + "\" has no text label to show its tips on.");
    }

    protected override void Start()
    {
        SetActiveTips(StoredSettings.GetInt(TipsWasViewedKey, 0) == 0);
        DisplayNextTip();
    }

    /// <summary>Shows the next tip; after the last one it closes the tips, stores that they were viewed and loads the
    /// first tip again into the hidden label. Nothing is looked up while a lookup runs or when there are no keys.</summary>
    public void DisplayNextTip()
    {
        string[] keys = tipsKeys ?? Array.Empty<string>();
        if (tipIndex >= keys.Length)
        {
            SetActiveTips(false);
            tipIndex = 0;
            StoredSettings.SetInt(TipsWasViewedKey, 1);
            StoredSettings.Save();
        }
        if (isSwitching || keys.Length == 0) return;
        var text = new CVLocalizedString(keys[tipIndex], tipLabel?.Text);
        isSwitching = true;
        StartTask(ShowTip(text));
    }

    /// <summary>Opens the tips when they are closed; closes them and rewinds to the first tip when they are open.</summary>
    public void ToggleActive()
    {
        if (LabelObject is not { ActiveSelf: true })
        {
            SetActiveTips(true);
            return;
        }
        SetActiveTips(false);
        tipIndex = 0;
        DisplayNextTip();
    }

    /// <summary>Enables or disables the tip's image and button and shows or hides the label's object.</summary>
    public void SetActiveTips(bool show)
    {
        if (tipImage is not null) tipImage.Enabled = show;
        if (tipButton is not null) tipButton.Enabled = show;
        LabelObject?.SetActive(show);
    }

    private SceneObject? LabelObject => tipLabel is Component { } label && SceneObject.IsAlive(label) ? label.SceneObject : null;

    private IEnumerator ShowTip(CVLocalizedString text)
    {
        yield return new WaitUntil(() => text.isLoaded);
        if (tipLabel is not null) tipLabel.Text = text.value;
        tipIndex++;
        isSwitching = false;
    }
}
