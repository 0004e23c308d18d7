namespace Korvo.Ads.MobileAds;

/// <summary>A failed load with the network's message (for example "No fill.").</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded video earns.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What served a loaded ad: its response id and the mediation adapter's class name.</summary>
public sealed record ResponseInfo(string ResponseId, string MediationAdapterClassName)
{
    public string GetResponseId() => ResponseId;
    public string GetMediationAdapterClassName() => MediationAdapterClassName;
}

/// <summary>The state of one mediation adapter after initialisation.</summary>
public enum AdapterState { NotReady, Ready }

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>Every adapter's state when initialisation completed.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus?> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus?> getAdapterStatusMap() => adapters;
    public AdapterStatus? getAdapterStatusForClassName(string className) => adapters.TryGetValue(className, out var status) ? status : null;
}
