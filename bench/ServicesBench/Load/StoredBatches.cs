/*
 * Reads the load's batches back from PostgreSQL, or from the SQLite file when no connection string
 * is given, and compares them with the ids the load saw accepted. It only counts the differences;
 * judging them is left to the caller.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Korvo.ServicesBench.Load;

/// <summary>What the database holds of the load's batches: each batch once, with all its events, or not.</summary>
public static class StoredBatches
{
    public sealed record Check(int Accepted, int Stored, int Missing, int NotAccepted, int Incomplete);

    public static async Task<Check> CompareAsync(IReadOnlyCollection<string> accepted, string? postgres, string sqliteFile)
    {
        await using DbConnection connection = postgres is not null ? new NpgsqlConnection(postgres) : new SqliteConnection($"Data Source={sqliteFile};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // The prefix is the one TrafficMix.Batch gives its ids, so other batches in the database
        // are not counted. The subquery counts the event rows really present, beside the number
        // the batch row claims.
        command.CommandText =
            "SELECT b.batch_id, b.event_count, (SELECT COUNT(*) FROM analytics_events e WHERE e.batch_id = b.batch_id) " +
            "FROM analytics_batches b WHERE b.batch_id LIKE 'load-%'";
        var stored = new Dictionary<string, (long Count, long Events)>(StringComparer.Ordinal);
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                stored.Add(reader.GetString(0), (Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture),
                    Convert.ToInt64(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture)));
        }
        var acceptedSet = accepted.ToHashSet(StringComparer.Ordinal);
        // A batch claiming 10 events with 9 rows is incomplete, and so is one claiming 9 with 9
        // rows.
        return new Check(
            acceptedSet.Count,
            stored.Count,
            acceptedSet.Count(id => !stored.ContainsKey(id)),
            stored.Keys.Count(id => !acceptedSet.Contains(id)),
            stored.Values.Count(v => v.Events != v.Count || v.Count != TrafficMix.EVENTS_PER_BATCH));
    }
}
