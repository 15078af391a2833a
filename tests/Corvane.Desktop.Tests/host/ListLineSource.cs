using Corvane.Desktop.Host;

namespace Corvane.Desktop.Tests.Host;

/// <summary>Host lines given in the test, numbered from 1; a null entry stands for a line that was too long.</summary>
public sealed class ListLineSource(string baseFolder, params string?[] lines) : IHostLineSource
{
    private int next;

    public string Origin => "test";

    public string BaseFolder => baseFolder;

    public bool AtEnd => next >= lines.Length;

    public bool TryRead(out HostLine line)
    {
        line = default;
        if (AtEnd) return false;
        string? text = lines[next++];
        line = text is null ? new HostLine(next, "", null, TooLong: true) : HostLine.Parse(next, text);
        return true;
    }

    public void Dispose()
    {
    }
}
