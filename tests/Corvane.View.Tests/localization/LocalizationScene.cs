using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.View.Localization;

namespace Corvane.View.Tests.Localization;

/// <summary>A world with a streaming-assets folder of its own (files written by the test) and a localisation
/// controller woken for a given system language. Disposing puts the folder and the language back.</summary>
public sealed class LocalizationScene : IDisposable
{
    private const int MaxFramesForFile = 2000;

    public World World { get; }
    public string Folder { get; }
    public CVLocalizationController? Controller { get; private set; }

    public LocalizationScene()
    {
        Folder = Path.Combine(Path.GetTempPath(), "corvane-l10n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        World = new World();
        StreamingAssets.Path = Folder;
        World.Clock.FrameDelta = 1f / 60f;
    }

    /// <summary>Writes a file into the streaming-assets folder as UTF-8 without a byte-order mark.</summary>
    public void Write(string fileName, string text) => File.WriteAllText(Path.Combine(Folder, fileName), text);

    /// <summary>A file holding the given items in order.</summary>
    public static string Items(params (string Key, string Value)[] items) =>
        "{\"items\": [" + string.Join(", ", items.Select(i => "{\"key\": \"" + i.Key + "\", \"value\": \"" + i.Value + "\"}")) + "]}";

    /// <summary>Wakes a controller for <paramref name="language"/> with the given language table.</summary>
    public CVLocalizationController Wake(SystemLanguage language, params CVSupportedLanguage[] languages)
    {
        SystemInfo.Language = language;
        var holder = new SceneObject("Localization");
        holder.SetActive(false);
        Controller = holder.AddComponent<CVLocalizationController>();
        Controller.supportedLanguages = languages;
        holder.SetActive(true);
        return Controller;
    }

    /// <summary>Steps frames until the controller has handled its file (read on a worker, so this may take a few
    /// frames); fails the test when it never does.</summary>
    public void StepUntilFileHandled()
    {
        for (int frame = 0; frame < MaxFramesForFile && !Controller!.FileHandled; frame++)
        {
            World.Step();
            if (!Controller.FileHandled) Thread.Sleep(1);
        }
        Assert.True(Controller!.FileHandled, "the localisation file was never handled");
    }

    public static CVSupportedLanguage Language(SystemLanguage name, string? fileName) => new() { name = name, fileName = fileName };

    public bool Logged(LogLevel level, string text) => World.Log.Entries.Any(e => e.Level == level && e.Text == text);

    public bool LoggedFragment(string fragment) => World.Log.Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        if (Controller is not null && SceneObject.IsAlive(Controller)) SceneObject.DestroyImmediate(Controller.SceneObject);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A reader still holding the folder leaves it for the system's temporary-file clean-up.
        }
    }
}
