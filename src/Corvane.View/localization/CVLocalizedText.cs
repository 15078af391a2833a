using System.Collections;
using Corvane.Engine;

namespace Corvane.View.Localization;

/// <summary>Localises the text label on its own object: before the first frame it looks up <see cref="item"/>'s key
/// with the label's scene text as the default, and writes the result into the label once the lookup has run. A key
/// missing from the file leaves the scene text.</summary>
public sealed class CVLocalizedText : Behaviour
{
    /// <summary>Scene data; only its key is used.</summary>
    public LocalizationItem? item;

    /// <summary>The label on this object, taken before the first frame.</summary>
    [NonSerialized] public ITextLabel? label;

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
        StartTask(Localize(label, key));
    }

    private static IEnumerator Localize(ITextLabel target, string key)
    {
        var text = new CVLocalizedString(key, target.Text);
        yield return new WaitUntil(() => text.isLoaded);
        target.Text = text.value;
    }
}
