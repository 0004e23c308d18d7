/*
 * Checks how the app asks the desktop to keep the screen awake, from the per-frame request down to
 * the D-Bus calls. ScreenAwake passes only changes on to its inhibitor, which may be a recorder,
 * one opened on first use, one that only reports it is unavailable, or the D-Bus client. The D-Bus
 * tests start a private daemon, register a fake screen saver service on it when one is wanted, and
 * point the client at that address. The client works in the background, so those tests await
 * Settled before they check anything.
 */
using System.Diagnostics;
using Korvo.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Korvo.Engine.Tests.Platform;

/// <summary>A fact that needs the D-Bus daemon to start a private bus; skipped where it is not installed.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes the runner report the test as skipped, whereas an early return inside a
    /// test would count as passed.
    /// </summary>
    public BusFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/dbus-daemon")) Skip = "Needs dbus-daemon.";
    }
}

public sealed class ScreenSaverTests
{
    /// <summary>
    /// The longest wait for the daemon's socket or for an inhibitor to settle, so a lost reply
    /// fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_desktops_inhibitor_is_opened_at_the_first_request_once_and_not_after_it_is_let_go()
    {
        var opened = 0;
        var desktop = new RecordingScreenSaverInhibitor();
        var lazy = new ScreenSaverOnFirstUse(() =>
        {
            opened++;
            return desktop;
        });
        var awake = new ScreenAwake { Inhibitor = lazy };
        // Nothing is held yet, so this release must not open the desktop's inhibitor.
        awake.Set(false, "");
        Assert.Equal(0, opened);
        Assert.False(lazy.IsOpen);

        awake.Set(true, "A move is playing");
        awake.Set(false, "");
        awake.Set(true, "A workout runs");
        Assert.Equal(1, opened);
        // The counter rises with each new request, while the factory ran once: the second request
        // reused the inhibitor opened for the first.
        Assert.Equal((true, 2, "A workout runs"), (desktop.IsInhibited, desktop.InhibitCount, desktop.Reason));

        lazy.Dispose();
        Assert.False(desktop.IsInhibited);
        // A request after the run has let go opens nothing again.
        var unused = new ScreenSaverOnFirstUse(() => throw new InvalidOperationException("opened after disposal"));
        unused.Dispose();
        unused.Inhibit("late");
        unused.UnInhibit();
    }

    [Fact]
    public void Only_a_change_reaches_the_desktop_and_a_new_inhibitor_takes_over_a_held_request()
    {
        var awake = new ScreenAwake();
        var first = (RecordingScreenSaverInhibitor)awake.Inhibitor;
        // The same request is repeated each frame, as a game loop would do, yet InhibitCount must
        // stay at 1.
        for (var frame = 0; frame < 3; frame++) awake.Set(true, "A move is playing");
        Assert.True(first.IsInhibited);
        Assert.Equal(1, first.InhibitCount);

        var second = new RecordingScreenSaverInhibitor();
        // Assigning a new inhibitor while a request is held releases the old one and repeats the
        // request, with its reason, on the new one.
        awake.Inhibitor = second;
        Assert.False(first.IsInhibited);
        Assert.True(second.IsInhibited);
        Assert.Equal("A move is playing", second.Reason);

        awake.Set(false, "");
        Assert.False(second.IsInhibited);
        Assert.False(awake.IsHeld);
    }

    [Fact]
    public void Without_a_way_to_ask_the_desktop_one_line_says_so()
    {
        var lines = new List<string>();
        var inhibitor = new UnavailableScreenSaverInhibitor("there is no desktop session bus to ask", lines.Add);
        inhibitor.Inhibit("training");
        inhibitor.UnInhibit();
        // A release and a second request must not repeat the line, so the message is given once
        // per inhibitor and not once per request.
        inhibitor.Inhibit("training");
        Assert.Equal(["The screen may dim or lock during training: there is no desktop session bus to ask."], lines);
    }

    [BusFact]
    public async Task The_desktop_service_holds_the_request_until_it_is_let_go()
    {
        // These three are disposed in reverse order, so the client goes first, then the service,
        // and the bus they both use goes last.
        using var bus = await PrivateBus.StartAsync();
        using var desktop = await FakeDesktopScreenSaver.StartAsync(bus.Address);
        var lines = new List<string>();
        // The callback may run on another thread, hence the lock; the list is read only after
        // Settled has been awaited.
        using var inhibitor = new DBusScreenSaverInhibitor(bus.Address, "Korvo", line => { lock (lines) lines.Add(line); });

        inhibitor.Inhibit("A workout is running");
        await inhibitor.Settled.WaitAsync(Patience);
        Assert.True(inhibitor.HoldsRequest, string.Join("\n", lines));
        Assert.Equal([("Korvo", "A workout is running")], desktop.Held.Values);

        // Asking again while held sends nothing more.
        inhibitor.Inhibit("A workout is running");
        await inhibitor.Settled.WaitAsync(Patience);
        // A second call would have been given a cookie of its own, leaving two entries here.
        Assert.Single(desktop.Held);

        inhibitor.UnInhibit();
        await inhibitor.Settled.WaitAsync(Patience);
        Assert.False(inhibitor.HoldsRequest);
        // The service removes an entry only for a matching cookie, so an empty list shows that the
        // client sent back the one it was given.
        Assert.Empty(desktop.Held);

        inhibitor.Inhibit("A move is playing");
        await inhibitor.Settled.WaitAsync(Patience);
        Assert.Equal([("Korvo", "A move is playing")], desktop.Held.Values);
        Assert.Empty(lines);
    }

    [BusFact]
    public async Task A_bus_without_the_service_is_said_once_and_then_left_alone()
    {
        using var bus = await PrivateBus.StartAsync();
        var lines = new List<string>();
        using var inhibitor = new DBusScreenSaverInhibitor(bus.Address, "Korvo", line => { lock (lines) lines.Add(line); });

        inhibitor.Inhibit("A move is playing");
        await inhibitor.Settled.WaitAsync(Patience);
        inhibitor.UnInhibit();
        inhibitor.Inhibit("A move is playing");
        await inhibitor.Settled.WaitAsync(Patience);

        Assert.False(inhibitor.HoldsRequest);
        var line = Assert.Single(lines);
        // The reason passed in was "A move is playing", so "training" is fixed wording in this
        // message. Only the start is compared, because the rest may carry the error's own text.
        Assert.StartsWith("The screen may dim or lock during training: the desktop's screen saver service did not answer", line);
    }

    /// <summary>A session bus of the test's own, from the system's D-Bus daemon.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly TempFolder _folder;

        private PrivateBus(Process daemon, TempFolder folder, string address)
        {
            _daemon = daemon;
            _folder = folder;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// Returns once the daemon's socket file exists, so a caller can connect straight away. An
        /// early exit of the daemon or ten seconds without a socket ends in an exception that
        /// carries the daemon's error output.
        /// </summary>
        public static async Task<PrivateBus> StartAsync()
        {
            var folder = new TempFolder();
            var socket = folder.File("bus");
            // With --nofork the daemon stays the very process started here, which is what lets
            // Dispose kill it. The address option puts its socket in the temporary folder, away
            // from the user's real session bus.
            var start = new ProcessStartInfo("/usr/bin/dbus-daemon")
            {
                ArgumentList = { "--session", "--nofork", "--nopidfile", "--address=unix:path=" + socket },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
            var deadline = DateTime.UtcNow + Patience;
            while (!File.Exists(socket))
            {
                if (daemon.HasExited || DateTime.UtcNow > deadline)
                    throw new InvalidOperationException("dbus-daemon did not open its socket: " + await daemon.StandardError.ReadToEndAsync());
                await Task.Delay(20);
            }
            return new PrivateBus(daemon, folder, "unix:path=" + socket);
        }

        public void Dispose()
        {
            // The daemon is stopped, with up to five seconds to exit, before the folder holding
            // its socket is let go.
            try { _daemon.Kill(); _daemon.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _daemon.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>What a desktop serves on the session bus: inhibit requests by cookie, dropped when their owner leaves.</summary>
    private sealed class FakeDesktopScreenSaver : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        /// <summary>
        /// Incremented before use, so the first cookie handed out is 41.
        /// </summary>
        private uint _next = 40;

        private FakeDesktopScreenSaver(DBusConnection connection) => _connection = connection;

        /// <summary>
        /// Requests by cookie. An entry is added by Inhibit and goes only when UnInhibit names its
        /// cookie. It is concurrent because the connection's handler writes it while the test reads
        /// it.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentDictionary<uint, (string Application, string Reason)> Held { get; } = new();

        public string Path => DBusScreenSaverInhibitor.PATH;

        public bool HandlesChildPaths => false;

        public static async Task<FakeDesktopScreenSaver> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new FakeDesktopScreenSaver(connection);
            // The handler is added before the name is requested, so a client that finds the
            // service by name also finds its path answered.
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync(DBusScreenSaverInhibitor.SERVICE, RequestNameOptions.Default);
            return service;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Calls are matched by interface first and by member below; every path through the
            // method replies, so a caller is not left waiting.
            if (request.InterfaceAsString != DBusScreenSaverInhibitor.INTERFACE)
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Inhibit":
                {
                    // The body is read in the order it was sent, application first and then
                    // reason; swapping the two reads would swap the texts in Held.
                    var application = reader.ReadString();
                    var reason = reader.ReadString();
                    var cookie = Interlocked.Increment(ref _next);
                    Held[cookie] = (application, reason);
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(cookie);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "UnInhibit":
                    // An unknown or already released cookie gets an error reply, so a double
                    // release by the client would not pass unnoticed.
                    if (!Held.TryRemove(reader.ReadUInt32(), out _)) context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "no such cookie");
                    else
                    {
                        using var writer = context.CreateReplyWriter(null);
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }
}
