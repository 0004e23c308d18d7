using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Korvo.Services;

namespace Korvo.Core.Services;

/// <summary>
/// The embedded services started while the window opens, so that the two slow starts overlap. Their socket
/// listens before anything else of theirs is made, so the app knows their address after the window and builds
/// without waiting for the rest of their start: a request sent before they are up waits in the socket's
/// backlog and is answered when they are. The app takes them over when it is built; their warnings wait here
/// until the app's log exists.
/// </summary>
public sealed class EarlyServices : IDisposable
{
    private readonly ConcurrentQueue<string> _warnings = new();
    private readonly TaskCompletionSource<string> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<string>? _log;
    private bool _taken;
    private bool _stopped;

    private EarlyServices(string dataFolder)
    {
        DataFolder = dataFolder;
        // The node's own start awaits sockets and files; it runs beside the window's start and the app's build, on a
        // thread of its own up to its first wait, so the main thread does not pay for setting up the thread pool.
        Starting = Task.Factory.StartNew(() => startAsync(Path.Combine(dataFolder, "services")), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The persistent data folder the services were started for.</summary>
    public string DataFolder { get; }

    /// <summary>Where the services answer (no trailing slash), known as soon as their socket listens, long before they have started.</summary>
    /// <exception cref="SocketException">No loopback port could be had.</exception>
    public string BaseAddress => _address.Task.GetAwaiter().GetResult();

    /// <summary>The services' start; a failed one has closed their socket already.</summary>
    internal Task<EmbeddedServices> Starting { get; }

    /// <summary>Starts the embedded services now when the options ask for them (neither offline nor a deployed host); else null.</summary>
    public static EarlyServices? Begin(StartOptions options, string persistentDataFolder) =>
        options.Offline || options.ServicesUrl is not null ? null : new EarlyServices(persistentDataFolder);

    /// <summary>From now on warnings go to <paramref name="log"/>, those so far first.</summary>
    internal void LogTo(Action<string> log)
    {
        _log = log;
        while (_warnings.TryDequeue(out var message)) log(message);
    }

    /// <summary>The services now belong to the connection: disposing this no longer stops them.</summary>
    internal void Taken() => _taken = true;

    /// <summary>Stops the services if nobody took them (the app did not get as far).</summary>
    public void Dispose()
    {
        if (_taken) return;
        _taken = true;
        Stop();
    }

    /// <summary>Waits for the start to end (a few seconds at most) and stops the services if they are up.</summary>
    internal void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        try
        {
            if (Starting.Wait(TimeSpan.FromSeconds(5))) Starting.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (AggregateException) { }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            // Requests still open when the grace time ran out; the process is leaving anyway.
        }
    }

    private async Task<EmbeddedServices> startAsync(string folder)
    {
        Socket listener;
        try { listener = EmbeddedServices.ListenOnLoopback(); }
        catch (SocketException e)
        {
            _address.SetException(e);
            throw;
        }
        _address.SetResult($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}");
        return await EmbeddedServices.StartAsync(folder, listener, warn).ConfigureAwait(false);
    }

    private void warn(string message)
    {
        if (_log is { } log) log(message);
        else _warnings.Enqueue(message);
    }
}
