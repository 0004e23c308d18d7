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

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = new SqliteConnection(_connectionString);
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
}
