using Korvo.Tests.Support;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class TrainingHistoryTests : IDisposable
{
    private readonly TempFolder _data = new();
    private DateTime _now;

    public void Dispose() => _data.Dispose();

    private TrainingHistory history() => new(_data.Path, () => _now);

    [Theory]
    // Session days (UTC), "today", the streak: weeks run from Monday.
    [InlineData(new[] { "2026-12-21" }, "2026-12-27", 1)]                       // Mon and Sun of one week
    [InlineData(new[] { "2026-12-20", "2026-12-21" }, "2026-12-21", 2)]         // Sun, then Mon: two weeks
    [InlineData(new[] { "2026-12-14", "2026-12-20" }, "2026-12-23", 1)]         // last week only: still standing this week
    [InlineData(new[] { "2026-12-07", "2026-12-21" }, "2026-12-22", 1)]         // a week missed breaks it
    [InlineData(new[] { "2026-12-14" }, "2026-12-28", 0)]                       // two weeks back: over
    [InlineData(new[] { "2026-11-30", "2026-12-07", "2026-12-14", "2026-12-21" }, "2026-12-27", 4)]
    public void The_weekly_streak_counts_weeks_in_a_row_across_week_boundaries(string[] days, string today, int streak)
    {
        foreach (var day in days)
        {
            _now = DateTime.Parse(day + "T12:00:00Z").ToUniversalTime();
            history().Record(TrainingHistory.KIND_WORKOUT, "W", 600, ["Jab"]);
        }
        _now = DateTime.Parse(today + "T08:00:00Z").ToUniversalTime();
        Assert.Equal(streak, history().WeeklyStreak());
        Assert.Equal(600 * days.Length, history().TotalSeconds());
    }

    [Fact]
    public void Rows_are_kept_across_opens_and_export_as_quoted_csv()
    {
        _now = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc);
        history().Record(TrainingHistory.KIND_WORKOUT, "Jab, \"Cross\" drill", 95, ["Jab", "Jab, Cross"]);
        var rows = history().Rows();
        Assert.Equal([new HistoryRow(_now, "workout", "Jab, \"Cross\" drill", 95, "Jab, Jab, Cross")], rows);
        Assert.Equal("1 week in a row · 1 min in all", history().Summary());

        var csv = Path.Combine(_data.Path, "history.csv");
        history().ExportCsv(csv);
        Assert.Equal("finished_utc,kind,name,seconds,moves\r\n2026-12-24 18:30:00,workout,\"Jab, \"\"Cross\"\" drill\",95,\"Jab, Jab, Cross\"\r\n",
            File.ReadAllText(csv));
    }
}

public sealed class WorkoutHistoryTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    // Built here, not in a field initialiser, so that the statics are reset first.
    public WorkoutHistoryTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_finished_workout_is_written_down_and_its_completion_panel_shows_the_streak_and_total()
    {
        _s.Add("one", "jab:10", "cross:10");
        _s.Open("one");
        var t0 = _s.Start();
        _s.RunTo(t0, 105);

        var rows = _s.App.Game.Services!.GetService(typeof(TrainingHistory)) is TrainingHistory h ? h.Rows() : [];
        var row = Assert.Single(rows);
        Assert.Equal(("workout", "Test one", "Jab, Cross"), (row.Kind, row.Name, row.Moves));
        Assert.Equal(90, row.Seconds); // the warm-up, the moves and the short rests
        Assert.True(_s.CompletePanel.IsShowing);
        Assert.Equal("1 week in a row · 1 min in all", _s.Label("HistorySummary"));

        _s.App.Click("HistoryExportButton");
        var csv = File.ReadAllLines(Path.Combine(_s.App.DataDir, "history.csv"));
        Assert.Equal(2, csv.Length);
        Assert.EndsWith(",workout,Test one,90,\"Jab, Cross\"", csv[1]);
    }
}
