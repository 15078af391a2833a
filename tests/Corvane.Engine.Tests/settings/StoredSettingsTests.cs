/*
 * Tests the integer settings store against a real file in a temporary folder of its own for each
 * test. Assigning FilePath drops the cached values, so the tests assign the same path again
 * whenever they must read from disk and not from memory. Dispose deletes the folder afterwards.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Settings;

namespace Corvane.Engine.Tests.Settings;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvane-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string path;
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before
    /// StoredSettings is first used; its log receives the warnings.
    /// </summary>
    private readonly World world = new();

    public StoredSettingsTests()
    {
        // Neither folder exists yet, so the first write has to create both.
        path = Path.Combine(folder, "nested", "settings.json");
        StoredSettings.FilePath = path;
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void ValuesSurviveAReloadAndTheFileIsReplacedWhole()
    {
        Assert.Equal(-1, StoredSettings.GetInt("missing", -1));
        StoredSettings.SetInt("tutorial", 3);
        StoredSettings.SetInt("lang", -7);
        Assert.True(File.Exists(path));
        // A single file in the folder shows that writing leaves no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));

        StoredSettings.FilePath = path; // drops the cache: read back from the file
        Assert.Equal(3, StoredSettings.GetInt("tutorial"));
        Assert.Equal(-7, StoredSettings.GetInt("lang"));
        Assert.True(StoredSettings.HasKey("lang"));
        StoredSettings.DeleteKey("lang");
        StoredSettings.FilePath = path;
        Assert.False(StoredSettings.HasKey("lang"));

        StoredSettings.DeleteAll();
        StoredSettings.FilePath = path;
        Assert.False(StoredSettings.HasKey("tutorial"));
        // Deleting all keys leaves a file holding an empty object; it does not remove the file.
        Assert.Equal("{}", File.ReadAllText(path).Trim());
    }

    [Fact]
    public void AnUnreadableFileIsReportedAndReadsAsEmpty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Only a is a 32-bit integer: b is text, c is too large for 32 bits and d even for 64. Bad
        // entries are dropped one by one, so a still reads as 1.
        File.WriteAllText(path, "{\"a\": 1, \"b\": \"text\", \"c\": 99999999999, \"d\": 99999999999999999999999}");
        StoredSettings.FilePath = path;
        Assert.Equal(1, StoredSettings.GetInt("a"));
        Assert.False(StoredSettings.HasKey("b"));
        Assert.False(StoredSettings.HasKey("c"));
        Assert.False(StoredSettings.HasKey("d"));
        File.WriteAllText(path, "not json");
        StoredSettings.FilePath = path;
        Assert.False(StoredSettings.HasKey("a"));
        Assert.True(world.Log.Contains(LogLevel.Warning, "could not be read"));
    }
}
