using TarselAnalytics.Store;

namespace TarselAnalytics.Crash;

/// <summary>
/// Turns failures into crash reports: exceptions that no code caught on any thread, tasks whose
/// failure nobody looked at, and errors the engine reported from a component. The process-wide hooks
/// are set once; they write through the platform of the run installed last.
/// </summary>
public static class CrashReporter
{
    private static AnalyticsPlatform? _platform;
    private static int _hooked;

    public static void Install(AnalyticsPlatform platform)
    {
        _platform = platform;
        if (Interlocked.Exchange(ref _hooked, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Report("Unhandled exception" + (e.IsTerminating ? " (the app stops)" : "") + ": " + e.ExceptionObject);
        TaskScheduler.UnobservedTaskException += (_, e) => Report("Unobserved task exception: " + e.Exception);
    }

    /// <summary>Writes a crash report with the current custom keys and log lines; returns its path, or null when none was written.</summary>
    public static string? Report(string what)
    {
        var platform = _platform;
        if (platform is null) return null;
        var store = platform.Store;
        IReadOnlyDictionary<string, string> keys = new Dictionary<string, string>();
        IReadOnlyList<string> lines = CrashBreadcrumbs.Lines;
        try
        {
            if (store is not null)
            {
                keys = store.CustomKeys();
                lines = store.LogLines() is { Count: > 0 } stored ? stored : lines;
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or Microsoft.Data.Sqlite.SqliteException)
        {
            // A report without keys is still worth more than none.
        }
        return platform.CrashReports.Write(what, keys, lines);
    }

    /// <summary>Whether the crash reporter of the current run collects.</summary>
    public static bool IsCollectionEnabled => _platform?.CrashlyticsCollectionEnabled ?? false;

    /// <summary>A custom key that the next crash reports carry.</summary>
    public static void SetCustomKey(string key, string value)
    {
        try
        {
            _platform?.Store?.SetCustomKey(key, value);
        }
        catch (Exception e) when (e is ObjectDisposedException or Microsoft.Data.Sqlite.SqliteException)
        {
        }
    }

    /// <summary>A crash-reporter log line for the store of the current run.</summary>
    internal static void Log(string line)
    {
        try
        {
            _platform?.Store?.Log(line);
        }
        catch (Exception e) when (e is ObjectDisposedException or Microsoft.Data.Sqlite.SqliteException)
        {
        }
    }

    internal static void Reset() => _platform = null;
}
