using System.Net;
using System.Net.NetworkInformation;

namespace Korvo.Engine.Web;

/// <summary>
/// The desktop's network: web requests over one shared <see cref="HttpClient"/> that never decompresses on its
/// own (the app reads compressed bodies itself), and reachability from the machine's network interfaces.
/// </summary>
public sealed class HttpWebAccess : IWebAccess, IDisposable
{
    public const string OFFLINE_ERROR = "The app runs offline.";

    private readonly HttpClient _client;

    public HttpWebAccess()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler, disposeHandler: true);
    }

    /// <summary>Run without a network: nothing is reachable and every request fails at once.</summary>
    public bool Offline { get; set; }

    /// <summary>The app's services run on this machine, so they are reachable whatever the interfaces say.</summary>
    public bool ServicesAreLocal { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (Offline) return NetworkReachability.NotReachable;
            if (ServicesAreLocal) return NetworkReachability.ReachableViaLocalAreaNetwork;
            return byInterfaces();
        }
    }

    /// <summary>
    /// What the machine's interfaces say. Apart, so that the network information library loads only when the
    /// answer is asked of them, not for services on this machine.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static NetworkReachability byInterfaces()
    {
        try
        {
            var interfaces = NetworkInterface.GetAllNetworkInterfaces();
            var found = new (NetworkInterfaceType, OperationalStatus)[interfaces.Length];
            for (var i = 0; i < interfaces.Length; i++) found[i] = (interfaces[i].NetworkInterfaceType, interfaces[i].OperationalStatus);
            return Classify(found);
        }
        catch (NetworkInformationException)
        {
            // The interfaces cannot be listed here; let the requests find out.
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }

    /// <summary>
    /// A local-area network when any interface other than the loopback is up and is not a mobile-data modem;
    /// mobile data when only such modems are up; otherwise none.
    /// </summary>
    public static NetworkReachability Classify(IReadOnlyList<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        var mobile = false;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) mobile = true;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return mobile ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    public WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (Offline) return WebRequest.Failing(url, OFFLINE_ERROR);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebRequest.Failing(url, $"'{url}' is not an http or https address.");
        }
        return new WebRequest(url, _client);
    }

    public void Dispose() => _client.Dispose();
}
