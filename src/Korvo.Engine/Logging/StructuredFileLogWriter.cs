using System.Globalization;
using System.Text;

namespace Korvo.Engine.Logging;

/// <summary>
/// Writes entries to a text file as tab-aligned columns: time, message, channel, severity, source file,
/// method. Further lines of a message and the call stack follow on lines indented by a tab. Every entry
/// is flushed at once, so that a crash loses nothing that was logged before it.
/// </summary>
public sealed class StructuredFileLogWriter : ILogWriter, IDisposable
{
    private readonly StructuredFileLogSettings _settings;
    private readonly Lock _lock = new();
    private readonly StringBuilder _line = new();
    private StreamWriter? _writer;

    /// <summary>Opens (creates or replaces, as the settings say) the file; throws when it cannot be opened.</summary>
    public StructuredFileLogWriter(string path, StructuredFileLogSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.TabSize < 1) throw new ArgumentOutOfRangeException(nameof(settings), "The tab size must be at least 1.");
        FullPath = System.IO.Path.GetFullPath(path);
        _settings = settings;
        string? folder = System.IO.Path.GetDirectoryName(FullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        PreviousPath = System.IO.Path.Combine(folder ?? "",
            System.IO.Path.GetFileNameWithoutExtension(FullPath) + ".1" + System.IO.Path.GetExtension(FullPath));
        _writer = open(settings.OverwriteExisting ? FileMode.Create : FileMode.Append);
    }

    public string FullPath { get; }

    /// <summary>Where a file that reached <see cref="StructuredFileLogSettings.MaxFileBytes"/> is kept.</summary>
    public string PreviousPath { get; }

    private StreamWriter open(FileMode mode) =>
        new(new FileStream(FullPath, mode, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };

    /// <summary>The full file becomes the previous one and a new one begins; if the move fails the file starts empty.</summary>
    private void startAnew()
    {
        _writer!.Dispose();
        _writer = null;
        try
        {
            File.Move(FullPath, PreviousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cap matters more than the old lines: the new file replaces the full one.
        }
        try
        {
            _writer = open(FileMode.Create);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere left to write: later entries are dropped, the console still shows them.
        }
    }

    public void Write(LogEntry entry)
    {
        lock (_lock)
        {
            if (_writer is null) return; // closed: late entries are dropped
            _line.Clear();
            appendEntry(entry);
            _writer.Write(_line);
            _writer.Flush();
            if (_settings.MaxFileBytes is { } cap && _writer.BaseStream.Position >= cap) startAnew();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            var writer = _writer;
            _writer = null;
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // The last flush failed; there is nobody left to tell.
            }
        }
    }

    private void appendEntry(LogEntry entry)
    {
        var s = _settings;
        var (firstLine, moreLines) = splitFirstLine(RichTextTags.Strip(entry.Message));
        string message = entry.Context is null ? firstLine : "[" + entry.Context + "] " + firstLine;

        appendColumn(FormatTime(entry), s.TimeWidth);
        appendColumn(message, s.MessageWidth);
        appendColumn(entry.Channel ?? "", s.ChannelWidth);
        appendColumn(entry.Severity.ToString(), s.SeverityWidth);
        appendColumn(fileName(entry.SourceFile), s.SourceFileWidth);
        // The last column needs no padding: nothing follows it.
        _line.Append(columnText(entry.Method)).Append('\n');

        appendIndented(moreLines);
        bool withStack = entry.Severity switch
        {
            LogSeverity.Warning => s.CallStackForWarnings,
            LogSeverity.Error => s.CallStackForErrors,
            _ => false,
        };
        if (withStack) appendIndented(entry.CallStack);
    }

    /// <summary>The time column: local wall-clock time and seconds since the facility started.</summary>
    public static string FormatTime(LogEntry entry) =>
        entry.WallClock.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " +
        entry.Time.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>Pads with tabs to the column's width in tab stops; a longer text gets one tab.</summary>
    private void appendColumn(string text, int widthInTabs)
    {
        text = columnText(text);
        _line.Append(text);
        int tabSize = _settings.TabSize;
        int tabs = text.Length < widthInTabs * tabSize ? widthInTabs - text.Length / tabSize : 1;
        _line.Append('\t', tabs);
    }

    private void appendIndented(string? lines)
    {
        if (string.IsNullOrEmpty(lines)) return;
        foreach (var raw in lines.Split('\n'))
        {
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0) continue;
            _line.Append('\t').Append(line).Append('\n');
        }
    }

    // Tabs separate the columns and a line ends the entry, so neither may appear inside a column.
    private static string columnText(string text) =>
        text.AsSpan().IndexOfAny('\t', '\r') < 0 ? text : text.Replace('\t', ' ').Replace("\r", "");

    private static (string First, string? Others) splitFirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? (text, null) : (text[..end], text[(end + 1)..]);
    }

    private static string fileName(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
