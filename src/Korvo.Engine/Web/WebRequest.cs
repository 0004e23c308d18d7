using System.Net.Http.Headers;
using System.Text;

namespace Korvo.Engine.Web;

/// <summary>
/// One HTTP GET in the platform's background, polled by the main thread once per frame. Headers are set before
/// <see cref="Send"/>; the outcome (status, headers, body, error text) becomes visible all at once when
/// <see cref="IsDone"/> turns true, so a request read while still under way has no status and no error. The
/// body is read as it arrives, never decompressed, and never beyond <see cref="MaxBodyBytes"/>: a larger answer
/// ends with <see cref="WebRequestResult.DataProcessingError"/>. Disposing gives up a request under way.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DEFAULT_MAX_BODY_BYTES = 16 * 1024 * 1024;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly HttpClient? _client;
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private readonly CancellationTokenSource _cancel = new();
    private Outcome? _outcome;
    private volatile bool _done;
    private bool _sent;
    private bool _disposed;

    internal WebRequest(string url, HttpClient client)
    {
        Url = url;
        _client = client;
    }

    private WebRequest(string url, string error)
    {
        Url = url;
        _outcome = new Outcome(WebRequestResult.ConnectionError, 0, error, NoHeaders, []);
    }

    /// <summary>A request that ends with <paramref name="error"/> as soon as it is sent (no network to send it on).</summary>
    public static WebRequest Failing(string url, string error) => new(url, error);

    public string Url { get; }

    /// <summary>The largest body taken; set before sending.</summary>
    public int MaxBodyBytes { get; set; } = DEFAULT_MAX_BODY_BYTES;

    public bool IsDone => _done;

    public WebRequestResult Result => done()?.Result ?? WebRequestResult.InProgress;

    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;

    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    /// <summary>The answer's status code; 0 until the request is done, and when no answer came.</summary>
    public long ResponseCode => done()?.Status ?? 0;

    /// <summary>What went wrong, empty while under way and when nothing did.</summary>
    public string Error => done()?.Error ?? "";

    /// <summary>Response and content headers by name (any case); several values of one name are joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => done()?.Headers ?? NoHeaders;

    /// <summary>The body as it arrived, empty until done and after disposal.</summary>
    public byte[] Data => _disposed ? [] : done()?.Body ?? [];

    /// <summary>The body read as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>Whether the request still holds its body buffer, which disposal frees.</summary>
    public bool HasDownloadHandler => !_disposed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_sent) throw new InvalidOperationException("Headers are set before the request is sent.");
        _requestHeaders.Add(new(name, value));
    }

    /// <summary>Starts the request in the background and returns at once.</summary>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent) throw new InvalidOperationException("A request is sent once.");
        _sent = true;
        if (_client is null)
        {
            _done = true;
            return;
        }
        var client = _client;
        var token = _cancel.Token;
        _ = Task.Run(() => runAsync(client, token));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private Outcome? done() => _done ? _outcome : null;

    private async Task runAsync(HttpClient client, CancellationToken token)
    {
        Outcome outcome;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, Url);
            foreach (var (name, value) in _requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            outcome = await readAsync(response, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, "Request aborted", NoHeaders, []);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException or NotSupportedException or ObjectDisposedException)
        {
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, describe(e), NoHeaders, []);
        }
        _outcome = outcome;
        _done = true;
    }

    private async Task<Outcome> readAsync(HttpResponseMessage response, CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        collect(response.Headers, headers);
        collect(response.Content.Headers, headers);
        var status = (int)response.StatusCode;
        var statusError = status >= 400 ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd() : "";
        var result = status >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;

        var max = MaxBodyBytes;
        var body = await BoundedBody.ReadAsync(response.Content, max, token).ConfigureAwait(false);
        if (body is null) return new Outcome(WebRequestResult.DataProcessingError, status, tooLarge(max), headers, []);
        return new Outcome(result, status, statusError, headers, body);
    }

    private static void collect(HttpHeaders from, Dictionary<string, string> into)
    {
        foreach (var header in from) into[header.Key] = string.Join(", ", header.Value);
    }

    private static string tooLarge(int max) => $"The answer is larger than {max} bytes.";

    private static string describe(Exception e) =>
        e.InnerException is { Message.Length: > 0 } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;

    private sealed record Outcome(WebRequestResult Result, long Status, string Error, IReadOnlyDictionary<string, string> Headers, byte[] Body);
}
