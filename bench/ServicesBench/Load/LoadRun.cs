using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Korvo.Wire;

namespace Korvo.ServicesBench.Load;

/// <summary>
/// An open-loop load: requests leave on schedule whether or not earlier ones were answered, so a slow
/// node shows as latency and failures rather than as a lower rate. Each answer is tallied by the second
/// it was sent in; a batch that was not accepted is kept, as the app keeps it, to be sent again.
/// </summary>
public sealed class LoadRun(HttpClient http, int rate, int seconds)
{
    private const int TICK_MS = 5;

    private readonly ConcurrentDictionary<string, byte> _accepted = new();
    private readonly ConcurrentDictionary<string, AnalyticsBatch> _unsent = new();
    private readonly ConcurrentBag<(RequestKind Kind, int Second, double Ms)> _latencies = [];
    private readonly ConcurrentDictionary<string, byte> _badFailures = new();
    private Second[] _timeline = [];

    /// <summary>Per second of the run: answered well, answered 503 with the short message, failed otherwise.</summary>
    public sealed class Second
    {
        public int Ok;
        public int Unavailable;
        public int Other;
    }

    public IReadOnlyCollection<string> Accepted => (IReadOnlyCollection<string>)_accepted.Keys;

    public IReadOnlyList<Second> Timeline => _timeline;

    /// <summary>Failures that were not a 503 with a short JSON message (status and a little of the body), each kind once.</summary>
    public IReadOnlyCollection<string> BadFailures => (IReadOnlyCollection<string>)_badFailures.Keys;

    public long Sent { get; private set; }

    private long _batchesSent;
    private long _duplicates;

    /// <summary>Batches answered "already stored": sent again after a node took them and then failed to answer.</summary>
    public long Duplicates => Interlocked.Read(ref _duplicates);

    public long BatchesSent => Interlocked.Read(ref _batchesSent);

    /// <summary>Runs the load; <paramref name="atSecond"/> is called once at the start of each second (faults are set off there).</summary>
    public async Task RunAsync(Action<int>? atSecond = null)
    {
        _timeline = Enumerable.Range(0, seconds).Select(_ => new Second()).ToArray();
        var total = (long)rate * seconds;
        var inFlight = new List<Task>((int)Math.Min(total, 200_000));
        var clock = Stopwatch.StartNew();
        var second = -1;
        long index = 0;
        while (index < total)
        {
            var now = clock.Elapsed.TotalSeconds;
            if ((int)now > second && (int)now < seconds)
            {
                second = (int)now;
                atSecond?.Invoke(second);
            }
            var due = Math.Min(total, (long)(now * rate) + 1);
            for (; index < due; index++) inFlight.Add(sendAsync(index, Math.Min(seconds - 1, (int)now)));
            await Task.Delay(TICK_MS);
        }
        Sent = total;
        await Task.WhenAll(inFlight);
    }

    /// <summary>The batches not accepted during the run, sent again until each is (or the time is up); how many were left.</summary>
    public async Task<int> DeliverUnsentAsync(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (!_unsent.IsEmpty && DateTime.UtcNow < until)
        {
            foreach (var (id, batch) in _unsent.ToArray())
            {
                if (await postAsync(batch) == Outcome.Ok)
                {
                    _accepted[id] = 0;
                    _unsent.TryRemove(id, out _);
                }
            }
            if (!_unsent.IsEmpty) await Task.Delay(500);
        }
        return _unsent.Count;
    }

    /// <summary>p50 and p99 latency in milliseconds of the requests of one kind (all kinds when null) sent in the seconds given.</summary>
    public (double P50, double P99, int Count) Latency(RequestKind? kind, int fromSecond = 0, int toSecond = int.MaxValue)
    {
        var list = _latencies.Where(l => (kind is null || l.Kind == kind) && l.Second >= fromSecond && l.Second < toSecond).Select(l => l.Ms).Order().ToArray();
        if (list.Length == 0) return (double.NaN, double.NaN, 0);
        return (list[(int)(0.50 * (list.Length - 1))], list[(int)(0.99 * (list.Length - 1))], list.Length);
    }

    private enum Outcome
    {
        Ok,
        Unavailable,
        Other,
    }

    private async Task sendAsync(long index, int second)
    {
        await Task.Yield();
        var kind = TrafficMix.KindOf(index);
        AnalyticsBatch? batch = null;
        if (kind == RequestKind.Collector)
        {
            batch = TrafficMix.Batch(index);
            Interlocked.Increment(ref _batchesSent);
        }
        var started = Stopwatch.GetTimestamp();
        var outcome = kind == RequestKind.Collector ? await postAsync(batch!) : await sendOtherAsync(kind, index);
        _latencies.Add((kind, second, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
        var tally = _timeline[second];
        switch (outcome)
        {
            case Outcome.Ok: Interlocked.Increment(ref tally.Ok); break;
            case Outcome.Unavailable: Interlocked.Increment(ref tally.Unavailable); break;
            default: Interlocked.Increment(ref tally.Other); break;
        }
        if (batch is null) return;
        if (outcome == Outcome.Ok) _accepted[batch.BatchId] = 0;
        else _unsent[batch.BatchId] = batch;
    }

    private async Task<Outcome> postAsync(AnalyticsBatch batch)
    {
        using var request = TrafficMix.Request(RequestKind.Collector, 0, batch);
        return await exchangeAsync(request, RequestKind.Collector);
    }

    private async Task<Outcome> sendOtherAsync(RequestKind kind, long index)
    {
        using var request = TrafficMix.Request(kind, index, null);
        return await exchangeAsync(request, kind);
    }

    private async Task<Outcome> exchangeAsync(HttpRequestMessage request, RequestKind kind)
    {
        try
        {
            using var answer = await http.SendAsync(request);
            var body = await answer.Content.ReadAsStringAsync();
            if (answer.IsSuccessStatusCode || answer.StatusCode == HttpStatusCode.NotModified)
            {
                if (kind == RequestKind.Configuration) TrafficMix.Remember(answer);
                if (kind == RequestKind.Collector && answer.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref _duplicates);
                return Outcome.Ok;
            }
            // A database away is to be answered 503 with a short JSON message that says so, and a retry hint.
            if (answer.StatusCode == HttpStatusCode.ServiceUnavailable && body.Length < 200 && body.StartsWith("{\"error\":", StringComparison.Ordinal)
                && answer.Headers.RetryAfter is not null)
                return Outcome.Unavailable;
            _badFailures.TryAdd($"{kind}: {(int)answer.StatusCode} {body[..Math.Min(body.Length, 160)]}", 0);
            return Outcome.Other;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            _badFailures.TryAdd($"{kind}: {e.GetType().Name} {e.Message} {e.InnerException?.Message}", 0);
            return Outcome.Other;
        }
    }
}
