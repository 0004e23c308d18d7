using System.Net;
using System.Net.Http.Json;
using Korvo.Wire;
using TarselAnalytics.Store;

namespace TarselAnalytics.Upload;

/// <summary>
/// Sends the recorded events to the services' collector in the background, a batch at a time, and
/// keeps them until the collector has confirmed them. A batch keeps its id until then, so a retry
/// after a lost answer is stored once. A failure is logged once when uploads stop working and once
/// when they work again, not at every try.
/// </summary>
public sealed class AnalyticsUploader : IAsyncDisposable
{
    public static readonly TimeSpan INTERVAL = TimeSpan.FromSeconds(20);

    private readonly AnalyticsStore _store;
    private readonly HttpClient _http;
    private readonly string _collector;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private Task? _loop;
    private bool _failing;

    public AnalyticsUploader(AnalyticsStore store, HttpClient http, string servicesBase, Action<string> log)
    {
        _store = store;
        _http = http;
        _collector = servicesBase.TrimEnd('/') + ServiceRoutes.ANALYTICS_BATCHES;
        _log = log;
    }

    /// <summary>Batches the collector has stored (new or already held).</summary>
    public int Uploaded { get; private set; }

    public void Start() => _loop ??= Task.Run(loop);

    /// <summary>Asks for an upload now rather than at the next interval.</summary>
    public void Wake() => _wake.Release();

    /// <summary>Uploads what waits until nothing does or a batch fails; true when nothing waits.</summary>
    public async Task<bool> UploadPendingAsync(CancellationToken cancel = default)
    {
        while (_store.NextBatch(WireLimits.MAX_EVENTS_PER_BATCH) is { } batch)
        {
            if (!await send(batch, cancel).ConfigureAwait(false)) return false;
        }
        return true;
    }

    private async Task loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await UploadPendingAsync(_stop.Token).ConfigureAwait(false);
                await _wake.WaitAsync(INTERVAL, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    private async Task<bool> send(AnalyticsBatch batch, CancellationToken cancel)
    {
        HttpResponseMessage response;
        try
        {
            response = await _http.PostAsJsonAsync(_collector, batch, WireJson.Options, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            failed($"the collector cannot be reached ({e.Message})");
            return false;
        }
        using (response)
        {
            if (response.IsSuccessStatusCode)
            {
                // Only the collector's receipt for this very batch lets the events go: a captive portal, a
                // proxy or a wrong host also answers 200.
                if (await answerAsync<AnalyticsBatchReceipt>(response, cancel).ConfigureAwait(false) is not { } receipt || receipt.BatchId != batch.BatchId)
                {
                    failed($"the answer to batch {batch.BatchId} is not the collector's receipt");
                    return false;
                }
                _store.MarkUploaded(batch.BatchId);
                Uploaded++;
                if (_failing) _log("Analytics upload works again.");
                _failing = false;
                return true;
            }
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge
                && await answerAsync<ErrorBody>(response, cancel).ConfigureAwait(false) is { Error: not null } refusal)
            {
                // The collector will never take this batch: keeping it would stop every later one.
                _log($"Analytics: the collector refused batch {batch.BatchId} ({(int)response.StatusCode}: {refusal.Error}); its events are dropped.");
                _store.MarkUploaded(batch.BatchId);
                return true;
            }
            failed($"the collector answered {(int)response.StatusCode}");
            return false;
        }
    }

    /// <summary>The answer's body read as the collector's JSON of that type; null when it is not that (or cannot be read).</summary>
    private static async Task<T?> answerAsync<T>(HttpResponseMessage response, CancellationToken cancel) where T : class
    {
        try
        {
            return await response.Content.ReadFromJsonAsync<T>(WireJson.Options, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or HttpRequestException or IOException or InvalidDataException
            || (e is TaskCanceledException && !cancel.IsCancellationRequested))
        {
            return null;
        }
    }

    private void failed(string why)
    {
        if (_failing) return;
        _failing = true;
        _log($"Analytics upload failed: {why}; the events are kept and sent later.");
    }

    /// <summary>Stops the background loop after one last try to send what waits (at most a moment).</summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop is not null)
        {
            try { await _loop.ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        using var last = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await UploadPendingAsync(last.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { }
        _stop.Dispose();
        _wake.Dispose();
    }
}
