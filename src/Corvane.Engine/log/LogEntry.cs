namespace Corvane.Engine.Log;

/// <summary>One line of the engine log.</summary>
public sealed record LogEntry(LogLevel Level, string Text, Exception? Exception = null);
