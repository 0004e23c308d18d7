namespace Korvo.Engine.Web;

/// <summary>How the device reaches the internet, as the platform reports it.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all: requests are not worth trying.</summary>
    NotReachable,

    /// <summary>Through mobile data, which the user may pay for.</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through a local-area network: Wi-Fi or a cable.</summary>
    ReachableViaLocalAreaNetwork,
}
