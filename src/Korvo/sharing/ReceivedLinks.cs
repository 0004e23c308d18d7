namespace Korvo.Share;

/// <summary>
/// The received-link event of the link service: a link given to a later start of the app while this
/// one runs arrives here, on the main thread. Whoever is listening decides what it means.
/// </summary>
public static class ReceivedLinks
{
    public static event Action<string>? LinkReceived;

    /// <summary>True when nobody listened to the last link (it was only logged).</summary>
    public static bool LastWasUnheard { get; private set; }

    public static void Raise(string link)
    {
        var listeners = LinkReceived;
        LastWasUnheard = listeners is null;
        if (listeners is null) Core.TarselLog.LogWarning("Received dynamic link {0}, but nothing here can open it.", link);
        else listeners(link);
    }

    internal static void Reset()
    {
        LinkReceived = null;
        LastWasUnheard = false;
    }
}
