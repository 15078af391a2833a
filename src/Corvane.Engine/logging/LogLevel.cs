/*
 * Steers EngineLog.Add: Info gets no context prefix, and only Warning is dropped while muted.
 */
namespace Corvane.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
