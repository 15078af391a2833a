using System.Collections.Concurrent;

namespace Corvane.Desktop.Host;

/// <summary>Lines from standard input (or any reader), read on a background thread as they arrive and handed to the
/// main thread, which takes whatever has come between frames. The end of the input means the host has gone; a last
/// line without its line break was cut off when the host stopped writing, and is marked so.</summary>
public sealed class StandardInputLineSource : IHostLineSource
{
    private readonly ConcurrentQueue<HostLine> lines = new();
    private volatile bool readerDone;

    public StandardInputLineSource(TextReader input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var thread = new Thread(() => ReadAll(input)) { IsBackground = true, Name = "host standard input" };
        thread.Start();
    }

    public string Origin => "stdin";

    public string BaseFolder => Directory.GetCurrentDirectory();

    public bool AtEnd => readerDone && lines.IsEmpty;

    public bool EndUnloadsView => true;

    public bool TryRead(out HostLine line) => lines.TryDequeue(out line);

    private void ReadAll(TextReader input)
    {
        try
        {
            var reader = new HostLineReader(input);
            while (reader.Read() is { } line) lines.Enqueue(line);
        }
        catch (IOException)
        {
            // The host closed its end: no more lines.
        }
        finally
        {
            readerDone = true;
        }
    }

    public void Dispose()
    {
    }
}
