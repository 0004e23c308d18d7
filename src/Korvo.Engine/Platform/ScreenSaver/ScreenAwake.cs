namespace Korvo.Engine.Platform;

/// <summary>
/// Keeps the screen on while the app asks for it (the window host's form of a phone's sleep time-out).
/// Only a change is passed to the desktop, so asking every frame costs nothing; quitting lets go.
/// </summary>
public sealed class ScreenAwake
{
    private IScreenSaverInhibitor _inhibitor = new RecordingScreenSaverInhibitor();

    /// <summary>The desktop's inhibitor; a recording one unless the window host installs the desktop's.</summary>
    public IScreenSaverInhibitor Inhibitor
    {
        get => _inhibitor;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (IsHeld)
            {
                _inhibitor.UnInhibit();
                value.Inhibit(_reason);
            }
            _inhibitor = value;
        }
    }

    private string _reason = "";

    /// <summary>Whether the screen is being kept on now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Keeps the screen on (true) or lets the desktop's time-out work again (false).</summary>
    public void Set(bool keepOn, string reason)
    {
        if (keepOn == IsHeld) return;
        IsHeld = keepOn;
        _reason = reason;
        if (keepOn) _inhibitor.Inhibit(reason);
        else _inhibitor.UnInhibit();
    }
}
