namespace Korvo.Engine.Platform;

/// <summary>
/// The desktop's ways of keeping the screen on, all at once as each covers a different part of a session:
/// the desktop's screen saver service on the session bus, and the X server's own blanking and power saving.
/// Where neither is there, one log line says so at the first request.
/// </summary>
public sealed class DesktopScreenSaver : IScreenSaverInhibitor
{
    private readonly IScreenSaverInhibitor[] _parts;

    private DesktopScreenSaver(IScreenSaverInhibitor[] parts) => _parts = parts;

    public static IScreenSaverInhibitor Open(string application, Action<string> log)
    {
        var parts = new List<IScreenSaverInhibitor>();
        var bus = DBusScreenSaverInhibitor.ForSession(application, log);
        if (bus is DBusScreenSaverInhibitor) parts.Add(bus);
        var x = X11ScreenSaverSuspend.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out var why);
        if (x is not null) parts.Add(x);
        if (parts.Count == 0) return new UnavailableScreenSaverInhibitor("there is no desktop session bus to ask and " + why, log);
        return parts.Count == 1 ? parts[0] : new DesktopScreenSaver([.. parts]);
    }

    public void Inhibit(string reason)
    {
        foreach (var part in _parts) part.Inhibit(reason);
    }

    public void UnInhibit()
    {
        foreach (var part in _parts) part.UnInhibit();
    }

    public void Dispose()
    {
        foreach (var part in _parts) part.Dispose();
    }
}
