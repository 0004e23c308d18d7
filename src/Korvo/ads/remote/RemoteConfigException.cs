namespace Korvo.Ads.Remote;

/// <summary>A fetch that failed: the services could not be reached or answered badly, or fetches are throttled.</summary>
public sealed class RemoteConfigException(string message, FetchFailureReason reason, Exception? inner = null) : Exception(message, inner)
{
    public FetchFailureReason Reason { get; } = reason;
}
