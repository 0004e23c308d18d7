/*
 * Tests the record of finished sessions at three levels: the SQLite store alone, the row that a
 * completed workout writes, and the panel that lists the rows. The store tests use a clock they
 * set themselves and open the same folder again and again, so what they read has been through the
 * file. The other two classes run the whole application and take the store from the game's
 * services. Rows come out of the store oldest first, and the panel turns them round.
 */
using Korvo.Tests.Support;
using Korvo.Training;

namespace Korvo.Tests.Training;

public sealed class TrainingHistoryTests : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// The store is given a function that reads this field, so a new value also moves the clock of
    /// a store already made.
    /// </summary>
    private DateTime _now;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Makes a new store on the same folder at each call, so nothing can be answered from an
    /// earlier instance's memory.
    /// </summary>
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
            // Parse turns a time ending in Z into local time; without the conversion back, a
            // session could fall on another day or week, depending on the machine's time zone.
            _now = DateTime.Parse(day + "T12:00:00Z").ToUniversalTime();
            history().Record(TrainingHistory.KIND_WORKOUT, "W", 600, ["Jab"]);
        }
        _now = DateTime.Parse(today + "T08:00:00Z").ToUniversalTime();
        Assert.Equal(streak, history().WeeklyStreak());
        // The total counts each session, whether or not its week belongs to the streak.
        Assert.Equal(600 * days.Length, history().TotalSeconds());
    }

    [Fact]
    public void The_file_is_opened_at_the_first_reading_not_at_the_start()
    {
        var fresh = history();
        // Making the store leaves the disk alone; the first call of Rows creates the file, even
        // with nothing to list.
        Assert.False(File.Exists(Path.Combine(_data.Path, TrainingHistory.FILE)));
        Assert.Empty(fresh.Rows());
        Assert.True(File.Exists(Path.Combine(_data.Path, TrainingHistory.FILE)));
        fresh.Record(TrainingHistory.KIND_WORKOUT, "W", 60, ["Jab"]);
        Assert.Single(history().Rows());
    }

    [Fact]
    public void Rows_are_kept_across_opens_and_export_as_quoted_csv()
    {
        _now = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc);
        // Commas and quotes in the name, and a comma inside one move, put the storage and the CSV
        // quoting to the test.
        history().Record(TrainingHistory.KIND_WORKOUT, "Jab, \"Cross\" drill", 95, ["Jab", "Jab, Cross"]);
        var rows = history().Rows();
        // The moves are joined with a comma and a space into one text, so the two entries read
        // back as "Jab, Jab, Cross" and where one ended is no longer visible.
        Assert.Equal([new HistoryRow(_now, "workout", "Jab, \"Cross\" drill", 95, "Jab, Jab, Cross")], rows);
        // Whole minutes only: 95 s count as 1 min.
        Assert.Equal("1 week in a row · 1 min in all", history().Summary());

        var csv = Path.Combine(_data.Path, "history.csv");
        history().ExportCsv(csv);
        // A field is quoted only if it needs it, and a quote inside is doubled. Lines end in CR
        // LF, the last one too, and rounds is 1 because Record was not told otherwise.
        Assert.Equal("finished_utc,kind,name,seconds,rounds,moves\r\n2026-12-24 18:30:00,workout,\"Jab, \"\"Cross\"\" drill\",95,1,\"Jab, Jab, Cross\"\r\n",
            File.ReadAllText(csv));
    }

    [Fact]
    public void A_database_from_before_rounds_keeps_its_sessions_as_one_round_each_and_takes_new_ones()
    {
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_data.Path, TrainingHistory.FILE)};Pooling=False"))
        {
            db.Open();
            using var old = db.CreateCommand();
            // This table has no rounds column, so the store has to bring it up to date before it
            // can write a row with three rounds.
            old.CommandText = "CREATE TABLE sessions (id INTEGER PRIMARY KEY, finished_utc TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL, " +
                "seconds INTEGER NOT NULL, moves TEXT NOT NULL); INSERT INTO sessions (finished_utc, kind, name, seconds, moves) " +
                "VALUES ('2026-12-20T10:00:00.0000000Z', 'workout', 'Old', 300, 'Jab')";
            old.ExecuteNonQuery();
        }
        _now = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
        history().Record(TrainingHistory.KIND_WORKOUT, "New", 400, ["Cross"], rounds: 3);
        // The old row has no count of its own and reads as 1.
        Assert.Equal([("Old", 1), ("New", 3)], history().Rows().Select(r => (r.Name, r.Rounds)));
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
        // The steps last 60 + 5 + 10 + 5 + 10 = 90 s and begin at 6.2, so the workout is over at
        // 96.2 and the panel has time to open. The 6.2 s before the warm-up are not part of the
        // recorded length.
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
        // Only the end of the line is compared, because it begins with the time of finishing,
        // which this test does not set.
        Assert.EndsWith(",workout,Test one,90,1,\"Jab, Cross\"", csv[1]);
    }
}

public sealed class HistoryPanelTests : AppTestBase, IDisposable
{
    private readonly WorkoutStage _s;

    public HistoryPanelTests() => _s = new WorkoutStage();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Includes inactive objects, so the panel can still be asked whether it is showing after it
    /// has closed.
    /// </summary>
    private HistoryPanel Panel => _s.App.Game.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
    private TrainingHistory History => (TrainingHistory)_s.App.Game.Services!.GetService(typeof(TrainingHistory))!;

    [Fact]
    public void A_finished_workout_of_rounds_is_listed_newest_first_from_the_completion_panel_and_from_the_list()
    {
        // Recorded before the workout runs, so it must be listed below it.
        History.Record(TrainingHistory.KIND_WORKOUT, "Earlier", 1500, ["Jab"]);
        var catalogue = _s.App.App.Catalogue;
        // Lasts 60 + 5 + 10 + 15 + 10 = 100 s: warm-up, short rest, first round, round rest,
        // second round. That is the "1 min 40 s" expected below, and with the 6.2 s before it the
        // run ends before 110.
        var workout = new TrainingProgramsData("rounds", "Two Rounds", 2, "", [TPMoveData.Move(catalogue.FindMove("jab")!, 10)], rounds: 2, roundRest: 15);
        ((TPsAccessor)_s.App.Game.Services!.GetService(typeof(TPsAccessor))!).trainingPrograms.Add(workout);
        _s.Open("rounds");
        var t0 = _s.Start();
        _s.RunTo(t0, 110);
        Assert.True(_s.CompletePanel.IsShowing);

        _s.App.Click("CompleteHistoryButton");
        _s.App.Wait(0.5);
        Assert.True(Panel.IsShowing);
        // 1500 + 100 = 1600 s, which is 26 full minutes; the 40 s left over are dropped.
        Assert.Equal("1 week in a row · 26 min in all", _s.Label("HistoryStreak"));
        var rows = Panel.Rows.Select(r => (r.NameShown, r.LengthShown, r.RoundsShown)).ToList();
        Assert.Equal([("Two Rounds", "1 min 40 s", "2"), ("Earlier", "25 min", "1")], rows);
        var newest = History.Rows()[^1];
        // Times are stored in UTC but shown in the machine's own zone.
        Assert.Equal(HistoryPanel.DateText(newest.FinishedUtc, TimeZoneInfo.Local), Panel.Rows[0].DateShown);

        _s.App.Click("HistoryPanelExportButton");
        // The header and two sessions.
        Assert.Equal(3, File.ReadAllLines(History.CsvPath).Length);
        _s.App.Back();
        _s.App.Wait(0.5);
        Assert.False(Panel.IsShowing);
        Assert.Equal(Korvo.Core.AppStates.UNKOWN, _s.State);

        // From the list, and back to it.
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.5);
        _s.App.Click("HistoryButton");
        _s.App.Wait(0.5);
        Assert.True(Panel.IsShowing);
        _s.App.Click("HistoryCloseButton");
        _s.App.Wait(0.5);
        Assert.True(_s.App.Game.FindObjectOfType<WorkoutsListPanel>(includeInactive: true)!.IsShowing);
    }

    /// <summary>
    /// The first name has spaces where a line could wrap; the second has none, so it can only be
    /// cut.
    /// </summary>
    [Theory]
    [InlineData("Monday Evening Heavy Bag Rounds With The Whole Class And Then Some Extra Conditioning Work")]
    [InlineData("Sparringpartnerconditioningroundsforthenextregionalchampionshipsandthenationals")]
    public void A_long_workout_name_ends_in_an_ellipsis_before_the_length_column(string name)
    {
        History.Record(TrainingHistory.KIND_WORKOUT, name, 1500, ["Jab"]);
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.5);
        _s.App.Click("HistoryButton");
        _s.App.Wait(0.5);
        var row = Panel.Rows[0];
        // The row keeps the full name; the shortening exists only in what is drawn, which is why
        // the glyphs are examined below.
        Assert.Equal(name, row.NameShown);

        // Recording must be on before the step, since that step draws the frame to be examined.
        _s.App.Renderer.RecordCommands = true;
        _s.App.Step();
        var rowRect = Engine.UI.UIObjects.GetRectTransform(row.SceneObject)!.ScreenRect;
        var nameRect = row._name!.RectTransform.ScreenRect;
        var lengthText = row._length!.RectTransform.ScreenRect;
        // Looks 40 units above and below the row as well, so that a name wrapped onto another line
        // is caught by the bounds check and not filtered out.
        var glyphs = _s.App.Renderer.Commands.Where(c => c.Kind == Engine.Rendering.DrawCommandKind.Glyph
            && c.Bounds.Y >= rowRect.Y - 40f && c.Bounds.Y <= rowRect.Bottom + 40f && c.Bounds.X >= nameRect.X - 0.5f).ToList();
        // A glyph that starts left of the name cell's right edge belongs to the name, even if it
        // runs over that edge.
        var named = glyphs.Where(c => c.Bounds.X < nameRect.Right).ToList();

        // 0x2026 is the single ellipsis character, not three full stops.
        Assert.Contains(named, c => c.CodePoint == 0x2026);
        Assert.All(named, c => Assert.True(c.Bounds.Right <= nameRect.Right + 0.5f && c.Bounds.Y >= rowRect.Y && c.Bounds.Bottom <= rowRect.Bottom,
            $"a glyph of the name at {c.Bounds} leaves its cell {nameRect} in the row {rowRect}"));
        // The length is still there to read, right of the name.
        Assert.Contains(glyphs, c => c.CodePoint == '2' && c.Bounds.X >= lengthText.X);
        Assert.True(nameRect.Right < lengthText.X);
    }

    /// <summary>
    /// Parts that are zero are left out, so 600 s read as 10 min. From an hour on the minutes take
    /// two digits: 3900 s are 65 min, or 1 h 05 min.
    /// </summary>
    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(90, "1 min 30 s")]
    [InlineData(600, "10 min")]
    [InlineData(3900, "1 h 05 min")]
    public void Lengths_read_as_a_trainee_says_them(int seconds, string said) => Assert.Equal(said, HistoryPanel.LengthText(seconds));

    [Fact]
    public void A_history_file_that_is_not_a_database_is_said_so_and_not_shown_as_empty()
    {
        // Fixed bytes without an SQLite header, written while the application runs. The store
        // opens its file at the first reading, so it meets them only when the panel asks for the
        // rows.
        File.WriteAllBytes(Path.Combine(_s.App.DataDir, TrainingHistory.FILE), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11))]);
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.5);
        _s.App.Click("HistoryButton");
        _s.App.Wait(0.5);

        Assert.True(Panel.IsShowing);
        Assert.StartsWith("The history cannot be read: ", Panel._status!.Text);
        // An unreadable file must not look like an empty history, so the note for no sessions
        // stays hidden.
        Assert.False(Panel._empty!.SceneObject.ActiveSelf);
        Assert.Empty(Panel.Rows);
    }

    [Fact]
    public void A_long_history_scrolls_by_keys_and_an_empty_one_says_so()
    {
        _s.App.Click("WorkoutsButton");
        _s.App.Wait(0.5);
        _s.App.Click("HistoryButton");
        _s.App.Wait(0.5);
        Assert.True(_s.App.Find("HistoryEmpty").ActiveSelf);
        _s.App.Back();
        _s.App.Wait(0.5);

        // Added while the panel is closed; opening it again must read the rows afresh.
        for (var i = 0; i < 40; i++) History.Record(TrainingHistory.KIND_WORKOUT, "W" + i, 600, ["Jab"]);
        _s.App.Click("HistoryButton");
        _s.App.Wait(0.5);
        Assert.Equal(40, Panel.Rows.Count);
        // W39 was recorded last and comes first, though all forty were written in quick
        // succession.
        Assert.Equal("W39", Panel.Rows[0].NameShown);
        var scroll = Panel._scroll!;
        // A position of 1 is the top of the list and 0 the bottom, so End goes to 0 and PageUp
        // rises part of the way back.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        _s.App.PressKey(Engine.Input.Key.End);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        _s.App.PressKey(Engine.Input.Key.PageUp);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.05f, 0.5f);
        // The keys are the panel's: the menu's focus did not move underneath.
        Assert.Null(_s.App.Game.FindObjectOfType<Korvo.Catalogue.MenuFocus>()!.Focused);
    }
}
