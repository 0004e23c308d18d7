using Tmds.DBus.Protocol;

namespace Korvo.Engine.Platform;

/// <summary>
/// Holds the screen saver off through the desktop's org.freedesktop.ScreenSaver service on the session
/// bus (GNOME, KDE, Xfce, Cinnamon and others serve it). The calls go out on the library's threads in the
/// order they were asked, so the frame never waits on the bus; the desktop drops the request by itself
/// if this process ends without letting go. A bus or service that is missing is said once in the log,
/// and then nothing more is tried.
/// </summary>
public sealed class DBusScreenSaverInhibitor : IScreenSaverInhibitor
{
    public const string SERVICE = "org.freedesktop.ScreenSaver";
    public const string PATH = "/org/freedesktop/ScreenSaver";
    public const string INTERFACE = "org.freedesktop.ScreenSaver";

    private readonly string _address;
    private readonly string _application;
    private readonly Action<string> _log;
    private readonly Lock _lock = new();
    private Task _queue = Task.CompletedTask;
    private DBusConnection? _connection;
    private uint? _cookie;
    private bool _unavailable;
    private bool _disposed;

    /// <param name="address">The bus address ("unix:path=…").</param>
    /// <param name="application">The application's name as the desktop lists the request.</param>
    public DBusScreenSaverInhibitor(string address, string application, Action<string> log)
    {
        _address = address ?? throw new ArgumentNullException(nameof(address));
        _application = application;
        _log = log;
    }

    /// <summary>The session bus's inhibitor, or an unavailable one that says why (no session bus).</summary>
    public static IScreenSaverInhibitor ForSession(string application, Action<string> log)
    {
        var address = DBusAddress.Session;
        return string.IsNullOrEmpty(address)
            ? new UnavailableScreenSaverInhibitor("there is no desktop session bus to ask", log)
            : new DBusScreenSaverInhibitor(address, application, log);
    }

    /// <summary>Whether the desktop holds a request of ours now (after <see cref="Settled"/>).</summary>
    public bool HoldsRequest
    {
        get { lock (_lock) return _cookie is not null; }
    }

    /// <summary>Completes when every call asked so far has been answered.</summary>
    public Task Settled
    {
        get { lock (_lock) return _queue; }
    }

    public void Inhibit(string reason) => enqueue(() => inhibit(reason));

    public void UnInhibit() => enqueue(uninhibit);

    public void Dispose()
    {
        DBusConnection? connection;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            connection = _connection;
        }
        // Closing the connection ends the request on the desktop's side; wait briefly for calls on the way.
        _queue.Wait(TimeSpan.FromSeconds(1));
        connection?.Dispose();
    }

    private void enqueue(Func<Task> work)
    {
        lock (_lock)
        {
            if (_disposed || _unavailable) return;
            _queue = _queue.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task inhibit(string reason)
    {
        if (_cookie is not null || _unavailable) return;
        try
        {
            var connection = await connect().ConfigureAwait(false);
            var cookie = await connection.CallMethodAsync(inhibitMessage(connection, reason), static (m, _) => m.GetBodyReader().ReadUInt32(), null)
                .ConfigureAwait(false);
            lock (_lock) _cookie = cookie;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            giveUp(e);
        }
    }

    private async Task uninhibit()
    {
        uint cookie;
        lock (_lock)
        {
            if (_cookie is not { } held || _connection is null) return;
            cookie = held;
        }
        try
        {
            await _connection.CallMethodAsync(uninhibitMessage(_connection, cookie)).ConfigureAwait(false);
            lock (_lock) _cookie = null;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            giveUp(e);
        }
    }

    private async Task<DBusConnection> connect()
    {
        if (_connection is { } open) return open;
        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        lock (_lock) _connection = connection;
        return connection;
    }

    // The writer is a value: it is filled where it was made, never handed to a helper by copy.
    private MessageBuffer inhibitMessage(DBusConnection connection, string reason)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: INTERFACE, member: "Inhibit", signature: "ss");
        writer.WriteString(_application);
        writer.WriteString(reason);
        return writer.CreateMessage();
    }

    private static MessageBuffer uninhibitMessage(DBusConnection connection, uint cookie)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: INTERFACE, member: "UnInhibit", signature: "u");
        writer.WriteUInt32(cookie);
        return writer.CreateMessage();
    }

    private void giveUp(Exception e)
    {
        DBusConnection? connection;
        lock (_lock)
        {
            _unavailable = true;
            _cookie = null;
            connection = _connection;
            _connection = null;
        }
        connection?.Dispose();
        _log("The screen may dim or lock during training: the desktop's screen saver service did not answer (" + e.Message + ").");
    }
}
