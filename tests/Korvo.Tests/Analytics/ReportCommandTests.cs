/*
 * Runs the analytics command through Program.Main inside the test process and checks the exit code
 * and the captured console text. Each test has a new data folder, which holds no store unless the
 * test makes one. The report test records its own events with a clock moved by hand, so the dates
 * in the output are known beforehand.
 */
using Korvo.Tests.Support;
using TarselAnalytics.Store;

namespace Korvo.Tests.Analytics;

/// <summary>"Korvo analytics" prints what this machine recorded.</summary>
public sealed class ReportCommandTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private (int Exit, string Out, string Error) run(params string[] args)
    {
        using var console = new ConsoleCapture();
        var exit = Program.Main(["analytics", .. args]);
        return (exit, console.Out, console.Error);
    }

    [Fact]
    public void The_report_lists_events_screens_and_user_properties_and_can_start_at_a_date()
    {
        var clock = new ManualTime(DateTimeOffset.Parse("2026-12-24T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        // The block closes the store before the command reads the same folder. Setting the screen
        // counts as an event and the user property does not, which makes three events in all and
        // one from the second day.
        using (var store = AnalyticsStore.Open(AnalyticsStore.PathIn(_data.Path), clock))
        {
            store.SetCurrentScreen("Main");
            store.LogEvent("view_item_list", ("item_category", "Punches"));
            clock.Advance(TimeSpan.FromDays(1));
            store.LogEvent("favorite", ("m_id", "jab"));
            store.SetUserProperty("sfx", "True");
        }

        var (exit, all, _) = run("--data-dir", _data.Path);
        var (_, later, _) = run("--data-dir", _data.Path, "--since", "2026-12-25");

        Assert.Equal(0, exit);
        Assert.Contains("3 events, 3 waiting for upload", all);
        Assert.Matches(@"2026-12-24 10:00:00 +view_item_list +Main +item_category=Punches +no", all);
        // Carriage returns are removed so that the pattern, which ends in a line feed, also
        // matches Windows line ends.
        Assert.Matches(@"2026-12-24 10:00:00 +Main\n", all.Replace("\r", ""));
        Assert.Matches(@"sfx +True", all);
        Assert.Contains("1 events since 2026-12-25 00:00:00 UTC", later);
        Assert.DoesNotContain("view_item_list", later);
        Assert.Contains("favorite", later);
    }

    [Theory]
    [InlineData(new[] { "--since", "soon" }, "--since needs a date")]
    [InlineData(new[] { "--since" }, "--since needs a value")]
    [InlineData(new[] { "--events" }, "Unknown option '--events'")]
    public void A_bad_command_line_is_refused_with_the_usage(string[] args, string reason)
    {
        var (exit, _, error) = run(args);
        Assert.Equal(2, exit);
        Assert.Contains(reason, error);
        Assert.Contains("Usage: Korvo analytics", error);
    }

    [Fact]
    public void A_machine_without_a_store_is_told_so()
    {
        var (exit, output, _) = run("--data-dir", _data.Path);
        // Having nothing recorded is no error, so the code is 0 and not the 2 of a bad command
        // line.
        Assert.Equal(0, exit);
        Assert.Contains("No analytics are recorded in", output);
    }
}
