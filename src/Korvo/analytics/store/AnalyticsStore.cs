using System.Globalization;
using System.Text.Json;
using Korvo.Wire;
using Microsoft.Data.Sqlite;

namespace TarselAnalytics.Store;

/// <summary>
/// The analytics and crash reporter's store on this machine: a SQLite database in the persistent data
/// folder holding events with their parameters and the screen shown, the current screen, user
/// properties, the user id, crash-reporter custom keys and log lines, the collection switches, and
/// which events are waiting for upload. Callers on the main thread and on a worker thread share it;
/// one lock serialises its single connection.
/// Events are held in memory when recorded and written in one transaction when anything reads the
/// store (the uploads every few seconds, the report) or it closes: recording a click then costs the
/// main thread a list entry, not a database write.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FILE_NAME = "analytics.db";

    /// <summary>Crash-reporter log lines kept; older ones are dropped, as a crash report carries the last ones only.</summary>
    public const int MAX_LOG_LINES = 200;

    private const string SCHEMA = """
        CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, time_ms INTEGER NOT NULL, name TEXT NOT NULL,
            screen TEXT, parameters_json TEXT NOT NULL, batch_id TEXT, uploaded INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS events_waiting ON events (uploaded, id);
        CREATE TABLE IF NOT EXISTS user_properties (name TEXT PRIMARY KEY, value TEXT NOT NULL, updated_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS custom_keys (name TEXT PRIMARY KEY, value TEXT NOT NULL, updated_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS log_lines (id INTEGER PRIMARY KEY AUTOINCREMENT, time_ms INTEGER NOT NULL, line TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS state (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _insertEvent;
    private readonly TimeProvider _time;
    private bool _analyticsEnabled;
    private bool _crashlyticsEnabled;
    private string? _screen;
    private bool _disposed;
    private List<PendingEvent> _pending = new(16);
    private List<PendingEvent> _writing = new(16);

    private AnalyticsStore(SqliteConnection connection, TimeProvider time)
    {
        _connection = connection;
        _time = time;
        _insertEvent = connection.CreateCommand();
        _insertEvent.CommandText = "INSERT INTO events (time_ms, name, screen, parameters_json) VALUES (@time, @name, @screen, @parameters)";
        _insertEvent.Parameters.Add("@time", SqliteType.Integer);
        _insertEvent.Parameters.Add("@name", SqliteType.Text);
        _insertEvent.Parameters.Add("@screen", SqliteType.Text);
        _insertEvent.Parameters.Add("@parameters", SqliteType.Text);
        _insertEvent.Prepare();
        _analyticsEnabled = readState("analytics_enabled") != "0";
        _crashlyticsEnabled = readState("crashlytics_enabled") != "0";
        _screen = readState("current_screen");
        AppInstanceId = readState("app_instance_id") ?? newInstanceId();
    }

    /// <summary>The path of the database file in a data folder.</summary>
    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FILE_NAME);

    /// <summary>Opens (creating when missing) the store; throws <see cref="SqliteException"/> or <see cref="IOException"/> when it cannot.</summary>
    public static AnalyticsStore Open(string path, TimeProvider? time = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;" + SCHEMA;
            setup.ExecuteNonQuery();
            return new AnalyticsStore(connection, time ?? TimeProvider.System);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>This installation's random id, sent with every upload.</summary>
    public string AppInstanceId { get; }

    /// <summary>While off, events, screens, user properties and the user id are dropped. Kept across runs.</summary>
    public bool AnalyticsCollectionEnabled
    {
        get { lock (_gate) return _analyticsEnabled; }
        set { lock (_gate) { _analyticsEnabled = value; writeState("analytics_enabled", value ? "1" : "0"); } }
    }

    /// <summary>While off, custom keys and log lines are dropped. Kept across runs; on for a new store.</summary>
    public bool CrashlyticsCollectionEnabled
    {
        get { lock (_gate) return _crashlyticsEnabled; }
        set { lock (_gate) { _crashlyticsEnabled = value; writeState("crashlytics_enabled", value ? "1" : "0"); } }
    }

    public string? CurrentScreen { get { lock (_gate) return _screen; } }

    public string? UserId => read(() => readState("user_id"));

    /// <summary>Records an event with its parameters (texts, integers, floating-point numbers) and the current screen.</summary>
    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        lock (_gate)
        {
            if (_disposed || !_analyticsEnabled) return;
            recordEvent(name, parameters);
        }
    }

    /// <summary>Makes a screen the current one and records the screen view.</summary>
    public void SetCurrentScreen(string? screenName)
    {
        lock (_gate)
        {
            if (_disposed || !_analyticsEnabled) return;
            _screen = screenName;
            writeState("current_screen", screenName);
            recordEvent("screen_view", [("screen_name", (object?)screenName ?? "")]);
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        lock (_gate)
        {
            if (_disposed || !_analyticsEnabled) return;
            upsert("user_properties", name, value);
        }
    }

    public void SetUserId(string? userId)
    {
        lock (_gate)
        {
            if (_disposed || !_analyticsEnabled) return;
            writeState("user_id", userId);
        }
    }

    /// <summary>The user id that crash reports carry.</summary>
    public void SetCrashlyticsUserId(string? userId)
    {
        lock (_gate)
        {
            if (_disposed || !_crashlyticsEnabled) return;
            writeState("crashlytics_user_id", userId);
        }
    }

    public void SetCustomKey(string name, string? value)
    {
        lock (_gate)
        {
            if (_disposed || !_crashlyticsEnabled) return;
            upsert("custom_keys", name, value);
        }
    }

    /// <summary>A crash-reporter log line; the newest <see cref="MAX_LOG_LINES"/> are kept.</summary>
    public void Log(string line)
    {
        lock (_gate)
        {
            if (_disposed || !_crashlyticsEnabled) return;
            execute("INSERT INTO log_lines (time_ms, line) VALUES (@a, @b)", now(), line);
            execute("DELETE FROM log_lines WHERE id <= (SELECT MAX(id) FROM log_lines) - @a", MAX_LOG_LINES);
        }
    }

    public IReadOnlyDictionary<string, string> UserProperties() => read(() => table("user_properties"));

    public IReadOnlyDictionary<string, string> CustomKeys() => read(() => table("custom_keys"));

    public IReadOnlyList<string> LogLines() => read(() =>
    {
        var lines = new List<string>();
        using var command = query("SELECT line FROM log_lines ORDER BY id");
        using var reader = command.ExecuteReader();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines;
    });

    /// <summary>The recorded events from a time on, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Events(DateTimeOffset? since = null) => read(() =>
    {
        var events = new List<StoredEvent>();
        using var command = query("SELECT time_ms, name, screen, parameters_json, uploaded FROM events WHERE time_ms >= @a ORDER BY id",
            since?.ToUnixTimeMilliseconds() ?? 0L);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            events.Add(new StoredEvent(DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(0)), reader.GetString(1),
                reader.IsDBNull(2) ? null : reader.GetString(2), parseParameters(reader.GetString(3)), reader.GetInt64(4) != 0));
        }
        return events;
    });

    /// <summary>
    /// The next batch to upload: a batch cut earlier and not yet confirmed (sent again with the same
    /// id, so the collector stores it once), else up to <paramref name="maxEvents"/> waiting events
    /// under a new id. Null when nothing waits.
    /// </summary>
    public AnalyticsBatch? NextBatch(int maxEvents)
    {
        lock (_gate)
        {
            if (_disposed) return null;
            flushPending();
            var batchId = scalar("SELECT batch_id FROM events WHERE uploaded = 0 AND batch_id IS NOT NULL ORDER BY id LIMIT 1");
            if (batchId is null)
            {
                if (scalarObject("SELECT id FROM events WHERE uploaded = 0 LIMIT 1") is null) return null;
                batchId = Guid.NewGuid().ToString("N");
                execute("UPDATE events SET batch_id = @a WHERE id IN (SELECT id FROM events WHERE uploaded = 0 AND batch_id IS NULL ORDER BY id LIMIT @b)",
                    batchId, maxEvents);
            }
            var events = new List<AnalyticsEventRecord>();
            using (var command = query("SELECT time_ms, name, screen, parameters_json FROM events WHERE batch_id = @a ORDER BY id", batchId))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    using var parameters = JsonDocument.Parse(reader.GetString(3));
                    var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                    foreach (var p in parameters.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
                    events.Add(new AnalyticsEventRecord(reader.GetString(1), reader.GetInt64(0), reader.IsDBNull(2) ? null : reader.GetString(2), values));
                }
            }
            return new AnalyticsBatch(batchId, AppInstanceId, readState("user_id"), events, table("user_properties"));
        }
    }

    /// <summary>The collector has the batch: its events wait no more.</summary>
    public void MarkUploaded(string batchId)
    {
        lock (_gate)
        {
            if (_disposed) return;
            execute("UPDATE events SET uploaded = 1 WHERE batch_id = @a", batchId);
        }
    }

    /// <summary>How many events wait for upload.</summary>
    public long WaitingCount() => read(() => Convert.ToInt64(scalarObject("SELECT COUNT(*) FROM events WHERE uploaded = 0"), CultureInfo.InvariantCulture));

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                flushPending();
            }
            catch (SqliteException)
            {
                // The events of the last moments are lost; the store itself stays sound.
            }
            _disposed = true;
            _insertEvent.Dispose();
            _connection.Dispose();
        }
    }

    private void recordEvent(string name, (string Name, object Value)[] parameters) =>
        _pending.Add(new PendingEvent(now(), name, _screen, parameters));

    /// <summary>Writes the events held in memory; called under the lock before every read and at close.</summary>
    private void flushPending()
    {
        if (_pending.Count == 0) return;
        (_pending, _writing) = (_writing, _pending);
        using var transaction = _connection.BeginTransaction();
        _insertEvent.Transaction = transaction;
        foreach (var e in _writing)
        {
            _insertEvent.Parameters[0].Value = e.TimeMs;
            _insertEvent.Parameters[1].Value = e.Name;
            _insertEvent.Parameters[2].Value = (object?)e.Screen ?? DBNull.Value;
            _insertEvent.Parameters[3].Value = parametersJson(e.Parameters);
            _insertEvent.ExecuteNonQuery();
        }
        transaction.Commit();
        _insertEvent.Transaction = null;
        _writing.Clear();
    }

    private readonly record struct PendingEvent(long TimeMs, string Name, string? Screen, (string Name, object Value)[] Parameters);

    private static string parametersJson((string Name, object Value)[] parameters)
    {
        if (parameters.Length == 0) return "{}";
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case long l: json.WriteNumber(key, l); break;
                    case int i: json.WriteNumber(key, i); break;
                    case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
                }
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static IReadOnlyDictionary<string, string> parseParameters(string json)
    {
        using var document = JsonDocument.Parse(json);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in document.RootElement.EnumerateObject())
            result[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return result;
    }

    private T read<T>(Func<T> query)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            flushPending();
            return query();
        }
    }

    private Dictionary<string, string> table(string name)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = query($"SELECT name, value FROM {name} ORDER BY name");
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetString(1);
        return values;
    }

    private void upsert(string table, string name, string? value)
    {
        if (value is null) execute($"DELETE FROM {table} WHERE name = @a", name);
        else execute($"INSERT INTO {table} (name, value, updated_ms) VALUES (@a, @b, @c) ON CONFLICT (name) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms",
            name, value, now());
    }

    private string? readState(string key) => scalar("SELECT value FROM state WHERE key = @a", key);

    private void writeState(string key, string? value)
    {
        if (value is null) execute("DELETE FROM state WHERE key = @a", key);
        else execute("INSERT INTO state (key, value) VALUES (@a, @b) ON CONFLICT (key) DO UPDATE SET value = excluded.value", key, value);
    }

    private string newInstanceId()
    {
        var id = Guid.NewGuid().ToString("N");
        writeState("app_instance_id", id);
        return id;
    }

    private long now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private SqliteCommand query(string sql, params object[] args)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < args.Length; i++) command.Parameters.AddWithValue("@" + (char)('a' + i), args[i]);
        return command;
    }

    private void execute(string sql, params object[] args)
    {
        using var command = query(sql, args);
        command.ExecuteNonQuery();
    }

    private string? scalar(string sql, params object[] args) => scalarObject(sql, args) as string;

    private object? scalarObject(string sql, params object[] args)
    {
        using var command = query(sql, args);
        return command.ExecuteScalar();
    }
}

/// <summary>One recorded event as the report shows it.</summary>
public sealed record StoredEvent(DateTimeOffset Time, string Name, string? Screen, IReadOnlyDictionary<string, string> Parameters, bool Uploaded);
