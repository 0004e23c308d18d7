using System.Net.Http.Json;
using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>Fills from the maker's services over HTTP, with a bounded wait per request.</summary>
public sealed class ServicesAdTransport(HttpClient http, string servicesBase) : IAdTransport
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly string _base = servicesBase.TrimEnd('/');

    // Sending starts on a worker thread: the caller is the main thread, and a request's first steps (the request's
    // JSON, the connection's set-up, much of it compiled at its first use) took it milliseconds of a frame.
    public Task<AdFillAnswer> FillAsync(AdFillRequest request, CancellationToken cancel = default) =>
        Task.Run(() => fillAsync(request, cancel), CancellationToken.None);

    public Task<AdAdaptersDocument> AdaptersAsync(CancellationToken cancel = default) =>
        Task.Run(() => adaptersAsync(cancel), CancellationToken.None);

    private async Task<AdFillAnswer> fillAsync(AdFillRequest request, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TIMEOUT);
        // A body of known length: no chunked upload for a request this small.
        using var content = new ByteArrayContent(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(request, WireJson.Options));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var response = await http.PostAsync(_base + ServiceRoutes.AD_FILL, content, timeout.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<AdFillAnswer>(WireJson.Options, timeout.Token).ConfigureAwait(false)
            ?? throw new InvalidDataException("The ad server answered an empty document.");
    }

    private async Task<AdAdaptersDocument> adaptersAsync(CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TIMEOUT);
        return await http.GetFromJsonAsync<AdAdaptersDocument>(_base + ServiceRoutes.AD_ADAPTERS, WireJson.Options, timeout.Token).ConfigureAwait(false)
            ?? throw new InvalidDataException("The ad server answered an empty adapter list.");
    }
}
