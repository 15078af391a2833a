using System.Globalization;
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.View.Model;

namespace Corvane.View.AR;

/// <summary>Where the picture files named in an AR asset record are read from, the same on every platform. A relative
/// path names a file in the application's streaming-assets folder and may not leave it: the record comes from the
/// host's data, so "../../etc/shadow" is refused, with a log line naming the asset and the path, and read as no
/// picture. An absolute path names one of the host's own files (pictures it downloaded) and is used as it stands.</summary>
public static class CVARAssetPicturePath
{
    /// <summary>The file <paramref name="path"/> of <paramref name="asset"/> names; null for no path and for a
    /// refused one (logged).</summary>
    public static string? resolve(CVARAsset asset, string? path)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(path)) return null;
        if (path.IndexOf('\0') < 0 && Path.IsPathRooted(path)) return path;
        if (StreamingAssets.TryResolve(path, out string full)) return full;
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture,
            "AR asset {0}: picture path \"{1}\" leaves the streaming-assets folder; it is not read.", asset.Id, path));
        return null;
    }

    /// <summary>As <see cref="resolve"/>, and logs (with the asset and the path) a file that does not exist.</summary>
    public static string? resolveExisting(CVARAsset asset, string? path)
    {
        string? file = resolve(asset, path);
        if (file is not null && !File.Exists(file))
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                "AR asset {0}: picture file \"{1}\" is missing (path \"{2}\").", asset.Id, file, path));
        }
        return file;
    }
}
