namespace Corvane.VecGeom.Diagnostics;

/// <summary>Where the library's debug dumps and traces go. The library knows no engine, so it writes
/// to this sink; a host that wants the text (for example the engine log) hooks it up. With no sink
/// set, every dump and trace is dropped.</summary>
public static class LibraryLog
{
    /// <summary>Receives one log entry per call. Empty by default.</summary>
    public static Action<string>? Trace;

    /// <summary>Hands one entry to the sink, when there is one.</summary>
    public static void Write(string text) => Trace?.Invoke(text);
}
