using System.Runtime.InteropServices;

namespace Korvo.Engine.Platform;

/// <summary>
/// Holds the X server's own screen saver and display power saving off (the MIT-SCREEN-SAVER extension's
/// suspend), for X sessions whose desktop serves no screen saver on the session bus. It speaks over a
/// connection of its own, used on the main thread only; closing it ends the suspension.
/// </summary>
public sealed unsafe class X11ScreenSaverSuspend : IScreenSaverInhibitor
{
    private readonly nint _display;
    private readonly delegate* unmanaged<nint, int, void> _suspend;
    private readonly delegate* unmanaged<nint, int> _flush;
    private readonly delegate* unmanaged<nint, int> _close;
    private bool _suspended;

    private X11ScreenSaverSuspend(nint display, delegate* unmanaged<nint, int, void> suspend, delegate* unmanaged<nint, int> flush,
        delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _suspend = suspend;
        _flush = flush;
        _close = close;
    }

    /// <summary>The X display's suspend, or null with why not (no display, no X libraries, no extension).</summary>
    public static X11ScreenSaverSuspend? TryOpen(string? displayName, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = "this system has no X server"; return null; }
        if (string.IsNullOrEmpty(displayName)) { why = "there is no X display"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXss.so.1", out var xss))
        {
            why = "the X screen saver library (libXss) is not installed";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(xss, "XScreenSaverQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(xss, "XScreenSaverSuspend", out var suspend))
        {
            why = "the X libraries lack the screen saver calls";
            return null;
        }
        var name = Marshal.StringToCoTaskMemUTF8(displayName);
        nint display;
        try { display = ((delegate* unmanaged<nint, nint>)open)(name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (display == 0) { why = "the X display could not be opened"; return null; }
        int eventBase, errorBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &eventBase, &errorBase) == 0)
        {
            ((delegate* unmanaged<nint, int>)close)(display);
            why = "the X server has no screen saver extension";
            return null;
        }
        return new X11ScreenSaverSuspend(display, (delegate* unmanaged<nint, int, void>)suspend, (delegate* unmanaged<nint, int>)flush,
            (delegate* unmanaged<nint, int>)close);
    }

    public void Inhibit(string reason) => set(true);

    public void UnInhibit() => set(false);

    public void Dispose()
    {
        if (_display == 0 || _closed) return;
        set(false);
        _closed = true;
        _close(_display);
    }

    private bool _closed;

    private void set(bool suspended)
    {
        if (_closed || suspended == _suspended) return;
        _suspended = suspended;
        _suspend(_display, suspended ? 1 : 0);
        _flush(_display);
    }
}
