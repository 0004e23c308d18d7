namespace Korvo.Engine.Logging;

/// <summary>One logged message as the facility keeps it and hands it to its writers.</summary>
/// <param name="Time">Seconds since the facility started.</param>
/// <param name="WallClock">Local date and time of the entry.</param>
/// <param name="Channel">The channel's name; null for the general log.</param>
/// <param name="Message">The formatted text, rich-text tags included.</param>
/// <param name="Context">The name of the object the message is about, if one was given.</param>
/// <param name="SourceFile">Full path of the source file that logged it (may be empty when unknown).</param>
/// <param name="Method">The member that logged it.</param>
/// <param name="CallStack">The call stack, for warnings and errors only.</param>
public sealed record LogEntry(
    double Time,
    DateTimeOffset WallClock,
    string? Channel,
    LogSeverity Severity,
    string Message,
    string? Context,
    string SourceFile,
    string Method,
    string? CallStack);
