namespace Korvo.Engine.Platform;

/// <summary>The desktop's way of keeping the screen on (the screen saver and the display's power saving held off).</summary>
public interface IScreenSaverInhibitor : IDisposable
{
    /// <summary>Asks the desktop to keep the screen on until <see cref="UnInhibit"/>; the reason is shown where the desktop lists such requests.</summary>
    void Inhibit(string reason);

    void UnInhibit();
}

/// <summary>Holds nothing off and remembers the requests: headless runs and tests never touch the desktop.</summary>
public sealed class RecordingScreenSaverInhibitor : IScreenSaverInhibitor
{
    public bool IsInhibited { get; private set; }

    public int InhibitCount { get; private set; }

    public string? Reason { get; private set; }

    public void Inhibit(string reason)
    {
        IsInhibited = true;
        InhibitCount++;
        Reason = reason;
    }

    public void UnInhibit() => IsInhibited = false;

    public void Dispose() => IsInhibited = false;
}

/// <summary>Where the desktop offers no way: does nothing, and says so once.</summary>
public sealed class UnavailableScreenSaverInhibitor(string why, Action<string> log) : IScreenSaverInhibitor
{
    private bool _told;

    public void Inhibit(string reason)
    {
        if (_told) return;
        _told = true;
        log("The screen may dim or lock during training: " + why + ".");
    }

    public void UnInhibit() { }

    public void Dispose() { }
}
