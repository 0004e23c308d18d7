/*
 * Checks against a live X server that an inhibited screen saver stays off and comes on again once
 * released. The test shortens the server's time-out to one second, inhibits through
 * X11ScreenSaverSuspend, and reads the saver's state over a connection of its own. The time-out
 * belongs to the server and outlives the test, so the old settings are read first and put back in
 * the finally block.
 */
using System.Runtime.InteropServices;
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Window;

/// <summary>A fact for the X server's screen saver: skipped without a display or the X screen saver library.</summary>
public sealed class X11ScreenSaverFactAttribute : FactAttribute
{
    /// <summary>
    /// Only DISPLAY counts here, since the test speaks to an X server directly.
    /// </summary>
    public X11ScreenSaverFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "Needs an X display (run under xvfb-run).";
        else if (!NativeLibrary.TryLoad("libXss.so.1", out _)) Skip = "Needs the X screen saver library (libxss1).";
    }
}

/// <summary>The X server's own screen saver, held off and let go, on the test's display.</summary>
[Collection(WindowCollection.NAME)]
public sealed class X11ScreenSaverTests
{
    private const int SCREEN_SAVER_OFF = 0;
    private const int SCREEN_SAVER_ON = 1;

    /// <summary>
    /// Filled in by native code, so order and widths must match the C structure: window ids and
    /// unsigned longs are nuint, the two ints stay int.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenSaverInfo
    {
        public nuint Window;
        public int State;
        public int Kind;
        public nuint TilOrSince;
        public nuint Idle;
        public nuint EventMask;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XSetScreenSaver(nint display, int timeout, int interval, int preferBlanking, int allowExposures);
    [DllImport("libX11.so.6")] private static extern int XGetScreenSaver(nint display, out int timeout, out int interval, out int preferBlanking, out int allowExposures);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(nint display);
    [DllImport("libXss.so.1")] private static extern int XScreenSaverQueryInfo(nint display, nuint drawable, ref ScreenSaverInfo info);

    [X11ScreenSaverFact]
    public void The_x_server_does_not_blank_while_held_and_blanks_again_once_let_go()
    {
        using var suspend = X11ScreenSaverSuspend.TryOpen(Environment.GetEnvironmentVariable("DISPLAY"), out var why);
        Assert.True(suspend is not null, why);
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        // Read before the try block, so the finally block has real values to restore.
        XGetScreenSaver(display, out var timeout, out var interval, out var blanking, out var exposures);
        try
        {
            // A one-second time-out, so that the test sees the saver come on.
            XSetScreenSaver(display, 1, 0, 0, 1);
            // Restarts the idle count, so the one-second time-out runs from here. XSync then waits
            // until the server has handled both requests.
            XResetScreenSaver(display);
            XSync(display, 0);
            suspend!.Inhibit("test");
            // Well past the one-second time-out: without the hold the saver would be on by now.
            Thread.Sleep(2500);
            Assert.Equal(SCREEN_SAVER_OFF, state(display));

            suspend.UnInhibit();
            XResetScreenSaver(display);
            XSync(display, 0);
            // The saver may come on at any moment after the time-out, so the state is polled and
            // the wait ends early; five seconds only bounds a failure.
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (state(display) != SCREEN_SAVER_ON && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Assert.Equal(SCREEN_SAVER_ON, state(display));
        }
        finally
        {
            XSetScreenSaver(display, timeout, interval, blanking, exposures);
            XResetScreenSaver(display);
            XSync(display, 0);
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Asks the server afresh at each call; a zero result means the query failed, and then the
    /// structure holds no state.
    /// </summary>
    private static int state(nint display)
    {
        var info = new ScreenSaverInfo();
        XSync(display, 0);
        Assert.NotEqual(0, XScreenSaverQueryInfo(display, XDefaultRootWindow(display), ref info));
        return info.State;
    }
}
