/*
 * Starts the services inside this process on a temporary data folder and posts analytics batches
 * to them at a fixed rate. Run schedules the sends, waits for all the answers, then compares the
 * stored events with those sent and prints the latencies. The sending tasks share an error
 * counter, changed by interlocked increments, and a latency array in which each task owns one
 * slot. The result is true when there were no errors and the stored count matches exactly.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Korvo.Services;
using Korvo.Services.Analytics;
using Korvo.Wire;

namespace Korvo.ServicesBench;

/// <summary>
/// An open-loop load on the collector of one node on loopback: a batch every few milliseconds, sent
/// on schedule whether or not earlier ones have been answered, so slow answers show as latency and
/// not as a lower rate. Every batch id is new; at the end the stored events are counted.
/// </summary>
public static class CollectorBench
{
    public static async Task<bool> Run(int seconds, int eventsPerSecond, int perBatch, string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("korvo-collector-bench-");
        try
        {
            var app = await ServicesApp.BuildAsync(new ServicesOptions
            {
                Urls = ["http://127.0.0.1:0"],
                DataDir = folder.FullName,
                PostgresConnection = postgres,
                Log = Console.Error.WriteLine,
            });
            await app.StartAsync();
            // Port 0 lets the system choose a free port, so the real address is known after the
            // start.
            var address = ServicesApp.ListeningAddresses(app)[0];
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = address };

            // With 1,000 events/s in batches of 50 this gives 20 batches/s; over 10 s that is 200
            // batches, one every 50 ms. The total must be at least 1, because the report reads the
            // last latency.
            var batchesPerSecond = (double)eventsPerSecond / perBatch;
            var total = (int)(batchesPerSecond * seconds);
            var interval = TimeSpan.FromSeconds(1 / batchesPerSecond);
            var latencies = new double[total];
            var errors = 0;
            var sends = new List<Task>(total);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < total; i++)
            {
                // Each due time is computed from the start of the run, so a late delay does not
                // push back the later sends; a send already overdue goes out at once.
                var due = interval * i;
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                // The loop variable is shared by the closures of all turns, so each task needs a
                // copy of its own.
                var index = i;
                sends.Add(Task.Run(async () =>
                {
                    // The time covers building the batch and any wait for one of the 64
                    // connections, as well as the request itself.
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        using var answer = await http.PostAsJsonAsync(ServiceRoutes.ANALYTICS_BATCHES, batch(index, perBatch), WireJson.Options);
                        if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    latencies[index] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                }));
            }
            await Task.WhenAll(sends);
            var elapsed = clock.Elapsed.TotalSeconds;
            var repository = (AnalyticsRepository)app.Services.GetService(typeof(AnalyticsRepository))!;
            var (storedBatches, storedEvents) = await repository.CountsAsync();
            await app.StopAsync();
            await app.DisposeAsync();

            Array.Sort(latencies);
            // Picks from the sorted latencies by rank: with 200 of them, p50 reads index 100. The
            // Math.Min keeps a q of 1 inside the array.
            double at(double q) => latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
            Console.WriteLine($"Collector on loopback ({(postgres is null ? "SQLite" : "PostgreSQL")}): {eventsPerSecond:N0} events/s in batches of {perBatch} for {seconds} s");
            Console.WriteLine($"  sent {total:N0} batches ({total * perBatch:N0} events) in {elapsed:F1} s: {total * perBatch / elapsed:N0} events/s, {total * perBatch / elapsed / eventsPerSecond:P0} of the rate asked");
            Console.WriteLine($"  latency  p50 {at(0.50):F2} ms   p90 {at(0.90):F2} ms   p99 {at(0.99):F2} ms   max {latencies[^1]:F2} ms   p99/p50 {at(0.99) / at(0.50):F1}");
            Console.WriteLine($"  errors {errors}; stored {storedBatches:N0} batches, {storedEvents:N0} events");
            // The cast comes before the multiplication, so the product cannot overflow an int. A
            // surplus of stored events fails the run just as a loss does.
            return errors == 0 && storedEvents == (long)total * perBatch;
        }
        finally
        {
            // Pooled connections can keep the database file open, which may block the deletion of
            // the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    private static AnalyticsBatch batch(int index, int events)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var list = new List<AnalyticsEventRecord>(events);
        for (var e = 0; e < events; e++)
        {
            // Events of one batch lie 1 ms apart, counted from the moment the batch is built.
            list.Add(new AnalyticsEventRecord("view_item", now + e, "Main", new Dictionary<string, JsonElement>
            {
                ["item_category"] = JsonSerializer.SerializeToElement("Punches"),
                ["item_id"] = JsonSerializer.SerializeToElement("jab"),
            }));
        }
        // The full id would be 6 + 8 + 1 + 32 = 47 characters; the cut to 40 keeps 25 digits of
        // the GUID. The batches spread over 50 installs: index 120 belongs to install-0020.
        return new AnalyticsBatch($"bench-{index:D8}-{Guid.NewGuid():N}"[..40], $"install-{index % 50:D4}", null, list,
            new Dictionary<string, string> { ["sfx"] = "True" });
    }
}
