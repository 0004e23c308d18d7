/*
 * Decides an entry's console stream, line prefix and call stack capture.
 */
namespace Korvo.Engine.Logging;

public enum LogSeverity
{
    Message,
    Warning,
    Error,
}
