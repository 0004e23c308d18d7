namespace Korvo.Engine.Platform;

/// <summary>Hands outside addresses (web pages, mail) to the system's handler.</summary>
public interface ILinkOpener
{
    /// <summary>True when the address was handed over; false for an address that is refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Opens nothing and remembers what was asked: headless runs and tests never start a browser.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!SystemLinkOpener.IsAllowed(url)) return false;
        _opened.Add(url);
        return true;
    }
}
