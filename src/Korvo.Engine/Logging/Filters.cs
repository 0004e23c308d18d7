namespace Korvo.Engine.Logging;

/// <summary>Severities a channel drops: a message whose bit is set is not logged at all.</summary>
[Flags]
public enum Filters
{
    None = 0,
    Logs = 1,
    Warnings = 2,
    Errors = 4,
}
