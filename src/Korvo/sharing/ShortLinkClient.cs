using System.Net.Http.Json;
using Korvo.Wire;

namespace Korvo.Share;

/// <summary>Asks the services for the short form of a move link.</summary>
public sealed class ShortLinkClient(HttpClient http, string servicesHost)
{
    /// <summary>An answer larger than this is not a short link.</summary>
    public const int MAX_ANSWER_BYTES = 64 * 1024;

    /// <summary>
    /// The services' answer. Throws <see cref="HttpRequestException"/> when they cannot be reached or refuse,
    /// and <see cref="OperationCanceledException"/> when the request was cancelled or timed out.
    /// </summary>
    public async Task<ShortLinkAnswer> CreateAsync(ShortLinkRequest request, CancellationToken cancel = default)
    {
        var address = new Uri(new Uri(servicesHost.TrimEnd('/') + "/"), ServiceRoutes.SHORT_LINKS.TrimStart('/'));
        using var response = await http.PostAsJsonAsync(address, request, WireJson.Options, cancel).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength > MAX_ANSWER_BYTES)
            throw new HttpRequestException($"The short-link answer is larger than {MAX_ANSWER_BYTES} bytes.");
        var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        if (body.Length > MAX_ANSWER_BYTES) throw new HttpRequestException($"The short-link answer is larger than {MAX_ANSWER_BYTES} bytes.");
        if (!response.IsSuccessStatusCode)
        {
            var message = tryRead<ErrorBody>(body)?.Error ?? body;
            throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase}: {message}", null, response.StatusCode);
        }
        var answer = tryRead<ShortLinkAnswer>(body);
        if (answer is null || !Uri.TryCreate(answer.ShortLink, UriKind.Absolute, out var shortLink)
            || (shortLink.Scheme != Uri.UriSchemeHttps && shortLink.Scheme != Uri.UriSchemeHttp))
            throw new HttpRequestException("The services' answer holds no short link.");
        return answer with { Warnings = answer.Warnings ?? [] };
    }

    private static T? tryRead<T>(string body) where T : class
    {
        try { return System.Text.Json.JsonSerializer.Deserialize<T>(body, WireJson.Options); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
