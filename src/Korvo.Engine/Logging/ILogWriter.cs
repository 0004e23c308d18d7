namespace Korvo.Engine.Logging;

/// <summary>
/// A destination of log entries. The facility calls it under its own lock, one entry at a time;
/// an exception thrown here is caught by the facility.
/// </summary>
public interface ILogWriter
{
    void Write(LogEntry entry);
}
