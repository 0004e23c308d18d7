using System.Data.Common;
using Npgsql;

namespace Korvo.Services.Storage;

/// <summary>
/// One PostgreSQL database shared by every service node (or a PostgreSQL-compatible distributed
/// database reached through the same provider). Connections come from Npgsql's pool.
/// </summary>
public sealed class PostgresServiceStore : IServiceStore, IAsyncDisposable
{
    private readonly NpgsqlDataSource _source;

    public PostgresServiceStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        _source = NpgsqlDataSource.Create(connectionString);
    }

    public string Provider => "postgresql";

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default) =>
        await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public Task<DbConnection> OpenForWritingAsync(CancellationToken cancel = default) => OpenAsync(cancel);

    public bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public bool IsUnavailable(Exception error) => error switch
    {
        // Connection exceptions (08…), shutting down or starting up (57P01-57P03), out of resources (53…),
        // a transaction that lost a race and may simply be run again (40001, 40P01).
        PostgresException postgres => postgres.SqlState.StartsWith("08", StringComparison.Ordinal)
            || postgres.SqlState.StartsWith("53", StringComparison.Ordinal)
            || postgres.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow
                or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected,
        // Everything else Npgsql throws is about the connection: refused, reset, timed out, pool exhausted.
        NpgsqlException => true,
        TimeoutException => true,
        _ => false,
    };

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
