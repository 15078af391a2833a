using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Platform;

/// <summary>The application's read-only data folder: the program's output holds the repository's assets/ as
/// StreamingAssets/. Tests point <see cref="Path"/> of their world at a folder of their own.</summary>
public static class StreamingAssets
{
    /// <summary>One world's folder: a new world starts with the folder set before any world existed, if any.</summary>
    private sealed class State
    {
        public string? Path = WorldState<State>.Detached?.Path;
    }

    private static State Current => WorldState<State>.Current;

    /// <summary>The folder the application was built with: StreamingAssets beside the program.</summary>
    public static string DefaultPath => System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The folder, without a trailing separator; setting null (or empty text) goes back to
    /// <see cref="DefaultPath"/>.</summary>
    [AllowNull]
    public static string Path
    {
        get => Current.Path ?? DefaultPath;
        set => Current.Path = string.IsNullOrEmpty(value) ? null : System.IO.Path.TrimEndingDirectorySeparator(value);
    }

    /// <summary>Joins <see cref="Path"/> and a relative name with the platform's separator. Returns false (and no
    /// path) when the name is empty or would leave the folder: a rooted name, a drive, or ".." parts that climb
    /// above it. Names come from scene data, so they are never trusted to stay inside on their own.</summary>
    public static bool TryResolve(string? relativeName, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relativeName) || relativeName.IndexOf('\0') >= 0) return false;
        if (System.IO.Path.IsPathRooted(relativeName)) return false;
        string root = System.IO.Path.GetFullPath(Path);
        string joined = System.IO.Path.GetFullPath(Path + System.IO.Path.DirectorySeparatorChar + relativeName);
        string rootWithSeparator = System.IO.Path.EndsInDirectorySeparator(root) ? root : root + System.IO.Path.DirectorySeparatorChar;
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!joined.StartsWith(rootWithSeparator, comparison) || joined.Length == rootWithSeparator.Length) return false;
        fullPath = joined;
        return true;
    }
}
