namespace Corvane.Desktop.Host;

/// <summary>The lines of a script file, read in order on the main thread, so that a script plays the same way every
/// time.</summary>
public sealed class ScriptLineSource : IHostLineSource
{
    private readonly StreamReader file;
    private readonly HostLineReader reader;
    private bool atEnd;

    public ScriptLineSource(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        file = new StreamReader(path, System.Text.Encoding.UTF8);
        reader = new HostLineReader(file);
        Origin = Path.GetFileName(path);
        BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Directory.GetCurrentDirectory();
    }

    public string Origin { get; }

    public string BaseFolder { get; }

    public bool AtEnd => atEnd;

    public bool TryRead(out HostLine line)
    {
        line = default;
        if (atEnd) return false;
        // A script's last line counts whether or not a line break ends it.
        if (reader.Read() is not { } read)
        {
            atEnd = true;
            return false;
        }
        line = read with { CutOff = false };
        return true;
    }

    public void Dispose() => file.Dispose();
}
