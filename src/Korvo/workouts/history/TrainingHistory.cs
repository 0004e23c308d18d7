using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Korvo.Training;

/// <summary>One finished session: when it ended (UTC), what it was, how long it ran, its moves and its rounds.</summary>
public sealed record HistoryRow(DateTime FinishedUtc, string Kind, string Name, int Seconds, string Moves, int Rounds = 1);

/// <summary>
/// The finished workouts and rounds, kept in "history.db" (SQLite) in the persistent data folder, with the weekly
/// streak (weeks from Monday, UTC, in a row up to this one with at least one session; this week counts once it has
/// one, and until it ends last week's streak still stands) and the total time. The clock is given, so that tests
/// can cross week boundaries.
/// </summary>
public sealed class TrainingHistory
{
    public const string FILE = "history.db";
    public const string KIND_WORKOUT = "workout";

    private readonly string _connection;
    private readonly Func<DateTime> _utcNow;

    public TrainingHistory(string persistentDataPath, Func<DateTime> utcNow)
    {
        Directory.CreateDirectory(persistentDataPath);
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(persistentDataPath, FILE), Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false,
        }.ToString();
        _utcNow = utcNow;
        CsvPath = Path.Combine(persistentDataPath, "history.csv");
    }

    // The file is opened and its table made (or brought up to date) at the first reading or writing, not at the start:
    // nothing on the menu's first screen shows the history, and opening it took the start milliseconds.
    private bool _ready;

    private static void prepare(SqliteConnection db)
    {
        using var create = db.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS sessions (id INTEGER PRIMARY KEY, finished_utc TEXT NOT NULL, kind TEXT NOT NULL, " +
            "name TEXT NOT NULL, seconds INTEGER NOT NULL, moves TEXT NOT NULL, rounds INTEGER NOT NULL DEFAULT 1)";
        create.ExecuteNonQuery();
        addRoundsToOlderFiles(db);
    }

    /// <summary>A database written before sessions had rounds gains the column; its sessions count as one round.</summary>
    private static void addRoundsToOlderFiles(SqliteConnection db)
    {
        using var columns = db.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('sessions') WHERE name = 'rounds'";
        if (Convert.ToInt64(columns.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return;
        using var alter = db.CreateCommand();
        alter.CommandText = "ALTER TABLE sessions ADD COLUMN rounds INTEGER NOT NULL DEFAULT 1";
        alter.ExecuteNonQuery();
    }

    /// <summary>Where the export button writes the CSV: beside the database.</summary>
    public string CsvPath { get; }

    public void Record(string kind, string name, int seconds, IEnumerable<string> moves, int rounds = 1)
    {
        using var db = open();
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO sessions (finished_utc, kind, name, seconds, moves, rounds) VALUES ($at, $kind, $name, $seconds, $moves, $rounds)";
        insert.Parameters.AddWithValue("$at", _utcNow().ToString("o", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$kind", kind);
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$seconds", Math.Max(0, seconds));
        insert.Parameters.AddWithValue("$moves", string.Join(", ", moves));
        insert.Parameters.AddWithValue("$rounds", Math.Max(1, rounds));
        insert.ExecuteNonQuery();
    }

    public List<HistoryRow> Rows()
    {
        var rows = new List<HistoryRow>();
        using var db = open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT finished_utc, kind, name, seconds, moves, rounds FROM sessions ORDER BY finished_utc, id";
        using var reader = select.ExecuteReader();
        while (reader.Read())
            rows.Add(new HistoryRow(DateTime.Parse(reader.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4), reader.GetInt32(5)));
        return rows;
    }

    public int TotalSeconds() => Rows().Sum(r => r.Seconds);

    public int WeeklyStreak()
    {
        var weeks = Rows().Select(r => weekOf(r.FinishedUtc)).ToHashSet();
        var week = weekOf(_utcNow());
        if (!weeks.Contains(week)) week = week.AddDays(-7);
        var streak = 0;
        for (; weeks.Contains(week); week = week.AddDays(-7)) streak++;
        return streak;
    }

    /// <summary>Writes every session as CSV (RFC 4180 quoting), replacing the file whole.</summary>
    public void ExportCsv(string path)
    {
        var csv = new StringBuilder("finished_utc,kind,name,seconds,rounds,moves\r\n");
        foreach (var r in Rows())
            csv.Append(r.FinishedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(',')
                .Append(quote(r.Kind)).Append(',').Append(quote(r.Name)).Append(',')
                .Append(r.Seconds.ToString(CultureInfo.InvariantCulture)).Append(',').Append(r.Rounds.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(quote(r.Moves)).Append("\r\n");
        var temp = path + ".tmp";
        File.WriteAllText(temp, csv.ToString(), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>"5 weeks in a row · 2 h 10 min in all"</summary>
    public string Summary()
    {
        var streak = WeeklyStreak();
        var minutes = TotalSeconds() / 60;
        var time = minutes >= 60 ? $"{minutes / 60} h {minutes % 60} min" : $"{minutes} min";
        return $"{streak} {(streak == 1 ? "week" : "weeks")} in a row · {time} in all";
    }

    private static string quote(string s) =>
        s.IndexOfAny([',', '"', '\r', '\n']) < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static DateTime weekOf(DateTime utc)
    {
        var day = utc.Date;
        return day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
    }

    private SqliteConnection open()
    {
        var db = new SqliteConnection(_connection);
        try
        {
            db.Open();
            if (!_ready)
            {
                prepare(db);
                _ready = true;
            }
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }
}
