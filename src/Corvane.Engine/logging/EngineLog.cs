using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Logging;

/// <summary>The engine log. The static methods write to the current world's log; every entry is kept in
/// <see cref="Entries"/> (tests read it) and echoed to standard error when <see cref="EchoToStandardError"/> is set.
/// Warnings and errors written inside a <see cref="Context"/> scope start with what the scopes name (the host line,
/// the floor being drawn, ...), outermost first: "demo.script:12: floor 2: ...". An exception that bad input causes
/// (<see cref="IsInputError"/>) is written as its message alone, without its type or stack trace, which only a
/// <see cref="Verbose"/> log echoes.</summary>
public sealed class EngineLog
{
    private static readonly EngineLog Detached = new();
    [ThreadStatic] private static List<string>? contexts;
    [ThreadStatic] private static int muted;
    [ThreadStatic] private static List<LogEntry>? held;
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
    public static void Exception(Exception exception) =>
        Target.Add(LogLevel.Exception, IsInputError(exception) ? exception.Message : exception.GetType().Name + ": " + exception.Message, exception);

    /// <summary>Echo the stack trace of every exception, also of those that bad input causes.</summary>
    public static bool Verbose { get; set; }

    /// <summary>An exception the engine and the view throw for input they cannot use (a point on a floor the venue
    /// lacks, a scale of 0, text that does not read): its message says what is wrong, and its type and stack trace
    /// mean nothing to whoever sent the input. Faults of the program itself are not input errors.</summary>
    public static bool IsInputError(Exception exception) => exception is
        (ArgumentException and not ArgumentNullException) or InvalidOperationException or FormatException or OverflowException
        && exception is not (ObjectDisposedException or NotSupportedException);

    /// <summary>Until the returned scope is disposed, warnings and errors on this thread start with
    /// <paramref name="what"/> (after the contexts already open).</summary>
    public static ContextScope Context(string what)
    {
        (contexts ??= []).Add(what);
        return new ContextScope(contexts.Count);
    }

    /// <summary>Closes a <see cref="Context"/> (and any opened inside it and left open).</summary>
    public readonly struct ContextScope : IDisposable
    {
        private readonly int depth;

        internal ContextScope(int depth) => this.depth = depth;

        public void Dispose()
        {
            if (depth > 0 && contexts is { } open && open.Count >= depth) open.RemoveRange(depth - 1, open.Count - depth + 1);
        }
    }

    /// <summary>Until the returned scope is disposed, warnings on this thread are dropped: for work that repeats
    /// other work whose warnings were already written (errors and exceptions still go through).</summary>
    public static MutedScope Muted()
    {
        muted++;
        return new MutedScope(true);
    }

    /// <summary>Ends a <see cref="Muted"/> scope.</summary>
    public readonly struct MutedScope : IDisposable
    {
        private readonly bool open;

        internal MutedScope(bool open) => this.open = open;

        public void Dispose()
        {
            if (open && muted > 0) muted--;
        }
    }

    /// <summary>Runs <paramref name="work"/> with what it logs on this thread held back instead of written, and
    /// returns its result with the held entries: for work on a worker thread whose entries the main thread then
    /// writes with <see cref="Write"/>, in the order the work was given out and inside the contexts it belongs
    /// to, so that the log reads as if the work had run there.</summary>
    public static (T Result, List<LogEntry> Entries) Holding<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        List<LogEntry>? outer = held;
        var entries = new List<LogEntry>();
        held = entries;
        try
        {
            return (work(), entries);
        }
        finally
        {
            held = outer;
        }
    }

    /// <summary>Writes entries that <see cref="Holding"/> held back, in order, as if logged here and now.</summary>
    public static void Write(IEnumerable<LogEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (LogEntry entry in entries) Target.Add(entry.Level, entry.Text, entry.Exception);
    }

    private static string WithContext(string text) =>
        contexts is { Count: > 0 } open ? string.Join(": ", open) + ": " + text : text;

    public void Add(LogLevel level, string text, Exception? exception = null)
    {
        if (held is { } holding)
        {
            holding.Add(new LogEntry(level, text, exception));
            return;
        }
        if (level == LogLevel.Warning && muted > 0) return;
        if (level != LogLevel.Info) text = WithContext(text);
        var entry = new LogEntry(level, text, exception);
        lock (gate)
        {
            entries.Add(entry);
            // Trimmed in chunks of a quarter, so a log at its cap does not shift every entry on each line.
            if (entries.Count > Capacity + Capacity / 4) entries.RemoveRange(0, entries.Count - Capacity);
        }
        if (EchoToStandardError)
        {
            Console.Error.WriteLine(Echo(level, text, exception));
        }
        EntryAdded?.Invoke(entry);
    }

    // An input error reads as an error; a fault of the program keeps its stack trace, which says where to look.
    private static string Echo(LogLevel level, string text, Exception? exception)
    {
        if (level == LogLevel.Info) return text;
        if (exception is null) return level + ": " + text;
        if (Verbose) return level + ": " + text + Environment.NewLine + exception;
        return IsInputError(exception) ? "Error: " + text : level + ": " + text + Environment.NewLine + exception.StackTrace;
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
