using System.Globalization;
using System.Net.Sockets;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library prints a warning and
/// then crashes the process, so the host asks first and the program can say what to do instead.
/// </summary>
/// <remarks>
/// It connects to the display server's socket, as an X client does, and holds the connection until the
/// window has its own: an X server with no client left resets, and a window opened during that reset
/// fails. The X library itself is not used, since it must not be touched before the window library
/// sets it up.
/// </remarks>
public static class DisplayCheck
{
    private const int X_TCP_PORT = 6000;
    private static readonly TimeSpan RemoteTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Connects to the display; returns the connection to hold until the window is open (null on Windows
    /// and macOS, where nothing needs checking) and why it failed, if it did.
    /// </summary>
    /// <param name="display">The X display name, as in DISPLAY: ":0", ":1.0", "unix:2", "host:10.0".</param>
    public static IDisposable? Connect(string? display, out string? problem)
    {
        problem = null;
        // The window library speaks X11 on Linux and the BSDs (Wayland sessions provide XWayland).
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display is set (DISPLAY is empty)";
            return null;
        }
        var colon = display.LastIndexOf(':');
        var screen = colon < 0 ? "" : display[(colon + 1)..];
        var dot = screen.IndexOf('.');
        if (dot >= 0) screen = screen[..dot];
        if (colon < 0 || !int.TryParse(screen, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 60000)
        {
            problem = $"the display name '{display}' is not of the form HOST:NUMBER";
            return null;
        }
        var host = display[..colon];
        IDisposable? connection = host is "" or "unix" ? connectLocal(number) : connectRemote(host, number);
        if (connection is null) problem = $"the display '{display}' does not answer";
        return connection;
    }

    private static Socket? connectLocal(int number)
    {
        var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        // The file in /tmp first, then the same name in the abstract namespace (servers may offer either).
        return connect(new UnixDomainSocketEndPoint(path))
            ?? (OperatingSystem.IsLinux() ? connect(new UnixDomainSocketEndPoint("\0" + path)) : null);
    }

    private static Socket? connect(UnixDomainSocketEndPoint endPoint)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private static TcpClient? connectRemote(string host, int number)
    {
        var client = new TcpClient();
        try
        {
            if (client.ConnectAsync(host, X_TCP_PORT + number).Wait(RemoteTimeout)) return client;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
        }
        client.Dispose();
        return null;
    }
}
