using Corvane.Engine.Logging;

namespace Corvane.View.Localization;

/// <summary>A text looked up by key: it reads as its default until the localisation table is ready, then as the
/// table's text when the table holds the key. It stands directly in formatted texts through <see cref="ToString"/>.
/// Made once the localisation controller has woken; each one is resolved once.</summary>
public sealed class CVLocalizedString
{
    /// <summary>Registers the lookup of <paramref name="key"/> with the localisation controller at once. Without a
    /// controller the error is logged and the text keeps <paramref name="default"/> (<c>isLoaded</c> stays false).</summary>
    public CVLocalizedString(string key, string? @default)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
        value = @default ?? "";
        isLoaded = false;
        CVLocalizationController? controller = CVLocalizationController.localizationController;
        if (controller is null)
        {
            EngineLog.Error("No localisation controller has woken, so the text of key " + key + " keeps its default.");
            return;
        }
        controller.WaitAndSetValue(this);
    }

    /// <summary>The key looked up, matched exactly.</summary>
    public string key { get; }

    /// <summary>The default until the lookup replaces it.</summary>
    public string value { get; internal set; }

    /// <summary>True once the lookup has run, whether or not the key was found.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>The current text, <see cref="value"/>.</summary>
    public override string ToString() => value;
}
