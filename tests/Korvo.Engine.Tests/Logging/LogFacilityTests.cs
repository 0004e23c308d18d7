/*
 * Exercises LogFacility and LogChannel from the call that logs to the places an entry ends up: the
 * console writer, the added writers and the collected list. Most tests build a facility with
 * newFacility, log through a channel or directly, and compare GetCollected or the captured console
 * text. The small private classes at the end act as contexts, arguments and writers that count,
 * throw or log again. Console text gathers in two fields, which are new for each test case because
 * xUnit creates the class anew.
 */
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

public class LogFacilityTests
{
    /// <summary>
    /// Takes the place of standard output and, with the field below, standard error, so a test can
    /// tell which of the two a line went to.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private LogFacility newFacility(int capacity = LogFacility.DefaultCollectedCapacity) =>
        new(new ConsoleLogWriter(_out, _err), capacity);

    /// <summary>
    /// Messages go to the output and can be switched off there. Warnings and errors go to the error
    /// stream with their severity spelled out, whatever the switch says. The tags in the text are
    /// gone from the console in each case.
    /// </summary>
    [Theory]
    [InlineData(true, LogSeverity.Message, "[Ads] no fill", "")]
    [InlineData(true, LogSeverity.Warning, "", "[Ads] Warning: no fill")]
    [InlineData(true, LogSeverity.Error, "", "[Ads] Error: no fill")]
    [InlineData(false, LogSeverity.Message, "", "")]
    [InlineData(false, LogSeverity.Warning, "", "[Ads] Warning: no fill")]
    [InlineData(false, LogSeverity.Error, "", "[Ads] Error: no fill")]
    public void ConsoleShowsMessagesOnlyWhenForwardingAndAlwaysWarningsAndErrors(
        bool forward, LogSeverity severity, string expectedOut, string expectedErr)
    {
        var facility = newFacility();
        facility.ForwardMessages = forward;
        var writer = new CapturingLogWriter();
        facility.AddWriter(writer, includeCollected: false);

        facility.Write("Ads", severity, "<b>no</b> <color=#ff0000>fill</color>");

        // TrimEnd takes off the line ending, which differs between platforms.
        Assert.Equal(expectedOut, _out.ToString().TrimEnd());
        Assert.Equal(expectedErr, _err.ToString().TrimEnd());
        // Writers and the collection get every entry, with its rich text intact.
        Assert.Equal("<b>no</b> <color=#ff0000>fill</color>", Assert.Single(writer.Entries).Message);
        Assert.Single(facility.GetCollected());
    }

    [Theory]
    [InlineData(Filters.None, "log warn error")]
    [InlineData(Filters.Logs, "warn error")]
    [InlineData(Filters.Warnings | Filters.Errors, "log")]
    [InlineData(Filters.Logs | Filters.Warnings | Filters.Errors, "")]
    public void ChannelFilterDropsTheSeveritiesWhoseBitIsSet(Filters filter, string expected)
    {
        var facility = newFacility();
        // A set bit suppresses its severity, so Warnings | Errors lets only "log" through, and
        // None lets all three through.
        var channel = new LogChannel(facility, "News") { Filter = filter };
        var context = new Named("Popup");

        channel.Log("log");
        channel.LogWarning("warn");
        channel.LogError("error");
        channel.Log(context, "log");
        channel.LogWarning(context, "warn");
        channel.LogError(context, "error");

        var entries = facility.GetCollected();
        // Joining the messages checks presence and order in one comparison. The two strings
        // separate the overloads without a context from those with one, as both must obey the
        // filter.
        string plain = string.Join(" ", entries.Where(e => e.Context is null).Select(e => e.Message));
        string withContext = string.Join(" ", entries.Where(e => e.Context == "Popup").Select(e => e.Message));
        Assert.Equal(expected, plain);
        Assert.Equal(expected, withContext);
        Assert.All(entries, e => Assert.Equal("News", e.Channel));
    }

    [Fact]
    public void FilteredMessageIsNeitherFormattedNorKept()
    {
        var facility = newFacility();
        var channel = new LogChannel(facility, "Ads") { Filter = Filters.Logs };
        var argument = new CountingArgument();

        channel.Log("value {0}", argument);
        // The argument is the context here as well, so a filtered call must not ask for the
        // context's text either.
        channel.Log(argument, "value {0}", argument);

        Assert.Equal(0, argument.Formatted);
        Assert.Empty(facility.GetCollected());
        Assert.Equal("", _out.ToString() + _err.ToString());
    }

    /// <summary>
    /// Without arguments the message is not treated as a format, so its braces survive. A format
    /// that can't be applied is kept as written, with the arguments appended, so the information
    /// still reaches the log. The 2.5 must keep its point under any culture.
    /// </summary>
    [Theory]
    [InlineData("score {0} of {1}", new object[] { 3, 2.5 }, "score 3 of 2.5")]
    [InlineData("braces {kept} when there are no arguments", new object[0], "braces {kept} when there are no arguments")]
    [InlineData("broken {0", new object[] { 7 }, "broken {0 (arguments: 7)")]
    [InlineData("missing {1}", new object[] { "a" }, "missing {1} (arguments: a)")]
    public void ChannelFormatsInvariantlyAndNeverThrowsOnABadFormat(string message, object[] par, string expected)
    {
        var facility = newFacility();
        new LogChannel(facility, "Ads").LogWarning(message, par);

        Assert.Equal(expected, Assert.Single(facility.GetCollected()).Message);
    }

    [Fact]
    public void ArgumentThatThrowsWhileFormattingIsLoggedByItsTypeName()
    {
        var facility = newFacility();
        // Listing the arguments after a failed format would call the same throwing ToString again,
        // so the type's name takes the place of the value.
        new LogChannel(facility, "Ads").Log("value {0}", new ThrowingArgument());

        Assert.Equal("value {0} (arguments: ThrowingArgument)", Assert.Single(facility.GetCollected()).Message);
    }

    [Fact]
    public void ContextIsNamedByItsNameOrElseItsText()
    {
        var facility = newFacility();
        var channel = new LogChannel(facility, "Buttons");

        channel.Log(new Named("MoveButton"), "clicked");
        channel.Log(42, "clicked");
        channel.Log("clicked {0}", "twice"); // a message with a text argument, not a context

        // Named supplies its Name through INamedObject, while 42 has none and falls back to its
        // text. The third call starts with a string, which binds as the message and leaves the
        // context null.
        Assert.Equal(["MoveButton", "42", null], facility.GetCollected().Select(e => e.Context));
        Assert.Equal("clicked twice", facility.GetCollected()[2].Message);
        // Console lines put the channel first and the context second, each in brackets. Only the
        // first of the three lines is compared.
        Assert.Equal("[Buttons] [MoveButton] clicked", _out.ToString().Split('\n')[0].TrimEnd());
    }

    [Fact]
    public void ChannelEntriesNameTheCallingCodeAndCarryStacksOnlyForWarningsAndErrors()
    {
        var facility = newFacility();
        var channel = new LogChannel(facility, "Ads");

        channel.Log("message");
        channel.LogWarning("warning");
        channel.LogError(new Named("Banner"), "error");

        var entries = facility.GetCollected();
        Assert.All(entries, e =>
        {
            Assert.EndsWith("LogFacilityTests.cs", e.SourceFile);
            Assert.Equal(nameof(ChannelEntriesNameTheCallingCodeAndCarryStacksOnlyForWarningsAndErrors), e.Method);
        });
        // Entries come back in the order they were logged, so index 0 is the plain message and the
        // rest are the warning and the error.
        Assert.Null(entries[0].CallStack);
        foreach (var entry in entries[1..])
        {
            Assert.NotNull(entry.CallStack);
            // The stack starts at the code that logged; the logging classes stay out of it.
            Assert.Contains(nameof(ChannelEntriesNameTheCallingCodeAndCarryStacksOnlyForWarningsAndErrors),
                entry.CallStack.Split('\n')[0]);
            Assert.DoesNotContain("Korvo.Engine.Logging.", entry.CallStack);
        }
    }

    [Fact]
    public void EntriesFromARoutineNameTheRoutine()
    {
        var facility = newFacility();
        var routine = loggingRoutine(new LogChannel(facility, "News"));
        // Calling an iterator runs none of its body, so the loop has to drive it to the end before
        // anything is logged.
        while (routine.MoveNext()) { }

        // The body of an iterator runs in a generated MoveNext method, yet the entry has to carry
        // the name written in the source.
        Assert.Equal(nameof(loggingRoutine), Assert.Single(facility.GetCollected()).Method);
    }

    private static System.Collections.IEnumerator loggingRoutine(LogChannel channel)
    {
        // Yielding first means the log call happens after a resumption, on the second MoveNext.
        yield return null;
        channel.Log("from a routine");
    }

    [Fact]
    public void DirectWriteTakesTheCallerFromTheCompiler()
    {
        var facility = newFacility();
        // A null channel is allowed: the entry keeps it as null, and the console prints the
        // message without a bracketed prefix.
        facility.Write(null, LogSeverity.Message, "general");

        var entry = Assert.Single(facility.GetCollected());
        Assert.Null(entry.Channel);
        Assert.EndsWith("LogFacilityTests.cs", entry.SourceFile);
        Assert.Equal(nameof(DirectWriteTakesTheCallerFromTheCompiler), entry.Method);
        Assert.Equal("general", _out.ToString().TrimEnd());
    }

    [Fact]
    public void EntriesCarrySecondsSinceTheStartAndTheWallClock()
    {
        var start = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
        var clock = new ManualTimeProvider(start);
        var facility = new LogFacility(new ConsoleLogWriter(_out, _err), timeProvider: clock);

        // Moves both readings of the clock at once: Time becomes 2.5 seconds and the wall clock
        // 05:06:09.5.
        clock.Advance(TimeSpan.FromSeconds(2.5));
        facility.Write("Ads", LogSeverity.Message, "later");

        var entry = Assert.Single(facility.GetCollected());
        Assert.Equal(2.5, entry.Time, 6);
        Assert.Equal(start.AddSeconds(2.5), entry.WallClock);
    }

    [Fact]
    public void LateWriterReceivesTheMostRecentCollectedEntriesInOrder()
    {
        // With room for three, five writes leave m3, m4 and m5 in the collection, the oldest
        // having been dropped.
        var facility = newFacility(capacity: 3);
        for (int i = 1; i <= 5; i++) facility.Write("Ads", LogSeverity.Message, "m" + i);

        var late = new CapturingLogWriter();
        var fresh = new CapturingLogWriter();
        facility.AddWriter(late, includeCollected: true);
        facility.AddWriter(fresh, includeCollected: false);
        facility.Write("Ads", LogSeverity.Message, "m6");

        // The late writer is first handed the collected m3 to m5 and then m6 as it is written.
        // That same m6 pushes m3 out of the collection, while the writer's own list keeps it.
        Assert.Equal(["m3", "m4", "m5", "m6"], late.Entries.Select(e => e.Message));
        Assert.Equal(["m6"], fresh.Entries.Select(e => e.Message));
        Assert.Equal(["m4", "m5", "m6"], facility.GetCollected().Select(e => e.Message));
    }

    [Fact]
    public void FailingWriterIsReportedOnceAndDoesNotStopTheOthers()
    {
        var facility = newFacility();
        var after = new CapturingLogWriter();
        // Added before the capturing writer, so the exception would cut that one off if it ended
        // the round.
        facility.AddWriter(new ThrowingWriter(), includeCollected: false);
        facility.AddWriter(after, includeCollected: false);

        facility.Write("Ads", LogSeverity.Message, "one");
        facility.Write("Ads", LogSeverity.Message, "two");

        Assert.Equal(2, after.Entries.Count);
        // Two entries were written, but the error stream must hold a single line, or a full disk
        // would flood the console with one report per entry.
        string report = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("ThrowingWriter failed: disk full", report);
    }

    [Fact]
    public void WriterThatLogsWhileWritingDoesNotRecurse()
    {
        var facility = newFacility();
        var echo = new EchoingWriter(facility);
        facility.AddWriter(echo, includeCollected: false);

        facility.Write("Ads", LogSeverity.Message, "original");

        // The entry logged from inside Write is collected but not handed back to the writer.
        // Otherwise each echo would cause another echo without end.
        Assert.Equal(1, echo.Calls);
        Assert.Equal(["original", "echo of original"], facility.GetCollected().Select(e => e.Message));
    }

    [Fact]
    public void ConcurrentWritesReachTheFileAsWholeLines()
    {
        using var folder = new TempFolder();
        var facility = newFacility();
        facility.ForwardMessages = false;
        // The block closes the file before the lines are read back below.
        using (var file = new StructuredFileLogWriter(folder.File("run.log"), new StructuredFileLogSettings()))
        {
            facility.AddWriter(file, includeCollected: false);
            Parallel.For(0, 8, thread =>
            {
                var channel = new LogChannel(facility, "T" + thread);
                for (int i = 0; i < 200; i++) channel.Log("entry {0}", i);
            });
        }

        var lines = File.ReadAllLines(folder.File("run.log"));
        // Eight threads with 200 entries each make 1600 lines. Two entries mixed into one line
        // would break this count or the pattern below, which describes a complete line with one or
        // more tabs between columns.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\S+ \S+ \d+\.\d{3}\tentry \d+\t+T\d\t+Message\t+LogFacilityTests\.cs\t+\S+$", line));
    }

    private sealed class Named(string name) : INamedObject
    {
        public string Name { get; } = name;
    }

    private sealed class CountingArgument
    {
        /// <summary>
        /// Counts the ToString calls, so zero proves that the text was never asked for.
        /// </summary>
        public int Formatted { get; private set; }
        public override string ToString() => (++Formatted).ToString();
    }

    private sealed class ThrowingArgument
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    private sealed class ThrowingWriter : ILogWriter
    {
        public void Write(LogEntry entry) => throw new IOException("disk full");
    }

    private sealed class EchoingWriter(LogFacility facility) : ILogWriter
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Logs to the facility that is calling it, which is the re-entrant case under test. Calls
        /// shows how often the facility came back.
        /// </summary>
        public void Write(LogEntry entry)
        {
            Calls++;
            facility.Write("Ads", LogSeverity.Message, "echo of " + entry.Message);
        }
    }
}
