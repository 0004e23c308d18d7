using System.Diagnostics;
using System.Globalization;

namespace Korvo.Core.Startup;

/// <summary>
/// Times the start-up's steps on the "Performance" channel: each line says how long the step before it took
/// and where the start stands since the splash began.
/// </summary>
public sealed class StartupStepLog
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;
    private string _current = "splash created";

    /// <summary>Ends the step under way and begins <paramref name="step"/>.</summary>
    public void Begin(string step)
    {
        var now = _clock.Elapsed;
        TarselLog.Performance.Log("Start-up step '{0}' begins at {1} ms; '{2}' took {3} ms", step,
            now.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture), _current,
            (now - _last).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        _last = now;
        _current = step;
    }
}
