namespace Korvo.Engine.Logging;

/// <summary>Layout of a structured log file: tab-separated columns, each at least so many tab stops wide.</summary>
public sealed record StructuredFileLogSettings
{
    public int TabSize { get; init; } = 8;
    public int TimeWidth { get; init; } = 4;
    public int MessageWidth { get; init; } = 24;
    public int ChannelWidth { get; init; } = 2;
    public int SeverityWidth { get; init; } = 2;
    public int SourceFileWidth { get; init; } = 16;
    public int MethodWidth { get; init; } = 24;

    /// <summary>Whether the call stack of a warning follows its line (plain messages carry none).</summary>
    public bool CallStackForWarnings { get; init; } = true;
    public bool CallStackForErrors { get; init; } = true;

    /// <summary>
    /// Size at which the file starts anew, the full one kept as the previous file ("Korvo.1.log" beside
    /// "Korvo.log"), replacing an older one; null for no cap.
    /// </summary>
    public long? MaxFileBytes { get; init; }

    /// <summary>Replace an existing file (otherwise new lines are appended to it).</summary>
    public bool OverwriteExisting { get; init; } = true;
}
