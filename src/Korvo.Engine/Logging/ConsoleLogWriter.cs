namespace Korvo.Engine.Logging;

/// <summary>
/// Writes entries as one plain line each: messages to the standard output, warnings and errors to the
/// standard error. Rich-text tags are removed (a terminal or a redirected file cannot show them).
/// </summary>
public sealed class ConsoleLogWriter : ILogWriter
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>The process's console, looked up at every write so that a redirection made later is followed.</summary>
    public ConsoleLogWriter()
    {
    }

    public ConsoleLogWriter(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public TextWriter Output => _out ?? Console.Out;
    public TextWriter Error => _error ?? Console.Error;

    public void Write(LogEntry entry)
    {
        var target = entry.Severity == LogSeverity.Message ? Output : Error;
        target.WriteLine(Format(entry));
        target.Flush();
    }

    /// <summary>The console line of an entry, e.g. "[Ads] Warning: no fill".</summary>
    public static string Format(LogEntry entry)
    {
        string channel = entry.Channel is null ? "" : "[" + entry.Channel + "] ";
        string context = entry.Context is null ? "" : "[" + entry.Context + "] ";
        string severity = entry.Severity switch
        {
            LogSeverity.Warning => "Warning: ",
            LogSeverity.Error => "Error: ",
            _ => "",
        };
        return channel + severity + context + RichTextTags.Strip(entry.Message);
    }
}
