using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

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
public static partial class DisplayCheck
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

    private static IDisposable? connectLocal(int number)
    {
        var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        // On Linux straight through the C library: the runtime's socket layer takes milliseconds to set up, all
        // of them before the window opens, and the app needs it only later.
        if (OperatingSystem.IsLinux()) return LocalConnection.Open(path) ?? LocalConnection.Open("\0" + path);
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

    /// <summary>A connected Unix socket of the C library's, closed on dispose.</summary>
    private sealed partial class LocalConnection : IDisposable
    {
        private const int AF_UNIX = 1;
        private const int SOCK_STREAM = 1;
        private const int SOCK_CLOEXEC = 0x80000;
        private const int PATH_MAX = 108;
        private int _fd;

        private LocalConnection(int fd) => _fd = fd;

        /// <summary>Connects to <paramref name="path"/> (a leading NUL: the abstract namespace); null when nothing answers there.</summary>
        public static unsafe LocalConnection? Open(string path)
        {
            var name = System.Text.Encoding.UTF8.GetBytes(path);
            if (name.Length >= PATH_MAX) return null;
            // struct sockaddr_un: the family, then the path (NUL-terminated unless abstract).
            var address = stackalloc byte[2 + PATH_MAX];
            new Span<byte>(address, 2 + PATH_MAX).Clear();
            *(ushort*)address = AF_UNIX;
            name.CopyTo(new Span<byte>(address + 2, PATH_MAX));
            var length = 2 + name.Length + (name[0] == 0 ? 0 : 1);
            var fd = socket(AF_UNIX, SOCK_STREAM | SOCK_CLOEXEC, 0);
            if (fd < 0) return null;
            const int EINTR = 4;
            int result;
            do result = connect(fd, address, length);
            while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (result == 0) return new LocalConnection(fd);
            close(fd);
            return null;
        }

        public void Dispose()
        {
            if (_fd < 0) return;
            close(_fd);
            _fd = -1;
        }

        [LibraryImport("libc", SetLastError = true)]
        private static partial int socket(int domain, int type, int protocol);

        [LibraryImport("libc", SetLastError = true)]
        private static unsafe partial int connect(int fd, byte* address, int length);

        [LibraryImport("libc")]
        private static partial int close(int fd);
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
