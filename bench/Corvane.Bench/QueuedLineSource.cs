using Corvane.Desktop.Host;

namespace Corvane.Bench;

/// <summary>Host lines handed over as a source's reader hands them: whole and split into command and argument.</summary>
public sealed class QueuedLineSource : IHostLineSource
{
    private readonly Queue<HostLine> lines = new();
    private int number;

    public string Origin => "bench";
    public string BaseFolder => Directory.GetCurrentDirectory();
    public bool AtEnd => lines.Count == 0;

    public void Add(string text) => Add(HostLine.Parse(0, text));

    public void Add(HostLine line) => lines.Enqueue(line with { Number = ++number });

    public bool TryRead(out HostLine line) => lines.TryDequeue(out line);

    public void Dispose()
    {
    }
}
