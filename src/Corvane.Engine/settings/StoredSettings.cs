using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Corvane.Engine.Settings;

/// <summary>Integers kept by key between runs, in a JSON file in the user's data folder ("settings.json" under
/// "Corvane"; tests point <see cref="FilePath"/> elsewhere). Every change is written at once, atomically: the new
/// text goes to a temporary file that then replaces the old one, so a crash leaves either the old or the new file.
/// Which file, and what was read from it, belong to the current <see cref="World"/>.</summary>
public static class StoredSettings
{
    /// <summary>One world's view of the settings: which file, and what was read from it.</summary>
    private sealed class State
    {
        public readonly object Gate = new();
        public Dictionary<string, int>? Values;
        public string? FilePath;
    }

    private static State Current => WorldState<State>.Current;
    private static object Gate => Current.Gate;

    /// <summary>The default place: the user's application-data folder.</summary>
    public static string DefaultFilePath => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Corvane", "settings.json");

    /// <summary>The settings file. Setting it drops what was read from the previous one.</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate) return Current.FilePath ??= DefaultFilePath;
        }
        set
        {
            lock (Gate)
            {
                Current.FilePath = value;
                Current.Values = null;
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.TryGetValue(key, out int old) && old == value) return;
            Values[key] = value;
            Write();
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Values.Remove(key)) Write();
        }
    }

    /// <summary>Removes every key and writes the empty file.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            Write();
        }
    }

    /// <summary>Writes the current values (changes are already written; kept for callers that save explicitly).</summary>
    public static void Save()
    {
        lock (Gate) Write();
    }

    private static Dictionary<string, int> Values => Current.Values ??= Load();

    private static Dictionary<string, int> Load()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            JToken root = JToken.Parse(File.ReadAllText(path));
            if (root is not JObject obj) throw new JsonException("the file does not hold a JSON object");
            foreach (JProperty p in obj.Properties())
            {
                // Integers beyond 64 bits arrive as big integers: out of range like any other too large value.
                if (p.Value is JValue { Value: long v } && v >= int.MinValue && v <= int.MaxValue) result[p.Name] = (int)v;
                else EngineLog.Warning("Stored setting \"" + p.Name + "\" in " + path + " is not an integer; ignored.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Stored settings in " + path + " could not be read (" + ex.Message + "); starting empty.");
        }
        return result;
    }

    private static void Write()
    {
        string path = FilePath;
        var obj = new JObject();
        foreach (var kv in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) obj[kv.Key] = kv.Value;
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllText(temporary, obj.ToString(Formatting.Indented));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Stored settings could not be written to " + path + ": " + ex.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (IOException)
            {
            }
        }
    }
}
