using System.Collections;
using System.Globalization;
using Corvane.Engine.Json;
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Tasks;

namespace Corvane.View.Localization;

/// <summary>The table of the texts the system shows, read once from the language file of the device's system
/// language in the streaming-assets folder when the controller wakes. Lookups (<see cref="CVLocalizedString"/>)
/// wait until the table holds at least one entry, or until the file has been handled without giving one (missing,
/// unreadable, not a localisation file, no items): then every lookup resolves to its default, with the usual
/// not-found line, so nothing that waits on a text (the tips) waits for ever.</summary>
public sealed class CVLocalizationController : Behaviour
{
    /// <summary>The file read when the system language has no entry in <see cref="supportedLanguages"/>.</summary>
    public string defaultFileName = "Localization_en.json";
    /// <summary>Language to file name; the first entry of a language counts.</summary>
    public CVSupportedLanguage[] supportedLanguages = [];
    /// <summary>The loaded entries, key to text. Each controller fills its own.</summary>
    public readonly Dictionary<string, string> table = new(StringComparer.Ordinal);

    // Frame in which the table first held an entry; lookups resolve from the frame after it.
    private int readyFrame = -1;

    /// <summary>The controller that woke last, while it lives; null before any controller woke.</summary>
    public static CVLocalizationController? localizationController =>
        WorldSingleton<CVLocalizationController>.Get() is { } instance && SceneObject.IsAlive(instance) ? instance : null;

    /// <summary>The culture numbers are written in on the interface: that of the language whose file is read, the
    /// invariant culture when the system language has no file of its own (the default file).</summary>
    public CultureInfo culture { get; private set; } = CultureInfo.InvariantCulture;

    /// <summary>The interface culture of the live controller; the invariant culture without one.</summary>
    public static CultureInfo InterfaceCulture => localizationController?.culture ?? CultureInfo.InvariantCulture;

    /// <summary>True once the table holds at least one entry.</summary>
    public bool IsReady => table.Count > 0;

    /// <summary>True once the language file has been read and handed to <see cref="loadLocalizationJson"/>
    /// (whatever it held), or found unusable.</summary>
    internal bool FileHandled { get; private set; }

    protected override void Awake()
    {
        loadLanguage(SystemInfo.Language);
        WorldSingleton<CVLocalizationController>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(WorldSingleton<CVLocalizationController>.Get(), this)) WorldSingleton<CVLocalizationController>.Set(null);
    }

    /// <summary>The file name for <paramref name="language"/>: the <c>fileName</c> of the first entry of that
    /// language, when it has one; otherwise <see cref="defaultFileName"/>.</summary>
    public string localizationFileForLanguage(SystemLanguage language) => EntryFor(language)?.fileName ?? defaultFileName;

    private CVSupportedLanguage? EntryFor(SystemLanguage language)
    {
        foreach (CVSupportedLanguage? entry in supportedLanguages ?? [])
            if (entry is not null && entry.name == language) return entry;
        return null;
    }

    /// <summary>Starts reading the file of <paramref name="language"/> from the streaming-assets folder. A file name
    /// that would leave the folder is refused and read as a missing file.</summary>
    public void loadLanguage(SystemLanguage language)
    {
        string fileName = localizationFileForLanguage(language);
        culture = EntryFor(language)?.fileName is not null ? CultureOf(language) : CultureInfo.InvariantCulture;
        if (!StreamingAssets.TryResolve(fileName, out string path))
        {
            EngineLog.Error("Localisation file name \"" + fileName + "\" does not name a file inside the streaming-assets folder; it is not read.");
            loadLocalizationJson(null);
            MarkFileHandled();
            return;
        }
        StartTask(LoadFile(path));
    }

    /// <summary>The neutral culture of a listed language (German: "de"); the invariant culture for one the platform
    /// has no culture for.</summary>
    internal static CultureInfo CultureOf(SystemLanguage language)
    {
        if (language == SystemLanguage.Unknown) return CultureInfo.InvariantCulture;
        foreach (CultureInfo candidate in CultureInfo.GetCultures(CultureTypes.NeutralCultures))
        {
            if (candidate.Equals(CultureInfo.InvariantCulture)) continue;
            if (SystemInfo.FromCulture(candidate) == language) return candidate;
        }
        return CultureInfo.InvariantCulture;
    }

    /// <summary>Fills <see cref="table"/> from the text of a localisation file, item by item in file order. Missing or
    /// empty text logs "Cannot find file!"; text that does not read as a localisation file logs why and adds
    /// nothing. A key already in the table, or an item without a key or a text, logs an error and stops the adding:
    /// the entries before it stay, those after it are not added, and the count line is not written.</summary>
    public void loadLocalizationJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            EngineLog.Error("Cannot find file!");
            return;
        }
        if (!JsonText.TryRead(text, NullHandling.Ignore, out CVLocalizationData? data, out string error))
        {
            EngineLog.Error("Localisation file does not read: " + error);
            return;
        }
        LocalizationItem?[]? items = data!.items;
        if (items is null)
        {
            EngineLog.Error("Localisation file has no \"items\" list.");
            return;
        }
        bool wasReady = IsReady;
        bool whole = AddItems(items);
        if (!wasReady && IsReady) readyFrame = SceneObject.World.Clock.FrameCount;
        if (whole) EngineLog.Log("Data loaded, dictionary contains: " + table.Count.ToString(CultureInfo.InvariantCulture) + " entries");
    }

    /// <summary>Adds the items in order; false (with the error logged) at the first that cannot be added.</summary>
    private bool AddItems(LocalizationItem?[] items)
    {
        for (int i = 0; i < items.Length; i++)
        {
            LocalizationItem? item = items[i];
            string position = i.ToString(CultureInfo.InvariantCulture);
            if (item?.key is null || item.value is null)
            {
                EngineLog.Error("Localisation item " + position + " has no \"key\" or no \"value\" text; it and the items after it are not added.");
                return false;
            }
            if (!table.TryAdd(item.key, item.value))
            {
                EngineLog.Error("Localisation key \"" + item.key + "\" (item " + position + ") is already in the table; it and the items after it are not added.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Resolves <paramref name="text"/> in a task on this controller: from the frame after the table became
    /// ready, or after the file was handled without giving an entry (tested once a frame, so never in the frame of
    /// the call), its <c>isLoaded</c> is set and, when the table holds its key, its value becomes the table's text;
    /// otherwise "key {0} not found" is logged and the default stays.</summary>
    public void WaitAndSetValue(CVLocalizedString text)
    {
        ArgumentNullException.ThrowIfNull(text);
        StartTask(SetWhenReady(text));
    }

    private IEnumerator SetWhenReady(CVLocalizedString text)
    {
        yield return new WaitUntil(() => (IsReady || FileHandled) && SceneObject.World.Clock.FrameCount > readyFrame);
        text.isLoaded = true;
        if (table.TryGetValue(text.key, out string? found)) text.value = found;
        else EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "key {0} not found", text.key));
    }

    private IEnumerator LoadFile(string path)
    {
        var request = TextRequest.Get(path);
        yield return request;
        if (request.Error is { } problem) EngineLog.Warning(problem);
        loadLocalizationJson(request.Text);
        MarkFileHandled();
    }

    // The file is done with, whatever it gave: lookups resolve from the next frame on, with the table as it is.
    private void MarkFileHandled()
    {
        if (!IsReady && readyFrame < 0) readyFrame = SceneObject.World.Clock.FrameCount;
        FileHandled = true;
    }
}
