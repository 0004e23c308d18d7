using System.Collections.Concurrent;
using Korvo.Services;

namespace Korvo.Core.Services;

/// <summary>
/// The embedded services started before the window opens, so that the two slow starts overlap; the app
/// takes them over when it is built. Their warnings wait here until the app's log exists.
/// </summary>
public sealed class EarlyServices : IDisposable
{
    private readonly ConcurrentQueue<string> _warnings = new();
    private Action<string>? _log;
    private bool _taken;

    private EarlyServices(string dataFolder)
    {
        DataFolder = dataFolder;
        // The node's own start awaits sockets and files; it runs beside the window's start.
        Starting = Task.Run(() => EmbeddedServices.StartAsync(Path.Combine(dataFolder, "services"), warn));
    }

    /// <summary>The persistent data folder the services were started for.</summary>
    public string DataFolder { get; }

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
        try
        {
            if (Starting.Wait(TimeSpan.FromSeconds(5))) Starting.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (AggregateException) { }
    }

    private void warn(string message)
    {
        if (_log is { } log) log(message);
        else _warnings.Enqueue(message);
    }
}
