/*
 * Checks where log messages go with and without the marker file in the data folder, and how they
 * look on the console, in the log file and in a writer. The log's state is static and is set up at
 * first use, so a test calls install before it logs, and Dispose resets the log afterwards.
 * Console output is read from the capture; the log file is read while the log still has it open.
 */
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Logging;
using Korvo.Engine.Platform;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

public class TarselLogTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ConsoleCapture _console = new();

    public void Dispose()
    {
        TarselLog.Reset(); // closes the log file before its folder goes
        _console.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Prepares the runtime but does not touch the log itself, which sets itself up at its first
    /// use. The marker is therefore written before any message; its presence counts, as its content
    /// is empty.
    /// </summary>
    private void install(string productName = "Korvo", bool marker = false)
    {
        if (marker) File.WriteAllText(_data.File(TarselLog.LOG_ENABLED_FILE), "");
        AppRuntime.Install(new MemoryPreferences(), new ApplicationFacts(productName, "1.0", _data.Path, _data.File("cache")));
    }

    /// <summary>
    /// The channels that share one filter. EditorOnly is left out because its filter differs when
    /// there is no marker, and tests add it where it should match.
    /// </summary>
    private static IEnumerable<LogChannel> appChannels() =>
        [TarselLog.FB, TarselLog.Ads, TarselLog.News, TarselLog.Buttons, TarselLog.Analytics, TarselLog.Performance];

    [Fact]
    public void WithoutTheMarkerAPlainAdsMessageProducesNoOutputWhileAWarningDoes()
    {
        install();

        TarselLog.Ads.Log("banner loaded");
        // Joining both streams lets one comparison prove that neither received anything.
        Assert.Equal("", _console.Out + _console.Error);
        Assert.Empty(TarselLog.Facility.GetCollected());

        TarselLog.Ads.LogWarning("no fill for {0}", "banner");
        Assert.Equal("", _console.Out);
        Assert.Equal("[Ads] Warning: no fill for banner", _console.Error.TrimEnd());
        // The folder stays empty even after a warning was written, so without the marker no log
        // file is created.
        Assert.Empty(Directory.GetFiles(_data.Path));
        Assert.Null(TarselLog.LogFileFullPath);
    }

    [Fact]
    public void WithoutTheMarkerOnlyTheEditorChannelKeepsItsMessages()
    {
        install();

        Assert.Equal(["Firebase", "Ads", "News", "Buttons", "Analytics", "Performance"], appChannels().Select(c => c.ChannelName));
        // A filter names what is held back: Filters.Logs drops plain messages and lets warnings
        // through, while Filters.None drops nothing.
        Assert.All(appChannels(), c => Assert.Equal(Filters.Logs, c.Filter));
        Assert.Equal("Editor", TarselLog.EditorOnly.ChannelName);
        Assert.Equal(Filters.None, TarselLog.EditorOnly.Filter);

        // The editor's message passes its filter but is only collected, because forwarding is off
        // without the marker.
        TarselLog.EditorOnly.Log("inspector note");
        Assert.Equal("inspector note", Assert.Single(TarselLog.Facility.GetCollected()).Message);
        Assert.False(TarselLog.Facility.ForwardMessages);
    }

    [Theory]
    [InlineData("Korvo", "Korvo.log")]
    [InlineData("Korvo Trainer", "Korvo_Trainer.log")]
    public void WithTheMarkerEverythingGoesToAFileNamedAfterTheProduct(string productName, string fileName)
    {
        install(productName, marker: true);

        TarselLog.Ads.Log("banner <b>loaded</b>");
        TarselLog.LogError("general failure");

        // The file name comes from the product name with the space replaced: "Korvo Trainer" gives
        // Korvo_Trainer.log.
        string path = _data.File(fileName);
        Assert.Equal(path, TarselLog.LogFileFullPath);
        Assert.All(appChannels().Append(TarselLog.EditorOnly), c => Assert.Equal(Filters.None, c.Filter));
        // The markup tags are gone from the output, and the channel stands in front. The error
        // below was logged without a channel, so its line starts with the severity.
        Assert.Equal("[Ads] banner loaded", _console.Out.TrimEnd());
        Assert.Equal("Error: general failure", _console.Error.TrimEnd());

        var lines = readShared(path);
        // Cuts the line at its first tab only and leaves that first column unchecked; the rest
        // must begin with the message, again without its tags.
        Assert.StartsWith("banner loaded\t", lines[0].Split('\t', 2)[1]);
        // The columns are separated by tabs, and unused ones stay empty: fourteen tabs in a row
        // stand between the source file and the method. A column added or removed changes this
        // count.
        Assert.EndsWith("\tAds\t\tMessage\t\tTarselLogTests.cs" + new string('\t', 14) +
            nameof(WithTheMarkerEverythingGoesToAFileNamedAfterTheProduct), lines[0]);
        Assert.Contains("\tgeneral failure\t", lines[1]);
        // The error's call stack follows on indented lines, starting at the code that logged.
        Assert.StartsWith("\tat Korvo.Tests.Core.TarselLogTests." + nameof(WithTheMarkerEverythingGoesToAFileNamedAfterTheProduct), lines[2]);
    }

    [Fact]
    public void TheLogFileIsReplacedAtEveryStart()
    {
        install(marker: true);
        TarselLog.News.Log("first run");
        string path = TarselLog.LogFileFullPath!;

        // Closes the file and forgets the set-up, so the next message sets the log up again from
        // the same folder and marker, as a new start would.
        TarselLog.Reset();
        TarselLog.News.Log("second run");

        var lines = readShared(path);
        // A single line proves that the file was replaced: had it been appended to, "first run"
        // would come before it.
        Assert.Single(lines);
        Assert.Contains("\tsecond run\t", lines[0]);
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsReportedAndLoggingGoesOn()
    {
        Directory.CreateDirectory(_data.File("Korvo.log")); // a folder where the file should be
        install(marker: true);

        TarselLog.Ads.Log("still shown");

        // Only the start is compared, so the text that follows the path is left open.
        Assert.StartsWith("Error: Could not open the log file " + _data.File("Korvo.log"), _console.Error);
        Assert.Equal("[Ads] still shown", _console.Out.TrimEnd());
    }

    [Fact]
    public void WithoutTheRuntimeInstalledLoggingStillWorksWithFullLoggingOff()
    {
        // Logs without calling install first, so the set-up has to manage without any application
        // facts.
        TarselLog.Ads.Log("dropped");
        TarselLog.LogWarning("[Singleton] Instance 'Menu' already destroyed on application quit. Won't create again - returning null.");

        Assert.Equal("", _console.Out);
        Assert.Equal("Warning: [Singleton] Instance 'Menu' already destroyed on application quit. Won't create again - returning null.",
            _console.Error.TrimEnd());
        Assert.Null(TarselLog.LogFileFullPath);
    }

    /// <summary>
    /// The context's name holds a placeholder of its own, which must come out untouched: "loaded
    /// {0} of {{x}}" with 3 becomes "loaded 3 of {x}", and "[Splash {1}]" is put in front as it
    /// stands. Were the name part of the format, {1} would ask for a second argument that was not
    /// given.
    /// </summary>
    [Theory]
    [InlineData(0, "[Splash {1}] loaded 3 of {x}")]
    [InlineData(1, "[SceneThing] loaded 3 of {x}")]
    [InlineData(2, "[Splash {1}] loaded 3 of {x}")]
    public void ContextFormsPutTheNameOrForWarningsTheTypeNameFirst(int severity, string expected)
    {
        install();
        var writer = new CapturingWriter();
        // Entries collected earlier are not passed on to this writer, so it holds just the one
        // logged below.
        TarselLog.Facility.AddWriter(writer, includeCollected: false);
        var context = new SceneThing("Splash {1}");

        switch (severity)
        {
            case 0: TarselLog.Log(context, "loaded {0} of {{x}}", 3); break;
            case 1: TarselLog.LogWarning(context, "loaded {0} of {{x}}", 3); break;
            default: TarselLog.LogError(context, "loaded {0} of {{x}}", 3); break;
        }

        var entry = Assert.Single(writer.Entries);
        Assert.Equal(expected, entry.Message);
        Assert.Null(entry.Channel);
        // The entry must name the test as the caller, not the logging method it went through.
        Assert.Equal(nameof(ContextFormsPutTheNameOrForWarningsTheTypeNameFirst), entry.Method);
    }

    [Fact]
    public void SetUpHappensOnceForAllThreads()
    {
        install();
        var facilities = new LogFacility[16];
        // Sixteen reads compete for the first use. Each stores its result in its own slot, so the
        // array needs no lock.
        Parallel.For(0, facilities.Length, i => facilities[i] = TarselLog.Facility);

        Assert.All(facilities, f => Assert.Same(facilities[0], f));
    }

    private static string[] readShared(string path)
    {
        // The log still has the file open for writing, so the reader has to permit that; asking
        // for read sharing alone could make the open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The last newline is removed before splitting, or the array would end in an empty line
        // and the count of lines would be one too high.
        return new StreamReader(stream).ReadToEnd().TrimEnd('\n').Split('\n');
    }

    /// <summary>
    /// Its type name and its Name differ, so a test can see which of the two was put before the
    /// message.
    /// </summary>
    private sealed class SceneThing(string name) : INamedObject
    {
        public string Name { get; } = name;
    }

    private sealed class CapturingWriter : ILogWriter
    {
        public List<LogEntry> Entries { get; } = [];
        public void Write(LogEntry entry) => Entries.Add(entry);
    }
}
