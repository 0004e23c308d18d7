using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Korvo.Services.Storage;

/// <summary>
/// A SQLite file in the services' data folder: the embedded default. Write-ahead logging lets readers
/// go on while a batch is written; writers wait for each other within the busy timeout.
/// </summary>
public sealed class SqliteServiceStore : IServiceStore
{
    private const int SQLITE_CONSTRAINT = 19;

    // Busy, locked, read-only, disk I/O, full, cannot open: the file, not the request, is at fault.
    private static readonly int[] UNAVAILABLE = [5, 6, 8, 10, 13, 14];
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteServiceStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        // The journal mode is kept in the file, so setting it once is enough.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
    }

    public string Provider => "sqlite";

    public string DatabasePath { get; }

    public Task<DbConnection> OpenAsync(CancellationToken cancel = default) => openAsync(new SqliteConnection(_connectionString), cancel);

    public async Task<DbConnection> OpenForWritingAsync(CancellationToken cancel = default)
    {
        await _writer.WaitAsync(cancel).ConfigureAwait(false);
        return await openAsync(new WriterConnection(_connectionString, _writer), cancel).ConfigureAwait(false);
    }

    private static async Task<DbConnection> openAsync(SqliteConnection connection, CancellationToken cancel)
    {
        try
        {
            await connection.OpenAsync(cancel).ConfigureAwait(false);
            using var pragmas = connection.CreateCommand();
            pragmas.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
            await pragmas.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public bool IsUniqueViolation(DbException error) => error is SqliteException { SqliteErrorCode: SQLITE_CONSTRAINT };

    public bool IsUnavailable(Exception error) => error is SqliteException sqlite && UNAVAILABLE.Contains(sqlite.SqliteErrorCode);

    /// <summary>A connection that gives the writer's turn back when it is disposed (once, however often disposed).</summary>
    private sealed class WriterConnection(string connectionString, SemaphoreSlim writer) : SqliteConnection(connectionString)
    {
        private int _released;

        protected override void Dispose(bool disposing)
        {
            try
            {
                base.Dispose(disposing);
            }
            finally
            {
                if (Interlocked.Exchange(ref _released, 1) == 0) writer.Release();
            }
        }
    }
}
