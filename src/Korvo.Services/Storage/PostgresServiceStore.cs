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

    public bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
