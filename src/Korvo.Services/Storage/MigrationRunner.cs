using System.Data.Common;

namespace Korvo.Services.Storage;

/// <summary>
/// Brings the schema up to date at start. Each step runs in its own transaction together with the row
/// that records it, so a step is applied whole or not at all. Several nodes may start at once over one
/// PostgreSQL: the second to insert the record row waits for the first and then finds it taken, and
/// skips the step.
/// </summary>
public static class MigrationRunner
{
    private const string CREATE_HISTORY =
        "CREATE TABLE IF NOT EXISTS schema_migrations (" +
        "component TEXT NOT NULL, version INTEGER NOT NULL, name TEXT NOT NULL, applied_ms BIGINT NOT NULL, " +
        "PRIMARY KEY (component, version))";

    /// <summary>Applies every step not yet recorded, in order of component then version; returns how many ran here.</summary>
    public static async Task<int> ApplyAsync(IServiceStore store, IEnumerable<Migration> migrations, CancellationToken cancel = default)
    {
        var ordered = migrations.OrderBy(m => m.Component, StringComparer.Ordinal).ThenBy(m => m.Version).ToList();
        checkNumbering(ordered);
        await using var connection = await store.OpenAsync(cancel).ConfigureAwait(false);
        await createHistory(connection, cancel).ConfigureAwait(false);
        var applied = await appliedSteps(connection, cancel).ConfigureAwait(false);
        var ran = 0;
        foreach (var migration in ordered)
        {
            if (applied.Contains((migration.Component, migration.Version))) continue;
            if (await applyOne(store, connection, migration, cancel).ConfigureAwait(false)) ran++;
        }
        return ran;
    }

    /// <summary>The highest version of each component that is recorded.</summary>
    public static async Task<IReadOnlyDictionary<string, int>> VersionsAsync(IServiceStore store, CancellationToken cancel = default)
    {
        await using var connection = await store.OpenAsync(cancel).ConfigureAwait(false);
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (component, version) in await appliedSteps(connection, cancel).ConfigureAwait(false))
            versions[component] = Math.Max(version, versions.GetValueOrDefault(component));
        return versions;
    }

    private static void checkNumbering(List<Migration> ordered)
    {
        foreach (var group in ordered.GroupBy(m => m.Component))
        {
            var expected = 1;
            foreach (var migration in group)
            {
                if (migration.Version != expected)
                    throw new InvalidOperationException($"The schema steps of '{group.Key}' must be numbered 1, 2, 3, … without gaps; found {migration.Version} where {expected} was due.");
                expected++;
            }
        }
    }

    private static async Task createHistory(DbConnection connection, CancellationToken cancel)
    {
        try
        {
            await execute(connection, null, CREATE_HISTORY, cancel).ConfigureAwait(false);
        }
        catch (DbException)
        {
            // PostgreSQL nodes creating the table at the same moment: IF NOT EXISTS does not guard
            // the catalogue's own keys, so the losers fail. Once the winner has committed, the same
            // statement finds the table.
            await Task.Delay(50, cancel).ConfigureAwait(false);
            await execute(connection, null, CREATE_HISTORY, cancel).ConfigureAwait(false);
        }
    }

    private static async Task<HashSet<(string, int)>> appliedSteps(DbConnection connection, CancellationToken cancel)
    {
        var steps = new HashSet<(string, int)>();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT component, version FROM schema_migrations";
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            steps.Add((reader.GetString(0), Convert.ToInt32(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)));
        return steps;
    }

    private static async Task<bool> applyOne(IServiceStore store, DbConnection connection, Migration migration, CancellationToken cancel)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        try
        {
            await using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_migrations (component, version, name, applied_ms) VALUES (@component, @version, @name, @applied)";
                record.AddParameter("@component", migration.Component);
                record.AddParameter("@version", migration.Version);
                record.AddParameter("@name", migration.Name);
                record.AddParameter("@applied", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                await record.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
            await execute(connection, transaction, migration.SqlFor(store), cancel).ConfigureAwait(false);
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            return true;
        }
        catch (DbException e) when (store.IsUniqueViolation(e))
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return false;
        }
    }

    private static async Task execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
