namespace Corvane.Engine.Bundles;

/// <summary>Names inside an asset bundle: archive entry names and the resource addresses of its models. A name is kept
/// only when it stays inside the bundle: relative, without ".." segments, drive letters, a leading slash, a scheme
/// ("http:", "file:") or control characters. Backslashes count as separators.</summary>
internal static class BundleEntryName
{
    /// <summary>The name with '/' separators and without empty or "." segments, or null (with the reason) when it leaves the bundle.</summary>
    public static string? Normalize(string name, out string? reason)
    {
        reason = null;
        if (string.IsNullOrEmpty(name)) { reason = "the name is empty"; return null; }
        foreach (char c in name)
        {
            if (char.IsControl(c)) { reason = "the name holds a control character"; return null; }
        }
        string slashed = name.Replace('\\', '/');
        if (slashed.StartsWith('/')) { reason = "the name is an absolute path"; return null; }
        if (slashed.Length >= 2 && char.IsAsciiLetter(slashed[0]) && slashed[1] == ':') { reason = "the name starts with a drive letter"; return null; }
        int colon = slashed.IndexOf(':');
        int slash = slashed.IndexOf('/');
        if (colon > 0 && (slash < 0 || colon < slash)) { reason = "the name is an address with a scheme"; return null; }
        var kept = new List<string>();
        foreach (string segment in slashed.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..") { reason = "the name climbs out with \"..\""; return null; }
            kept.Add(segment);
        }
        if (kept.Count == 0) { reason = "the name has no file part"; return null; }
        return string.Join('/', kept);
    }

    /// <summary>The folder part of a normalised entry name ("" at the top), with its trailing '/'.</summary>
    public static string FolderOf(string normalizedName)
    {
        int slash = normalizedName.LastIndexOf('/');
        return slash < 0 ? "" : normalizedName[..(slash + 1)];
    }
}
