/*
 * Grades this namespace's LogEntry records, which are distinct types from those in
 * Corvane.Engine.Logging.
 */
namespace Corvane.Engine.Log;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
