using System.Data.Common;

namespace Korvo.Services.Storage;

/// <summary>
/// Where the services keep their data: one relational database reached through ADO.NET. Every endpoint
/// group writes portable SQL (named parameters, upserts by key, no server extensions), so the same
/// statements run on SQLite and on PostgreSQL; only the few things that differ are asked here.
/// </summary>
public interface IServiceStore
{
    /// <summary>"sqlite" or "postgresql", as reported by the health endpoint.</summary>
    string Provider { get; }

    /// <summary>An open connection; pooled by the provider, so open one per unit of work and dispose it.</summary>
    Task<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>
    /// An open connection for a unit of work that writes. SQLite takes one writer at a time and makes the
    /// others sleep and retry; the writers of a node wait their turn here instead, in order and without
    /// holding a thread. Elsewhere the same as <see cref="OpenAsync"/>.
    /// </summary>
    Task<DbConnection> OpenForWritingAsync(CancellationToken cancel = default);

    /// <summary>Whether an error is the database refusing a second row with the same key.</summary>
    bool IsUniqueViolation(DbException error);

    /// <summary>
    /// Whether an error means the database cannot be reached or cannot take work just now (stopped,
    /// restarting, locked, out of room), which a client may retry later, rather than a fault of the request
    /// or of the services.
    /// </summary>
    bool IsUnavailable(Exception error);
}
