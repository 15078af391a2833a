/*
 * Loads each shipped language file through a real CVLocalizationController and compares its keys
 * with the English ones. Load makes a fresh world per file, points the static StreamingAssets path
 * at the assets folder found above the test binaries, and steps frames until the controller
 * reports the file handled. The path is shared state, so each load sets it and clears it again,
 * even on failure.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.View.Localization;

namespace Corvane.View.Tests.Localization;

/// <summary>The language files the view ships, read through the controller as the program reads them.</summary>
public sealed class ShippedLanguageFilesTests
{
    private static string AssetsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Localization_en.json"))) return candidate;
        }
        throw new InvalidOperationException("the repository's assets folder was not found above " + AppContext.BaseDirectory);
    }

    private static Dictionary<string, string> Load(string fileName)
    {
        var world = new World();
        world.MakeCurrent();
        StreamingAssets.Path = AssetsFolder();
        try
        {
            var holder = new SceneObject("Localization");
            // The holder stays inactive until defaultFileName is set, so the controller wakes with
            // the right name already in place.
            holder.SetActive(false);
            var controller = holder.AddComponent<CVLocalizationController>();
            controller.defaultFileName = fileName;
            holder.SetActive(true);
            // Up to 2000 frames with a sleep of 1 ms each leave time for the read. Running out
            // does not throw here; the missing "Data loaded" entry fails the test below.
            for (int frame = 0; frame < 2000 && !controller.FileHandled; frame++)
            {
                world.Step();
                Thread.Sleep(1);
            }
            Assert.DoesNotContain(world.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
            Assert.Contains(world.Log.Entries, e => e.Text.StartsWith("Data loaded, dictionary contains: ", StringComparison.Ordinal));
            SceneObject.DestroyImmediate(holder);
            return new Dictionary<string, string>(controller.table);
        }
        finally
        {
            StreamingAssets.Path = null;
        }
    }

    [Fact]
    public void Every_shipped_language_reads_whole_with_the_english_keys_and_a_text_for_each()
    {
        var english = Load("Localization_en.json");
        Assert.Equal("m", english["m"]);
        Assert.Equal("min", english["min"]);
        string[] others = Directory.GetFiles(AssetsFolder(), "Localization_*.json").Select(Path.GetFileName).Where(n => n != "Localization_en.json").ToArray()!;
        Assert.True(others.Length >= 4, "German, Russian, Spanish and French at least");
        foreach (string file in others)
        {
            var table = Load(file);
            // Sorting both key sets ordinally makes the order in the files irrelevant, while a
            // missing key and an extra key both fail.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            Assert.All(table, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), file + ": " + entry.Key));
        }
    }
}
