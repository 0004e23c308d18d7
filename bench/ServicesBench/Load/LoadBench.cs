/*
 * Runs up to four load scenarios against service nodes started as separate processes and reports
 * whether all of them held. Run chooses the scenarios and owns the PostgreSQL cluster they share.
 * Each scenario makes its own data folders and, with PostgreSQL, a fresh database, drives a
 * LoadRun through an HTTP client, and stops its nodes before StoredBatches compares the accepted
 * batches with the stored ones. Faults are triggered from the callback that LoadRun calls with the
 * current second. Conditions differ by scenario, and verdict prints the outcome.
 */
using System.Globalization;
using System.Text;

namespace Korvo.ServicesBench.Load;

/// <summary>
/// The services under load and faults, on loopback, bounded in rate and time: a steady mix against
/// SQLite and against PostgreSQL; PostgreSQL stopped hard and started again under the load; two nodes
/// behind a proxy with one killed under the load. Each run says what it found and whether it held.
/// </summary>
public static class LoadBench
{
    /// <summary>
    /// Only takes "all", "sqlite", "postgresql", "restart" or "kill". Seconds is the length of the
    /// steady runs, FaultSeconds that of the two fault runs.
    /// </summary>
    public sealed record Settings(int Rate, int Seconds, int FaultSeconds, string Only);

    public static async Task<bool> Run(Settings settings)
    {
        Console.WriteLine($"Services under load: {settings.Rate:N0} requests/s, open loop, mix of 30 % collector batches ({TrafficMix.EVENTS_PER_BATCH} events), " +
            "25 % configuration, 20 % news, 15 % ad fills, 10 % links; each node a process of its own");
        var ok = true;
        // The cluster is started just for the choices that need it and lives until Run returns.
        // When TryStart gives null, the PostgreSQL scenarios are skipped and the result stays as
        // it was.
        using var postgres = settings.Only is "all" or "postgresql" or "restart" or "kill" ? PostgresCluster.TryStart() : null;
        // The &= does not short-circuit, so a scenario that fails does not keep the later ones
        // from running.
        if (settings.Only is "all" or "sqlite") ok &= await steady(settings, null);
        if (postgres is not null)
        {
            if (settings.Only is "all" or "postgresql") ok &= await steady(settings, postgres);
            if (settings.Only is "all" or "restart") ok &= await databaseRestart(settings, postgres);
            if (settings.Only is "all" or "kill") ok &= await nodeKilled(settings, postgres);
        }
        return ok;
    }

    /// <summary>
    /// With automatic decompression off, compressed answers stay packed and the client spends no
    /// time on unpacking them.
    /// </summary>
    private static HttpClient client(Uri address) => new(new SocketsHttpHandler { MaxConnectionsPerServer = 256, AutomaticDecompression = System.Net.DecompressionMethods.None })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(10),
    };

    private static async Task<bool> steady(Settings settings, PostgresCluster? postgres)
    {
        var provider = postgres is null ? "SQLite" : "PostgreSQL";
        Console.WriteLine();
        Console.WriteLine($"Steady load against {provider}, {settings.Seconds} s");
        var folder = Directory.CreateTempSubdirectory("korvo-load-");
        try
        {
            // A null database makes both the node and the comparison use the SQLite file in the
            // data folder.
            var database = postgres is null ? null : await freshDatabase(postgres);
            var node = await NodeProcess.StartAsync(folder.FullName, database);
            using var http = client(node.Address);
            var run = new LoadRun(http, settings.Rate, settings.Seconds);
            var peak = 0.0;
            await run.RunAsync(_ => peak = Math.Max(peak, node.MemoryMiB().Peak));
            // Memory is read while the node process is still running. The comparison below waits
            // until the node has stopped, so nothing is still being written to the store.
            var (now, highest) = node.MemoryMiB();
            node.Stop();
            node.Dispose();
            var check = await StoredBatches.CompareAsync(run.Accepted, database, sqliteFile(folder.FullName));
            latencies(run);
            Console.WriteLine($"  node memory: resident {now:F0} MiB at the end, {highest:F0} MiB at its peak");
            // An answer of 503 counts as a failure here, since nothing is broken on purpose in
            // this run.
            var failed = run.Timeline.Sum(s => s.Unavailable + s.Other);
            Console.WriteLine($"  requests {run.Sent:N0}, failed {failed:N0}; {stored(check)}");
            foreach (var bad in run.BadFailures.Take(5)) Console.WriteLine("  failure: " + bad);
            return verdict(failed == 0 && check.Missing == 0 && check.Incomplete == 0 && check.NotAccepted == 0);
        }
        finally
        {
            // The comparison runs in this process, and a pooled connection can keep the SQLite
            // file open, so the pools are emptied before the folder goes.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// One node must ride out the loss of its database: 503 answers are allowed during the outage,
    /// but no accepted batch may be lost and service must return soon after the restart.
    /// </summary>
    private static async Task<bool> databaseRestart(Settings settings, PostgresCluster postgres)
    {
        var seconds = settings.FaultSeconds;
        // With 60 s of load the stop comes at 20 s and the start at 25 s. The length must be at
        // least 8 s for the start to fall inside the load: 7 s would give 2 + 5 = 7, which is
        // already the end.
        var stopAt = seconds / 3;
        var startAt = stopAt + 5;
        Console.WriteLine();
        Console.WriteLine($"PostgreSQL stopped hard at {stopAt} s and started again at {startAt} s, {seconds} s of load on one node");
        var folder = Directory.CreateTempSubdirectory("korvo-load-");
        try
        {
            var database = await freshDatabase(postgres);
            var node = await NodeProcess.StartAsync(folder.FullName, database);
            using var http = client(node.Address);
            var run = new LoadRun(http, settings.Rate, seconds);
            // Stays at -1 until the background start has finished; it is measured on a clock
            // started just before the load.
            var restarted = -1.0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await run.RunAsync(second =>
            {
                if (second == stopAt) postgres.StopHard();
                if (second == startAt)
                {
                    // The start waits for the server to accept connections; the load goes on meanwhile.
                    _ = Task.Run(() =>
                    {
                        postgres.Start();
                        restarted = clock.Elapsed.TotalSeconds;
                    });
                }
            });
            // Batches refused during the outage are sent again before the comparison; left counts
            // those still refused after that.
            var left = await run.DeliverUnsentAsync(TimeSpan.FromSeconds(30));
            // Copied before the stop, so lines the node writes while shutting down do not enter
            // the count below.
            var logLines = node.Log.ToArray();
            node.Stop();
            node.Dispose();
            var check = await StoredBatches.CompareAsync(run.Accepted, database, "");
            timeline(run, stopAt, startAt);
            // Finds the last second with any failure, or -1 if there was none. A last failure at
            // 27 s with the start at 25 s gives a recovery of 27 + 1 - 25 = 3 s; failures that end
            // before the start give zero or less, which also passes.
            var lastFailure = Enumerable.Range(0, seconds).LastOrDefault(s => run.Timeline[s].Unavailable + run.Timeline[s].Other > 0, -1);
            // Counted from the start command: PostgreSQL's own start (a second or two) is part of it.
            var recovery = lastFailure < 0 ? 0 : lastFailure + 1 - startAt;
            Console.WriteLine($"  PostgreSQL started again at {startAt} s (ready by {restarted:F1} s); the last second with a failed request began at {lastFailure} s: " +
                $"all requests answered again within {recovery} s of the start command");
            var unavailable = run.Timeline.Sum(s => s.Unavailable);
            var other = run.Timeline.Sum(s => s.Other);
            Console.WriteLine($"  answered 503 with the short message: {unavailable:N0}; failed otherwise: {other:N0}");
            foreach (var bad in run.BadFailures.Take(5)) Console.WriteLine("  failure: " + bad);
            Console.WriteLine($"  batches not accepted during the run sent again afterwards; {left} still refused; {stored(check)}");
            var outageLines = logLines.Where(l => l.Contains("database", StringComparison.OrdinalIgnoreCase)).ToArray();
            Console.WriteLine($"  node log lines naming the database: {outageLines.Length}");
            foreach (var line in outageLines.Take(4)) Console.WriteLine("    " + line);
            // The 503 answers and NotAccepted are printed but not judged here. The log must name
            // the database in exactly two lines, so a node that logs each failed request fails the
            // run, and so does one that stays silent.
            return verdict(other == 0 && left == 0 && check.Missing == 0 && check.Incomplete == 0 && recovery <= 5 && outageLines.Length == 2);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Losing one of two nodes must stay invisible to clients: the proxy sends requests again to
    /// the other node, and any failed request, a 503 included, fails the run.
    /// </summary>
    private static async Task<bool> nodeKilled(Settings settings, PostgresCluster postgres)
    {
        var seconds = settings.FaultSeconds;
        var killAt = seconds / 3;
        Console.WriteLine();
        Console.WriteLine($"Two nodes over one PostgreSQL behind a loopback proxy, one killed (SIGKILL) at {killAt} s, {seconds} s of load");
        var folderA = Directory.CreateTempSubdirectory("korvo-load-a-");
        var folderB = Directory.CreateTempSubdirectory("korvo-load-b-");
        try
        {
            var database = await freshDatabase(postgres);
            // The nodes have separate data folders but one database, so a batch sent again through
            // the other node reaches the same store and can be recognised as already stored.
            var a = await NodeProcess.StartAsync(folderA.FullName, database);
            var b = await NodeProcess.StartAsync(folderB.FullName, database);
            await using var proxy = await LoopbackProxy.StartAsync([a.Address, b.Address]);
            using var http = client(proxy.Address);
            var run = new LoadRun(http, settings.Rate, seconds);
            await run.RunAsync(second =>
            {
                if (second == killAt) a.Kill();
            });
            var left = await run.DeliverUnsentAsync(TimeSpan.FromSeconds(30));
            // Node a is dead by now, so the memory figures come from b alone, read before it is
            // stopped.
            var (now, peak) = b.MemoryMiB();
            b.Stop();
            a.Dispose();
            b.Dispose();
            var check = await StoredBatches.CompareAsync(run.Accepted, database, "");
            // A repair second of -1 matches no second, so the timeline shows the fault mark alone.
            timeline(run, killAt, -1);
            latencies(run);
            var failed = run.Timeline.Sum(s => s.Unavailable + s.Other);
            Console.WriteLine($"  requests {run.Sent:N0}, failed {failed:N0}; sent again to the other node by the proxy {proxy.Resent:N0}, of them batches answered as already stored {run.Duplicates:N0}; surviving node {now:F0} MiB ({peak:F0} MiB peak)");
            foreach (var bad in run.BadFailures.Take(5)) Console.WriteLine("  failure: " + bad);
            Console.WriteLine($"  {stored(check)}");
            return verdict(failed == 0 && left == 0 && check.Missing == 0 && check.Incomplete == 0 && check.NotAccepted == 0);
        }
        finally
        {
            folderA.Delete(recursive: true);
            folderB.Delete(recursive: true);
        }
    }

    private static async Task<string> freshDatabase(PostgresCluster postgres)
    {
        // CREATE DATABASE takes no parameters, so the name goes into the statement as text. It
        // holds just lowercase letters, digits and underscores, which PostgreSQL leaves unchanged
        // without quotes, so the connection string below names the same database.
        var name = "korvo_load_" + Guid.NewGuid().ToString("N")[..12];
        // Not pooled: the restart run leaves the pool's connections to the old server broken.
        await using (var admin = new Npgsql.NpgsqlConnection(new Npgsql.NpgsqlConnectionStringBuilder(postgres.ConnectionString) { Pooling = false }.ToString()))
        {
            await admin.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new Npgsql.NpgsqlConnectionStringBuilder(postgres.ConnectionString) { Database = name }.ToString();
    }

    private static string sqliteFile(string dataDir) => Path.Combine(dataDir, Korvo.Services.ServicesOptions.SQLITE_FILE);

    /// <summary>The first seconds of a new node, while its code is compiled at first use, are shown apart from the steady state.</summary>
    public const int WARM_UP_SECONDS = 5;

    /// <summary>
    /// Prints one row per request kind and one for all together, then the warm-up seconds by
    /// themselves, so slow first requests do not distort the main figures.
    /// </summary>
    private static void latencies(LoadRun run)
    {
        Console.WriteLine($"  latency after the first {WARM_UP_SECONDS} s:");
        // The kinds are cast to nullable so that a null can follow them; null asks Latency for all
        // kinds at once and is printed as "all".
        foreach (var kind in Enum.GetValues<RequestKind>().Cast<RequestKind?>().Append(null))
        {
            var (p50, p99, count) = run.Latency(kind, WARM_UP_SECONDS);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {(kind?.ToString() ?? "all"),-14} {count,7:N0} requests   p50 {p50,7:F2} ms   p99 {p99,7:F2} ms"));
        }
        var (warmP50, warmP99, warmCount) = run.Latency(null, 0, WARM_UP_SECONDS);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    in the first {WARM_UP_SECONDS} s: {warmCount:N0} requests   p50 {warmP50:F2} ms   p99 {warmP99:F2} ms"));
    }

    /// <summary>
    /// Writes one ok/503/other group per second, such as 40/2/0. A mark stands before the group of
    /// the second in which the fault or repair was triggered.
    /// </summary>
    private static void timeline(LoadRun run, int faultAt, int repairAt)
    {
        var line = new StringBuilder("  per second ok/503/other:");
        for (var s = 0; s < run.Timeline.Count; s++)
        {
            var t = run.Timeline[s];
            if (s == faultAt) line.Append(" |fault|");
            if (s == repairAt) line.Append(" |repair|");
            line.Append(CultureInfo.InvariantCulture, $" {t.Ok}/{t.Unavailable}/{t.Other}");
        }
        Console.WriteLine(line);
    }

    private static string stored(StoredBatches.Check check) =>
        $"batches accepted {check.Accepted:N0}, stored {check.Stored:N0} (accepted but missing {check.Missing}, stored without an acceptance {check.NotAccepted}, " +
        $"stored other than once with all {TrafficMix.EVENTS_PER_BATCH} events {check.Incomplete})";

    /// <summary>
    /// Prints the outcome and returns it unchanged, so a scenario can end with it.
    /// </summary>
    private static bool verdict(bool held)
    {
        Console.WriteLine(held ? "  held" : "  DID NOT HOLD");
        return held;
    }
}
