using Korvo.Core;

namespace TarselAnalytics;

/// <summary>
/// The crash reporter's log: the last lines the app noted before something went wrong, kept for the
/// crash report that goes with them. Lines are also written to the log channel of analytics.
/// </summary>
public static class CrashBreadcrumbs
{
    public const int CAPACITY = 64;

    private static readonly Queue<string> _lines = new(CAPACITY);

    public static void Log(string line)
    {
        lock (_lines)
        {
            if (_lines.Count == CAPACITY) _lines.Dequeue();
            _lines.Enqueue(line);
        }
        Crash.CrashReporter.Log(line);
        TarselLog.Analytics.Log("Crash log: " + line);
    }

    public static string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    internal static void Reset()
    {
        lock (_lines) _lines.Clear();
    }
}
