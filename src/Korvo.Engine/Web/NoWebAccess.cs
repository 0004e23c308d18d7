namespace Korvo.Engine.Web;

/// <summary>
/// The network of an engine that was given none (tests, tools): never reachable, and every request ends at
/// once with an error, so nothing in such a run touches the real network. Records what was asked.
/// </summary>
public sealed class NoWebAccess : IWebAccess
{
    public const string ERROR = "This run has no network.";

    private readonly List<string> _requested = new();

    public IReadOnlyList<string> Requested => _requested;

    public NetworkReachability Reachability => NetworkReachability.NotReachable;

    public WebRequest Get(string url)
    {
        _requested.Add(url);
        return WebRequest.Failing(url, ERROR);
    }
}
