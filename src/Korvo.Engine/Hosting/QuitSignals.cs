using System.Runtime.InteropServices;

namespace Korvo.Engine.Hosting;

/// <summary>
/// SIGTERM and SIGINT (kill, Ctrl+C) end the run in order, as closing the window does: the host finishes
/// the frame and quits, so every component hears of it and the preferences are saved. A second signal
/// while that is under way ends the process at once, as users expect of a program that does not stop.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => onSignal(game, context)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => onSignal(game, context)),
        ];
    }

    /// <summary>The first signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>The exit code shells expect after a signal: 128 plus its number (130 for SIGINT, 143 for SIGTERM).</summary>
    public int? ExitCode => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        _ => null,
    };

    // Called on a thread of the runtime: only flags the request that the main thread acts on.
    private void onSignal(Game game, PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        Received = context.Signal;
        context.Cancel = true;
        game.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
