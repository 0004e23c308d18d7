namespace Korvo.Ads.Remote;

public enum LastFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    /// <summary>No failure, or one of no known kind.</summary>
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the service knows of the last fetch: its status, why it failed, when values last came, until when fetches are refused.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTimeOffset FetchTime, DateTimeOffset ThrottledEndTime);
