namespace Corvane.Engine.Video;

/// <summary>A checked video address: a local file or an http(s) address, and what ffmpeg and ffprobe are given for it.
/// Local files go as "file:" and the full path, so nothing in a file name is read as a protocol, an option or a
/// pattern; every source is opened with a protocol allow-list (local files only for a file, network protocols only for
/// an address), so a playlist cannot reach beyond its kind. Addresses starting with '-', holding control characters,
/// or naming another scheme ("rtsp:", "concat:", "data:") are refused.</summary>
internal sealed class VideoAddress
{
    private VideoAddress(string original, string input, string protocols, bool isFile)
    {
        Original = original;
        Input = input;
        AllowedProtocols = protocols;
        IsFile = isFile;
    }

    /// <summary>The address as given.</summary>
    public string Original { get; }

    /// <summary>The input argument for ffmpeg and ffprobe.</summary>
    public string Input { get; }

    /// <summary>The value of their "-protocol_whitelist" option.</summary>
    public string AllowedProtocols { get; }

    public bool IsFile { get; }

    /// <summary>The full path of a local file (empty for an address).</summary>
    public string FilePath => IsFile ? Input["file:".Length..] : "";

    public static VideoAddress? Parse(string? address, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(address)) { error = "no video address was given"; return null; }
        if (address.StartsWith('-')) { error = "a video address may not start with '-'"; return null; }
        foreach (char c in address)
        {
            if (char.IsControl(c)) { error = "the video address holds a control character"; return null; }
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && address.Contains("://", StringComparison.Ordinal))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return new VideoAddress(address, uri.AbsoluteUri, "http,https,tcp,tls,crypto", false);
            if (uri.IsFile) return FromPath(address, uri.LocalPath, out error);
            error = "only video files and http(s) addresses are played, not \"" + uri.Scheme + ":\"";
            return null;
        }
        int colon = address.IndexOf(':');
        bool drive = colon == 1 && char.IsAsciiLetter(address[0]);
        int slash = address.IndexOfAny(new[] { '/', '\\' });
        if (colon > 0 && !drive && (slash < 0 || colon < slash))
        {
            error = "only video files and http(s) addresses are played, not \"" + address[..(colon + 1)] + "\"";
            return null;
        }
        return FromPath(address, address, out error);
    }

    private static VideoAddress? FromPath(string original, string path, out string? error)
    {
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = "the video path is not a valid path: " + ex.Message;
            return null;
        }
        return new VideoAddress(original, "file:" + full, "file", true);
    }
}
