namespace Corvane.Engine;

/// <summary>The engine log. The static methods write to the current world's log; every entry is kept in
/// <see cref="Entries"/> (tests read it) and echoed to standard error when <see cref="EchoToStandardError"/> is set.</summary>
public sealed class EngineLog
{
    private static readonly EngineLog Detached = new();
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    /// <summary>Raised after an entry is added.</summary>
    public event Action<LogEntry>? EntryAdded;

    /// <summary>Entries kept (up to a quarter more before trimming); older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10000;

    public bool EchoToStandardError { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate) return entries.ToArray();
        }
    }

    private static EngineLog Target => World.CurrentOrNull?.Log ?? Detached;

    public static void Log(string text) => Target.Add(LogLevel.Info, text);
    public static void Warning(string text) => Target.Add(LogLevel.Warning, text);
    public static void Error(string text) => Target.Add(LogLevel.Error, text);
    public static void Exception(Exception exception) => Target.Add(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message, exception);

    public void Add(LogLevel level, string text, Exception? exception = null)
    {
        var entry = new LogEntry(level, text, exception);
        lock (gate)
        {
            entries.Add(entry);
            // Trimmed in chunks of a quarter, so a log at its cap does not shift every entry on each line.
            if (entries.Count > Capacity + Capacity / 4) entries.RemoveRange(0, entries.Count - Capacity);
        }
        if (EchoToStandardError)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? text : level + ": " + (exception?.ToString() ?? text));
        }
        EntryAdded?.Invoke(entry);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>True when an entry of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate) return entries.Exists(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));
    }
}
