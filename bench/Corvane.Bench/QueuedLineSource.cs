using Corvane.Desktop.Host;

namespace Corvane.Bench;

/// <summary>Host lines handed over whole, as a host that has received them would.</summary>
public sealed class QueuedLineSource : IHostLineSource
{
    private readonly Queue<HostLine> lines = new();
    private int number;

    public string Origin => "bench";
    public string BaseFolder => Directory.GetCurrentDirectory();
    public bool AtEnd => lines.Count == 0;

    public void Add(string text) => lines.Enqueue(new HostLine(++number, text, false));

    public bool TryRead(out HostLine line) => lines.TryDequeue(out line);

    public void Dispose()
    {
    }
}
