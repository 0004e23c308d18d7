/*
 * Checks the text StructuredFileLogWriter puts on disk: column padding, continuation lines, call
 * stacks, and how files are opened, appended to and rolled over. Most tests build entries with the
 * entry helper, pass them through writeAndRead and compare the resulting lines exactly. The others
 * open a writer themselves, because they look at the file while it is open, after disposal or
 * under another path. Files go into a temporary folder that belongs to one test case and is
 * disposed with it.
 */
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

public class StructuredFileLogWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private static readonly DateTimeOffset _wallClock = new(2025, 3, 4, 5, 6, 7, 89, TimeSpan.Zero);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The defaults fix each column, so a test names only what it varies. The time 12.3456 shows up
    /// in the file rounded to 12.346.
    /// </summary>
    private static LogEntry entry(string message, string? channel = "Ads", LogSeverity severity = LogSeverity.Message,
        string? context = null, string sourceFile = "/src/Korvo/ads/AdController.cs", string method = "Show",
        string? callStack = null) =>
        new(12.3456, _wallClock, channel, severity, message, context, sourceFile, method, callStack);

    private string[] writeAndRead(StructuredFileLogSettings settings, params LogEntry[] entries)
    {
        string path = _folder.File("Korvo.log");
        // The writer is disposed before the file is read, so the text is complete.
        using (var writer = new StructuredFileLogWriter(path, settings))
            foreach (var e in entries) writer.Write(e);
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        // Drops the final newline, asserted just above, since Split would otherwise return an
        // empty last line.
        return text[..^1].Split('\n');
    }

    private static string tabs(int count) => new('\t', count);

    [Fact]
    public void DefaultColumnsArePaddedToTheirWidthInTabStops()
    {
        // The expected counts follow from stops of 8 characters: a column gets its width in stops
        // less the whole stops its text fills. The 30 characters of time fill 3 of 4 and get 1
        // tab, and the 15 of the file name fill 1 of 16 and get 15.
        var line = Assert.Single(writeAndRead(new StructuredFileLogSettings(), entry("No fill", severity: LogSeverity.Error)));

        // Time 30 characters of 4 stops, message 7 of 24, channel 3 of 2, severity 5 of 2, file 15 of 16.
        Assert.Equal("2025-03-04 05:06:07.089 12.346" + tabs(1) + "No fill" + tabs(24) + "Ads" + tabs(2) +
            "Error" + tabs(2) + "AdController.cs" + tabs(15) + "Show", line);
    }

    [Fact]
    public void ColumnAtOrBeyondItsWidthGetsOneTab()
    {
        var settings = new StructuredFileLogSettings
        {
            TabSize = 4, TimeWidth = 9, MessageWidth = 3, ChannelWidth = 1, SeverityWidth = 3, SourceFileWidth = 2,
        };
        // With stops of 4, the time fills 7 of 9 and gets 2 tabs. A column that is already full
        // still gets one, or its text would run into the next. The path is cut to its file name at
        // backslashes too.
        var line = Assert.Single(writeAndRead(settings,
            entry("Hi", channel: "Analytics", severity: LogSeverity.Warning, sourceFile: @"C:\src\Menus.cs", method: "Start")));

        // Channel (9 > 4) and file (8 = 8) overflow; the others are padded.
        Assert.Equal("2025-03-04 05:06:07.089 12.346" + tabs(2) + "Hi" + tabs(3) + "Analytics" + tabs(1) +
            "Warning" + tabs(2) + "Menus.cs" + tabs(1) + "Start", line);
    }

    [Fact]
    public void ContextRichTextTabsAndFurtherLinesKeepTheColumnsIntact()
    {
        // The tab inside the message must become a space, or it would read as a column break.
        // Further lines follow the complete row, each behind one tab and without its carriage
        // return.
        var lines = writeAndRead(new StructuredFileLogSettings { MessageWidth = 1 },
            entry("<b>Triggering</b>\tthe\nfirst <i>listener</i>\r\nsecond", context: "Menu", channel: null));

        // The general log has an empty channel column.
        Assert.Equal(["2025-03-04 05:06:07.089 12.346" + tabs(1) + "[Menu] Triggering the" + tabs(1) + tabs(2) +
            "Message" + tabs(2) + "AdController.cs" + tabs(15) + "Show", "\tfirst listener", "\tsecond"], lines);
    }

    [Theory]
    [InlineData(LogSeverity.Message, true, true, false)]
    [InlineData(LogSeverity.Warning, true, true, true)]
    [InlineData(LogSeverity.Warning, false, true, false)]
    [InlineData(LogSeverity.Error, true, true, true)]
    [InlineData(LogSeverity.Error, true, false, false)]
    public void CallStackFollowsTheEntryIndentedWhenItsSeverityAsksForIt(
        LogSeverity severity, bool forWarnings, bool forErrors, bool expected)
    {
        var settings = new StructuredFileLogSettings { CallStackForWarnings = forWarnings, CallStackForErrors = forErrors };
        // The stack is supplied in each case, so its absence comes from the severity and settings.
        // The second entry shows that normal rows resume after it.
        var lines = writeAndRead(settings,
            entry("failed", severity: severity, callStack: "   at Korvo.Ads.Show() in /src/Ads.cs:line 3\n   at Korvo.Menu.Start()"),
            entry("next"));

        string[] stack = ["\tat Korvo.Ads.Show() in /src/Ads.cs:line 3", "\tat Korvo.Menu.Start()"];
        // The range leaves out the first entry's row and the last one's, so what remains is the
        // stack, with each line's leading spaces replaced by a tab.
        Assert.Equal(expected ? stack : [], lines[1..^1]);
        Assert.StartsWith("2025-03-04", lines[^1]);
    }

    [Theory]
    [InlineData(true, new[] { "second" })]
    [InlineData(false, new[] { "first", "second" })]
    public void ExistingFileIsReplacedOrAppendedTo(bool overwrite, string[] expected)
    {
        var settings = new StructuredFileLogSettings { OverwriteExisting = overwrite };
        writeAndRead(settings, entry("first"));
        var lines = writeAndRead(settings, entry("second"));

        // The time fills its column up to a single tab, so field 1 is the message.
        Assert.Equal(expected, lines.Select(l => l.Split('\t')[1]));
    }

    [Fact]
    public void EachEntryIsOnDiskBeforeTheWriterCloses()
    {
        string path = _folder.File("live.log");
        using var writer = new StructuredFileLogWriter(path, new StructuredFileLogSettings());
        writer.Write(entry("kept"));

        // The writer still has the file open for writing, so the reader has to share write access
        // or the open can fail.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("\tkept\t", new StreamReader(reader).ReadToEnd());
    }

    [Fact]
    public void WritesAfterDisposeAreDropped()
    {
        string path = _folder.File("closed.log");
        var writer = new StructuredFileLogWriter(path, new StructuredFileLogSettings());
        writer.Dispose();

        writer.Write(entry("late"));
        // A second Dispose must be harmless as well.
        writer.Dispose();

        Assert.Equal("", File.ReadAllText(path));
    }

    [Fact]
    public void MissingFolderIsCreated()
    {
        string path = Path.Combine(_folder.Path, "deeper", "Korvo.log");
        using (var writer = new StructuredFileLogWriter(path, new StructuredFileLogSettings()))
            writer.Write(entry("here"));

        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void AFileAtItsSizeCapStartsAnewAndKeepsOnePreviousFile()
    {
        string path = _folder.File("Korvo.log");
        var settings = new StructuredFileLogSettings { MaxFileBytes = 2000 };
        using (var writer = new StructuredFileLogWriter(path, settings))
            for (var i = 0; i < 200; i++) writer.Write(entry($"entry {i:000}"));

        var current = File.ReadAllText(path);
        var previous = File.ReadAllText(previousOf(path));
        // The entry that reaches the cap is still written whole, so a file may exceed 2000 bytes
        // by up to one line, for which 200 is ample.
        Assert.InRange(new FileInfo(path).Length, 1, 2000 + 200);
        Assert.InRange(new FileInfo(previousOf(path)).Length, 2000, 2000 + 200);
        Assert.Contains("entry 199", current);
        // Only the newest full file before the current one is kept.
        var firstKept = int.Parse(previous.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1][6..], System.Globalization.CultureInfo.InvariantCulture);
        // A line here takes about 112 bytes, so a file is full after 18 entries. After 200 entries
        // the current file holds 198 and 199 and the previous one starts at 180. A start near 0
        // would mean that the first full file was kept and not the newest.
        Assert.True(firstKept > 100, $"the previous file starts at entry {firstKept}");
        Assert.Equal(["Korvo.1.log", "Korvo.log"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private static string previousOf(string path) => Path.Combine(Path.GetDirectoryName(path)!, "Korvo.1.log");
}
