namespace Korvo.Core.Services;

/// <summary>
/// Gives each request the app's User-Agent as it is sent. Set on the client's default headers instead, it would be
/// set while the app is built, and the first use of the headers' tables costs the start milliseconds before its
/// first frame; a request sent later pays it when it is sent.
/// </summary>
internal sealed class UserAgentHandler(HttpMessageHandler inner, string userAgent) : DelegatingHandler(inner)
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        stamp(request);
        return base.SendAsync(request, cancellationToken);
    }

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        stamp(request);
        return base.Send(request, cancellationToken);
    }

    private void stamp(HttpRequestMessage request)
    {
        // The value is our own ("Korvo/1.2.3"): set as it is, without the header parser.
        if (!request.Headers.Contains("User-Agent")) request.Headers.TryAddWithoutValidation("User-Agent", userAgent);
    }
}
