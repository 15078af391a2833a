using System.Collections;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;
using Corvane.Engine.Text;

namespace Corvane.View.Localization;

/// <summary>Localises the text label on its own object: before the first frame it looks up <see cref="item"/>'s key
/// with the label's scene text as the default, and writes the result into the label once the lookup has run. A key
/// missing from the file leaves the scene text. Hiding the label's object stops that wait, as it stops every task of
/// the object; shown again before its text came, the label waits anew, so an interface shown and hidden early (the
/// path progress panel) still gets its texts.</summary>
public sealed class CVLocalizedText : Behaviour
{
    /// <summary>Scene data; only its key is used.</summary>
    public LocalizationItem? item;

    /// <summary>The label on this object, taken before the first frame.</summary>
    [NonSerialized] public ITextLabel? label;

    private bool started;
    private bool localised;

    protected override void Start()
    {
        label = GetComponent<ITextLabel>();
        if (label is null)
        {
            EngineLog.Error("\"" + SceneObject.Name + "\" has no text label to localise.");
            return;
        }
        if (item?.key is not { } key)
        {
            EngineLog.Error("\"" + SceneObject.Name + "\" has no localisation key; its label keeps its text.");
            return;
        }
        started = true;
        StartTask(Localize(label, key));
    }

    protected override void OnEnable()
    {
        if (started && !localised && label is not null && item?.key is { } key) StartTask(Localize(label, key));
    }

    private IEnumerator Localize(ITextLabel target, string key)
    {
        var text = new CVLocalizedString(key, target.Text);
        yield return new WaitUntil(() => text.isLoaded);
        target.Text = text.value;
        localised = true;
    }
}
