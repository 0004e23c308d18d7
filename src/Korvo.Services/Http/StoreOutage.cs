using Korvo.Services.Storage;

namespace Korvo.Services.Http;

/// <summary>
/// A database that cannot be reached is answered 503 with a short message and a hint to retry, not 500:
/// clients keep what they sent and try again. The log names the outage once when it begins and once
/// when the database answers again, however many requests fail in between; meanwhile the node asks
/// the database every second whether it is back.
/// </summary>
public sealed class StoreOutage(Task<IServiceStore> storeReady, ILogger log, CancellationToken stopping)
{
    public const string MESSAGE = "The services' database cannot be reached just now; try again shortly.";
    public const string RETRY_AFTER_SECONDS = "2";
    private static readonly TimeSpan PROBE_INTERVAL = TimeSpan.FromSeconds(1);

    private int _down;

    /// <summary>Whether the node has seen the database unreachable and has not yet seen it back.</summary>
    public bool IsDown => Volatile.Read(ref _down) == 1;

    /// <summary>Whether an error is the database being unreachable (and so answered 503).</summary>
    public bool Explains(Exception? error) =>
        error is not null && storeReady.IsCompletedSuccessfully && storeReady.Result.IsUnavailable(error);

    /// <summary>Answers the request 503 and notes the outage.</summary>
    public Task AnswerAsync(HttpContext context, Exception error)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0)
        {
            log.LogWarning("The {Provider} database cannot be reached ({Error}): requests are answered 503 until it is back.",
                storeReady.Result.Provider, error.Message);
            _ = Task.Run(probeUntilBackAsync, CancellationToken.None);
        }
        context.Response.Headers.RetryAfter = RETRY_AFTER_SECONDS;
        return Problems.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, MESSAGE);
    }

    private async Task probeUntilBackAsync()
    {
        var store = storeReady.Result;
        var started = DateTime.UtcNow;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(PROBE_INTERVAL, stopping).ConfigureAwait(false);
                await using var connection = await store.OpenAsync(stopping).ConfigureAwait(false);
                await using var probe = connection.Command("SELECT 1");
                await probe.ExecuteScalarAsync(stopping).ConfigureAwait(false);
                Volatile.Write(ref _down, 0);
                log.LogWarning("The {Provider} database is reachable again after {Seconds:F0} s.", store.Provider, (DateTime.UtcNow - started).TotalSeconds);
                return;
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (store.IsUnavailable(e))
            {
                // Still away; asked again in a second.
            }
        }
    }
}
