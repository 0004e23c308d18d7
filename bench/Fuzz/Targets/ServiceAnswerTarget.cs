using System.Net;
using System.Text;
using Korvo.Ads.MobileAds;
using Korvo.Ads.Remote;
using Korvo.Share;
using Korvo.Wire;

namespace Korvo.Fuzz;

/// <summary>
/// The app's readers of the services' answers, given any answer: the remote configuration's fetch (then its
/// getters, which the menu and the ads read every frame), the short link and the ad fill. Each may fail
/// only as its caller expects; what it accepts must read without an exception.
/// The first byte picks the reader and the status, the rest is the body.
/// </summary>
public sealed class ServiceAnswerTarget : FuzzTarget
{
    private static readonly HttpStatusCode[] Statuses = [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.NotModified, HttpStatusCode.TooManyRequests, HttpStatusCode.ServiceUnavailable, HttpStatusCode.BadRequest, HttpStatusCode.InternalServerError];
    private readonly Answering _answers = new();
    private readonly HttpClient _http;

    public ServiceAnswerTarget() => _http = new HttpClient(_answers);

    public override string Name => "service-answers";
    public override int MaxInput => 64 * 1024;
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "0", "-1", "1e400", "9223372036854775807", "\"\\ud800\"", "\"values\":{", "\"shortLink\":\"https://korvo.page.link/a\"", "\"longLink\":", "\"warnings\":[", "\"filled\":true", "\"creative\":{", "\"adapters\":["];

    public static IEnumerable<byte[]> Samples()
    {
        yield return [0, .. "{\"values\":{\"show_banners\":true,\"keywords_version\":3,\"keywords\":\"boxing,fitness\",\"share_title\":\"Share this move!\"}}"u8];
        yield return [1, .. "{\"shortLink\":\"https://korvo.page.link/abc\",\"longLink\":\"https://korvo.page.link/?link=x\",\"warnings\":[\"w\"]}"u8];
        yield return [2, .. "{\"filled\":true,\"responseId\":\"r1\",\"adapter\":\"house\",\"creative\":{\"headline\":\"Try the timer\"},\"message\":null}"u8];
        yield return [3, .. "{\"adapters\":[{\"name\":\"house\",\"ready\":true,\"description\":\"Serving house ads.\"}]}"u8];
    }

    public override void Run(byte[] input)
    {
        if (input.Length == 0) return;
        _answers.Status = Statuses[(input[0] >> 2) % Statuses.Length];
        _answers.Body = input[1..];
        switch (input[0] & 3)
        {
            case 0: remoteConfig(); break;
            case 1: expect(() => new ShortLinkClient(_http, "http://services.test").CreateAsync(new ShortLinkRequest(DynamicLinkCreator.ComponentsFor("jab"))), "short link");
                break;
            // The ad SDK takes any failure of its transport as a network error: only a hang would be a fault here.
            case 2: swallow(() => new ServicesAdTransport(_http, "http://services.test").FillAsync(new AdFillRequest("banner", AdFormats.BANNER))); break;
            default: swallow(() => new ServicesAdTransport(_http, "http://services.test").AdaptersAsync()); break;
        }
    }

    private void remoteConfig()
    {
        var folder = Scratch(Name);
        var client = new RemoteConfigClient(_http, "http://services.test", folder, warn: _ => { });
        try { client.FetchAsync(TimeSpan.Zero).GetAwaiter().GetResult(); }
        catch (RemoteConfigException) { }
        client.ActivateAsync().GetAwaiter().GetResult();
        _ = client.Info;
        foreach (var key in Quoted(Encoding.UTF8.GetString(_answers.Body)).Take(32))
        {
            var value = client.GetValue(key);
            _ = value.StringValue;
            _ = value.BooleanValue;
            _ = value.LongValue;
        }
        // What was kept must open again at the next start.
        _ = new RemoteConfigClient(_http, "http://services.test", folder, warn: problem => throw new FuzzFault("The cache written after this answer does not read back: " + problem)).Info;
    }

    /// <summary>The short-link client fails only with the failures it names (the caller shows them).</summary>
    private static void expect<T>(Func<Task<T>> call, string what)
    {
        try { call().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException) { }
        catch (Exception e) { throw new FuzzFault($"The {what} reader failed with {e.GetType().Name}: {e.Message}"); }
    }

    private static void swallow<T>(Func<Task<T>> call)
    {
        try { call().GetAwaiter().GetResult(); }
        catch (Exception) { }
    }

    /// <summary>Answers every request with the status and body of the input, at once and without a network.</summary>
    private sealed class Answering : HttpMessageHandler
    {
        public HttpStatusCode Status;
        public byte[] Body = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = new HttpResponseMessage(Status) { Content = new ByteArrayContent(Body), RequestMessage = request };
            response.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            if (Status is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable && Body.Length > 0)
                response.Headers.TryAddWithoutValidation("Retry-After", Body[0] % 2 == 0 ? (Body[0] * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) : "Fri, 31 Dec 9999 23:59:59 GMT");
            response.Headers.TryAddWithoutValidation("ETag", "\"v" + Body.Length + "\"");
            return Task.FromResult(response);
        }
    }
}
