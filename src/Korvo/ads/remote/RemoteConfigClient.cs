using System.Net;
using System.Text.Json;
using System.Text.Unicode;
using Korvo.Engine.Web;
using Korvo.Wire;

namespace Korvo.Ads.Remote;

/// <summary>
/// Our remote-configuration service: registered defaults, a fetch from the services that is served
/// from a cache kept on disk while it is younger than the caller's expiration, activation of the
/// fetched values, and typed reads. The cache file holds the fetch time, the document's tag, the
/// fetched and the active values, the last status and the throttle end, so values activated in an
/// earlier run are read before anything is fetched.
/// Reads and the fetch's completion may run on different threads: every change replaces one immutable
/// snapshot, so a reader sees either the old values or the new ones, never a mix.
/// </summary>
public sealed class RemoteConfigClient
{
    public const string CACHE_FILE = "remote_config.json";

    /// <summary>A configuration document larger than this is refused unread (the shipped one is under a kilobyte).</summary>
    public const int MAX_DOCUMENT_BYTES = 256 * 1024;

    /// <summary>How long fetches are refused after the services said "too many" without saying for how long.</summary>
    public static readonly TimeSpan DEFAULT_THROTTLE = TimeSpan.FromHours(1);

    private readonly HttpClient _http;
    private readonly string _documentUrl;
    private readonly string _cachePath;
    private readonly TimeProvider _time;
    private readonly Action<string> _warn;
    private readonly SemaphoreSlim _oneFetch = new(1, 1);
    private volatile Snapshot _state;
    private volatile IReadOnlyDictionary<string, JsonElement> _defaults = new Dictionary<string, JsonElement>();

    public RemoteConfigClient(HttpClient http, string servicesBase, string dataFolder, TimeProvider? time = null, Action<string>? warn = null)
    {
        _http = http;
        _documentUrl = servicesBase.TrimEnd('/') + ServiceRoutes.REMOTE_CONFIG;
        _cachePath = Path.Combine(dataFolder, CACHE_FILE);
        _time = time ?? TimeProvider.System;
        _warn = warn ?? (_ => { });
        _state = load();
    }

    public ConfigInfo Info
    {
        get
        {
            var s = _state;
            return new ConfigInfo(s.Status, s.Reason, DateTimeOffset.FromUnixTimeMilliseconds(s.FetchTimeMs), DateTimeOffset.FromUnixTimeMilliseconds(s.ThrottleEndMs));
        }
    }

    /// <summary>Registers the values read when a key is neither fetched and activated; Booleans, integers and texts.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        var table = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults) table[key] = element(value);
        _defaults = table;
    }

    /// <summary>
    /// A default as the document would give it. The usual kinds go through readers generated at build: the defaults are
    /// set while the menu is being built, where making a reader by reflection costs a frame.
    /// </summary>
    private static JsonElement element(object value) => value switch
    {
        bool b => JsonSerializer.SerializeToElement(b, ConfigDefaultsJson.Default.Boolean),
        string t => JsonSerializer.SerializeToElement(t, ConfigDefaultsJson.Default.String),
        int i => JsonSerializer.SerializeToElement(i, ConfigDefaultsJson.Default.Int32),
        long l => JsonSerializer.SerializeToElement(l, ConfigDefaultsJson.Default.Int64),
        double d => JsonSerializer.SerializeToElement(d, ConfigDefaultsJson.Default.Double),
        _ => JsonSerializer.SerializeToElement(value),
    };

    public ConfigValue GetValue(string key)
    {
        if (_state.Active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
        return default;
    }

    /// <summary>
    /// Fetches the values unless the last fetch is younger than <paramref name="cacheExpiration"/>.
    /// The task fails with <see cref="RemoteConfigException"/> when the services cannot be reached,
    /// answer badly or throttle; <see cref="Info"/> then says why.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel = default)
    {
        await _oneFetch.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await fetch(cacheExpiration, cancel).ConfigureAwait(false);
        }
        finally
        {
            _oneFetch.Release();
        }
    }

    /// <summary>Makes the fetched values the active ones; true when that changed them.</summary>
    public Task<bool> ActivateAsync()
    {
        var s = _state;
        if (s.Fetched is null || s.ActiveFetchTimeMs == s.FetchTimeMs) return Task.FromResult(false);
        replace(s with { Active = s.Fetched, ActiveFetchTimeMs = s.FetchTimeMs });
        return Task.FromResult(true);
    }

    private async Task fetch(TimeSpan cacheExpiration, CancellationToken cancel)
    {
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var s = _state;
        if (now < s.ThrottleEndMs)
        {
            replace(s with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Throttled });
            throw new RemoteConfigException("Fetches are throttled until " + DateTimeOffset.FromUnixTimeMilliseconds(s.ThrottleEndMs).ToString("u"), FetchFailureReason.Throttled);
        }
        if (s.Fetched is not null && now - s.FetchTimeMs < (long)cacheExpiration.TotalMilliseconds && s.FetchTimeMs <= now)
        {
            replace(s with { Status = LastFetchStatus.Success, Reason = FetchFailureReason.Invalid });
            return;
        }

        _state = s with { Status = LastFetchStatus.Pending };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _documentUrl);
            if (s.Fetched is not null && s.ETag is { } tag) request.Headers.TryAddWithoutValidation("If-None-Match", tag);
            // Headers first, so that the body is read through the bound below and not buffered whole by the client.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotModified && s.Fetched is not null)
            {
                replace(s with { FetchTimeMs = now, Status = LastFetchStatus.Success, Reason = FetchFailureReason.Invalid });
                return;
            }
            if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable && response.Headers.RetryAfter is { } retry)
            {
                var until = retry.Delta is { } delta ? now + (long)delta.TotalMilliseconds
                    : retry.Date is { } date ? date.ToUnixTimeMilliseconds() : now + (long)DEFAULT_THROTTLE.TotalMilliseconds;
                replace(s with { ThrottleEndMs = until, Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Throttled });
                throw new RemoteConfigException("The services asked to wait before the next fetch.", FetchFailureReason.Throttled);
            }
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigException($"The services answered {(int)response.StatusCode} {response.ReasonPhrase}.", FetchFailureReason.Error);
            var body = await BoundedBody.ReadAsync(response.Content, MAX_DOCUMENT_BYTES, cancel).ConfigureAwait(false)
                ?? throw new RemoteConfigException($"The configuration document is larger than {MAX_DOCUMENT_BYTES} bytes; the values in use are kept.",
                    FetchFailureReason.Error);
            var values = parse(body);
            replace(s with
            {
                Fetched = values,
                FetchTimeMs = now,
                ETag = response.Headers.ETag?.ToString(),
                Status = LastFetchStatus.Success,
                Reason = FetchFailureReason.Invalid,
            });
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or RemoteConfigException { Reason: FetchFailureReason.Error })
        {
            replace(_state with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Error });
            var failure = e as RemoteConfigException ?? new RemoteConfigException("The services could not be reached: " + e.Message, FetchFailureReason.Error, e);
            _warn("Remote configuration fetch failed: " + failure.Message);
            throw failure;
        }
        catch (RemoteConfigException)
        {
            throw;
        }
        catch (Exception e)
        {
            // A fault of ours must not leave the status pending for ever.
            replace(_state with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Error });
            _warn("Remote configuration fetch failed: " + e);
            throw;
        }
    }

    private static Dictionary<string, JsonElement> parse(byte[] body)
    {
        // The JSON reader checks the bytes inside a text only when the text is read, long after the fetch.
        if (!Utf8.IsValid(body)) throw new RemoteConfigException("The configuration document is not UTF-8 text.", FetchFailureReason.Error);
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigException("The configuration document holds no values.", FetchFailureReason.Error);
            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in values.EnumerateObject())
            {
                // A name that is no valid Unicode (a lone surrogate escape) has no string form: its value is left out.
                string name;
                try { name = property.Name; }
                catch (InvalidOperationException) { continue; }
                if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number or JsonValueKind.String
                    && isReadable(property.Value))
                    result[name] = property.Value.Clone();
            }
            return result;
        }
        catch (JsonException e)
        {
            throw new RemoteConfigException("The configuration document is not valid JSON.", FetchFailureReason.Error, e);
        }
        // Looking a name up unescapes the names before it, and one that is no valid Unicode (a lone surrogate escape) throws.
        catch (InvalidOperationException e)
        {
            throw new RemoteConfigException("The configuration document holds a name that is not valid Unicode.", FetchFailureReason.Error, e);
        }
    }

    private void replace(Snapshot next)
    {
        _state = next;
        save(next);
    }

    private void save(Snapshot s)
    {
        var temp = _cachePath + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, new CacheFile(s.FetchTimeMs, s.ETag, s.Fetched, s.Active, s.ActiveFetchTimeMs, s.ThrottleEndMs, s.Status, s.Reason), RemoteConfigCacheJson.Default.CacheFile);
                file.Flush(true);
            }
            File.Move(temp, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values still serve this run; only the next start forgets them.
            _warn($"The remote configuration cache cannot be written ({e.Message}).");
        }
    }

    private Snapshot load()
    {
        var empty = new Snapshot(null, new Dictionary<string, JsonElement>(), 0, 0, null, 0, LastFetchStatus.NoFetchYet, FetchFailureReason.Invalid);
        if (!File.Exists(_cachePath)) return empty;
        try
        {
            var bytes = File.ReadAllBytes(_cachePath);
            if (!Utf8.IsValid(bytes))
            {
                _warn("The remote configuration cache is not UTF-8 text and starts anew.");
                return empty;
            }
            var file = JsonSerializer.Deserialize(bytes, RemoteConfigCacheJson.Default.CacheFile);
            if (file is null) return empty;
            // Times no date can hold come only from a damaged file; they would break every reader of the dates.
            if (!isDate(file.FetchTimeMs) || !isDate(file.ActiveFetchTimeMs) || !isDate(file.ThrottleEndMs))
            {
                _warn("The remote configuration cache holds times out of range and starts anew.");
                return empty;
            }
            // A fetch that was under way when the app stopped did not end: it counts as none.
            var status = file.Status == LastFetchStatus.Pending ? LastFetchStatus.NoFetchYet : file.Status;
            return new Snapshot(file.Fetched is null ? null : readable(file.Fetched), readable(file.Active ?? new Dictionary<string, JsonElement>()), file.FetchTimeMs, file.ActiveFetchTimeMs,
                file.ETag, file.ThrottleEndMs, status, file.Reason);
        }
        // A key that is no valid Unicode (a lone surrogate escape) cannot become a text: InvalidOperationException.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            _warn($"The remote configuration cache is unreadable and starts anew ({e.Message}).");
            return empty;
        }
    }

    /// <summary>The values a getter can read: a text that is no valid Unicode (a lone surrogate escape) is left out.</summary>
    private static Dictionary<string, JsonElement> readable(Dictionary<string, JsonElement> values)
    {
        foreach (var (key, value) in values)
            if (!isReadable(value)) values.Remove(key);
        return values;
    }

    private static bool isReadable(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return true;
        try { return value.GetString() is not null; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool isDate(long unixMs) =>
        unixMs >= DateTimeOffset.MinValue.ToUnixTimeMilliseconds() && unixMs <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

    private sealed record Snapshot(
        Dictionary<string, JsonElement>? Fetched,
        Dictionary<string, JsonElement> Active,
        long FetchTimeMs,
        long ActiveFetchTimeMs,
        string? ETag,
        long ThrottleEndMs,
        LastFetchStatus Status,
        FetchFailureReason Reason);

    /// <summary>The cache file's document, in the wire's conventions (camelCase names, enums as numbers).</summary>
    internal sealed record CacheFile(
        long FetchTimeMs,
        string? ETag,
        Dictionary<string, JsonElement>? Fetched,
        Dictionary<string, JsonElement>? Active,
        long ActiveFetchTimeMs,
        long ThrottleEndMs,
        LastFetchStatus Status,
        FetchFailureReason Reason);
}

/// <summary>The cache file's reader and writer, generated at build with the wire's conventions.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(RemoteConfigClient.CacheFile))]
internal sealed partial class RemoteConfigCacheJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The kinds of default values, written by code generated at build.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(bool))]
[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
[System.Text.Json.Serialization.JsonSerializable(typeof(int))]
[System.Text.Json.Serialization.JsonSerializable(typeof(long))]
[System.Text.Json.Serialization.JsonSerializable(typeof(double))]
internal sealed partial class ConfigDefaultsJson : System.Text.Json.Serialization.JsonSerializerContext;
