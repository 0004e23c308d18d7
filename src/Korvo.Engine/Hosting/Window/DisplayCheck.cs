using System.Runtime.InteropServices;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library prints a warning and
/// then crashes the process, so the host asks first and the program can say what to do instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise why not, in a few words.</summary>
    public static string? FindProblem()
    {
        // The window library speaks X11 on Linux and the BSDs (Wayland sessions provide XWayland).
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"the display '{name}' does not answer";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library cannot be loaded ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
