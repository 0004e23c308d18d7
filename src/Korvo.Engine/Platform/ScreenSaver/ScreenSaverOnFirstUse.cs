namespace Korvo.Engine.Platform;

/// <summary>
/// The desktop's inhibitor, opened the first time the screen must be kept on: its session-bus connection costs a
/// start milliseconds, and many runs never ask for it.
/// </summary>
public sealed class ScreenSaverOnFirstUse(Func<IScreenSaverInhibitor> open) : IScreenSaverInhibitor
{
    private IScreenSaverInhibitor? _opened;
    private bool _disposed;

    /// <summary>Whether the desktop's inhibitor has been opened.</summary>
    public bool IsOpen => _opened is not null;

    public void Inhibit(string reason)
    {
        if (_disposed) return;
        _opened ??= open();
        _opened.Inhibit(reason);
    }

    public void UnInhibit() => _opened?.UnInhibit();

    public void Dispose()
    {
        _disposed = true;
        _opened?.Dispose();
    }
}
