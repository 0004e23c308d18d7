/*
 * Writes analytics batches to the service database and counts what is stored. StoreAsync first
 * claims the batch id with an insert, and only the call whose insert takes effect goes on to write
 * the events and user properties, with the commit last. All three steps share one connection and
 * transaction, so an exception or cancellation before the commit leaves no claimed batch without
 * its events. CountsAsync only reads, on a connection of its own.
 */
using System.Text.Json;
using Korvo.Services.Storage;
using Korvo.Wire;

namespace Korvo.Services.Analytics;

/// <summary>
/// Stores uploaded batches. The batch row and its events go in one transaction; the batch id is the
/// key, so a batch that comes again (a retry, or the same upload through another node) finds its row
/// taken and adds nothing.
/// </summary>
public sealed class AnalyticsRepository(IServiceStore store)
{
    public async Task<AnalyticsBatchReceipt> StoreAsync(AnalyticsBatch batch, CancellationToken cancel)
    {
        // Taken once, so the batch's received_ms and the updated_ms of its user properties are
        // equal.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using var connection = await store.OpenForWritingAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var claim = connection.Command(
            "INSERT INTO analytics_batches (batch_id, app_instance_id, user_id, received_ms, event_count) " +
            "VALUES (@batch, @instance, @user, @received, @count) ON CONFLICT (batch_id) DO NOTHING", transaction))
        {
            claim.AddParameter("@batch", batch.BatchId);
            claim.AddParameter("@instance", batch.AppInstanceId);
            claim.AddParameter("@user", batch.UserId);
            claim.AddParameter("@received", now);
            claim.AddParameter("@count", batch.Events.Count);
            // With DO NOTHING a taken batch_id is no error but zero affected rows, so this count
            // alone tells a repeat from a first arrival.
            if (await claim.ExecuteNonQueryAsync(cancel) == 0)
            {
                await transaction.RollbackAsync(cancel);
                // The count is that of the batch just sent, not one read back from the stored row.
                return new AnalyticsBatchReceipt(batch.BatchId, Duplicate: true, batch.Events.Count);
            }
        }

        await using (var insert = connection.Command(
            "INSERT INTO analytics_events (batch_id, seq, name, time_ms, screen, parameters_json) " +
            "VALUES (@batch, @seq, @name, @time, @screen, @parameters)", transaction))
        {
            insert.AddParameter("@batch", batch.BatchId);
            // The command is built once and only its parameter values change per event; seq is the
            // position in the batch, so three events get 0, 1 and 2.
            var seq = insert.AddParameter("@seq", 0);
            var name = insert.AddParameter("@name", "");
            var time = insert.AddParameter("@time", 0L);
            var screen = insert.AddParameter("@screen", null);
            var parameters = insert.AddParameter("@parameters", "");
            for (var i = 0; i < batch.Events.Count; i++)
            {
                var e = batch.Events[i];
                seq.Value = i;
                name.Value = e.Name;
                time.Value = e.TimeMs;
                // ADO.NET expresses SQL NULL as DBNull.Value, hence the cast and fallback for an
                // event without a screen.
                screen.Value = (object?)e.Screen ?? DBNull.Value;
                // An event without parameters is stored as an empty JSON object, {}, rather than
                // NULL.
                parameters.Value = JsonSerializer.Serialize(e.Parameters ?? new Dictionary<string, JsonElement>(), WireJson.Options);
                await insert.ExecuteNonQueryAsync(cancel);
            }
        }

        // A null or empty set skips the step. Properties are keyed by app instance and name, so a
        // later batch overwrites the value, while names it leaves out keep theirs.
        if (batch.UserProperties is { Count: > 0 } properties)
        {
            await using var upsert = connection.Command(
                "INSERT INTO analytics_user_properties (app_instance_id, name, value, updated_ms) VALUES (@instance, @name, @value, @updated) " +
                "ON CONFLICT (app_instance_id, name) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms", transaction);
            upsert.AddParameter("@instance", batch.AppInstanceId);
            var name = upsert.AddParameter("@name", "");
            var value = upsert.AddParameter("@value", "");
            upsert.AddParameter("@updated", now);
            foreach (var (key, text) in properties)
            {
                name.Value = key;
                value.Value = text;
                await upsert.ExecuteNonQueryAsync(cancel);
            }
        }
        await transaction.CommitAsync(cancel);
        return new AnalyticsBatchReceipt(batch.BatchId, Duplicate: false, batch.Events.Count);
    }

    /// <summary>How many batches and events are stored (health, tests, the load benchmark).</summary>
    public async Task<(long Batches, long Events)> CountsAsync(CancellationToken cancel = default)
    {
        await using var connection = await store.OpenAsync(cancel);
        await using var command = connection.Command("SELECT (SELECT COUNT(*) FROM analytics_batches), (SELECT COUNT(*) FROM analytics_events)");
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        // Convert accepts whichever integer type the provider returns for COUNT.
        return (Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture),
                Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture));
    }
}
