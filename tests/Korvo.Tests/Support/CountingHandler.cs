/*
 * Records the status of each answer in a list whose reads and writes share one lock, because
 * requests may finish on different threads. A request that throws, such as a refused connection,
 * leaves no entry.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Korvo.Tests.Support;

/// <summary>Passes requests on to the network and notes each answer's status; or, with <see cref="Throttle"/>, answers 429 itself.</summary>
public sealed class CountingHandler : DelegatingHandler
{
    private readonly List<HttpStatusCode> _answers = [];

    public CountingHandler() : base(new SocketsHttpHandler())
    {
    }

    public TimeSpan? Throttle { get; init; }

    public IReadOnlyList<HttpStatusCode> Answers
    {
        // Hands out a copy, so a caller can enumerate it while further answers arrive.
        get { lock (_answers) return _answers.ToArray(); }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        HttpResponseMessage response;
        if (Throttle is { } wait)
        {
            // The inner handler is not called here, so a throttled request never reaches the
            // network.
            response = new HttpResponseMessage(HttpStatusCode.TooManyRequests) { RequestMessage = request };
            response.Headers.RetryAfter = new RetryConditionHeaderValue(wait);
        }
        else
        {
            response = await base.SendAsync(request, cancellationToken);
        }
        lock (_answers) _answers.Add(response.StatusCode);
        return response;
    }
}
