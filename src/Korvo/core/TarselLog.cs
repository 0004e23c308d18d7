using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Globalization;
using Korvo.Engine.Logging;

namespace Korvo.Core;

/// <summary>
/// The app's log channels and general log. Set up once, on first use: full logging (every message, also
/// into a log file in the persistent data folder) is on only when the marker file exists there; otherwise
/// the app's channels drop their plain messages and only warnings and errors pass.
/// </summary>
[StackTraceHidden]
public static class TarselLog
{
    public const string LOG_ENABLED_FILE = "log_enabled";
    public const string LOGFILENAME_FORMAT = "{0}.log";
    public const string LOG_CONTEXT_FORMAT = "[{0}] {1}";

    private static readonly Lock _setUpLock = new();
    private static volatile Session? _session;
    private static string? _log_file_fullpath;

    public static LogChannel FB => current().FB;
    public static LogChannel Ads => current().Ads;
    public static LogChannel News => current().News;
    public static LogChannel Buttons => current().Buttons;
    public static LogChannel Analytics => current().Analytics;
    public static LogChannel Performance => current().Performance;
    public static LogChannel EditorOnly => current().EditorOnly;

    /// <summary>The facility behind the channels: the host adds its writers here.</summary>
    public static LogFacility Facility => current().Facility;

    /// <summary>The log file's full path when full logging is on, otherwise null.</summary>
    public static string? LogFileFullPath
    {
        get
        {
            current();
            return _log_file_fullpath;
        }
    }

    // A call such as Log("no fill for {0}", "banner") fits both forms; it means a message with an argument.
    [OverloadResolutionPriority(1)]
    public static void Log(string message, params object[] par) => write(LogSeverity.Message, LogFormat.Format(message, par));
    [OverloadResolutionPriority(1)]
    public static void LogWarning(string message, params object[] par) => write(LogSeverity.Warning, LogFormat.Format(message, par));
    [OverloadResolutionPriority(1)]
    public static void LogError(string message, params object[] par) => write(LogSeverity.Error, LogFormat.Format(message, par));

    public static void Log(object context, string message, params object[] par) =>
        write(LogSeverity.Message, withContext(LogFormat.ContextName(context), message, par));

    public static void LogWarning(object context, string message, params object[] par) =>
        write(LogSeverity.Warning, withContext(context?.GetType().Name ?? "null", message, par));

    public static void LogError(object context, string message, params object[] par) =>
        write(LogSeverity.Error, withContext(LogFormat.ContextName(context), message, par));

    /// <summary>Closes the log file; the next use sets everything up again.</summary>
    internal static void Reset()
    {
        lock (_setUpLock)
        {
            var session = _session;
            _session = null;
            _log_file_fullpath = null;
            session?.FileWriter?.Dispose();
        }
    }

    private static void write(LogSeverity severity, string text) =>
        current().Facility.WriteFromCallSite(null, severity, text);

    // The message is formatted before the context is put in front, so that braces in an object's name
    // cannot break the format.
    private static string withContext(string contextName, string message, object[] par) =>
        string.Format(CultureInfo.InvariantCulture, LOG_CONTEXT_FORMAT, contextName, LogFormat.Format(message, par));

    private static Session current() => _session ?? setUp();

    private static Session setUp()
    {
        lock (_setUpLock)
        {
            if (_session is { } ready) return ready;

            var facility = new LogFacility();
            var session = new Session(facility);
            bool fullLogging = markerExists(out string folder, out string productName);
            facility.ForwardMessages = fullLogging;

            if (fullLogging)
            {
                string fileName = string.Format(CultureInfo.InvariantCulture, LOGFILENAME_FORMAT, productName.Replace(' ', '_'));
                _log_file_fullpath = Path.Combine(folder, fileName);
                session.FileWriter = openLogFile(facility, _log_file_fullpath);
                if (session.FileWriter is not null) facility.AddWriter(session.FileWriter, includeCollected: true);
            }
            else
            {
                foreach (var channel in session.AppChannels) channel.Filter = Filters.Logs;
            }

            _session = session;
            return session;
        }
    }

    /// <summary>Looks for the marker in the persistent data folder; any failure counts as absent.</summary>
    private static bool markerExists(out string folder, out string productName)
    {
        folder = "";
        productName = "";
        try
        {
            var facts = AppRuntime.Facts;
            folder = facts.PersistentDataPath;
            productName = facts.ProductName;
            // An empty folder would make the test look in the working directory instead.
            return !string.IsNullOrEmpty(folder) && File.Exists(Path.Combine(folder, LOG_ENABLED_FILE));
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Size at which Korvo.log starts anew, the full one kept as Korvo.1.log.</summary>
    public const long MAX_LOG_FILE_BYTES = 4 * 1024 * 1024;

    private static StructuredFileLogWriter? openLogFile(LogFacility facility, string path)
    {
        var settings = new StructuredFileLogSettings
        {
            TabSize = 8,
            TimeWidth = 4,
            MessageWidth = 24,
            ChannelWidth = 2,
            SeverityWidth = 2,
            SourceFileWidth = 16,
            MethodWidth = 24,
            CallStackForWarnings = true,
            CallStackForErrors = true,
            OverwriteExisting = true,
            // Hours of a session write megabytes; two files of this size at most stay on the disk.
            MaxFileBytes = MAX_LOG_FILE_BYTES,
        };
        try
        {
            return new StructuredFileLogWriter(path, settings);
        }
        catch (Exception e)
        {
            // Without a file the console still shows everything.
            facility.Write(null, LogSeverity.Error, "Could not open the log file " + path + ": " + e.Message);
            return null;
        }
    }

    private sealed class Session(LogFacility facility)
    {
        public readonly LogFacility Facility = facility;
        public readonly LogChannel FB = new(facility, "Firebase");
        public readonly LogChannel Ads = new(facility, "Ads");
        public readonly LogChannel News = new(facility, "News");
        public readonly LogChannel Buttons = new(facility, "Buttons");
        public readonly LogChannel Analytics = new(facility, "Analytics");
        public readonly LogChannel Performance = new(facility, "Performance");
        public readonly LogChannel EditorOnly = new(facility, "Editor");
        public StructuredFileLogWriter? FileWriter;

        /// <summary>The channels whose plain messages are dropped without full logging (the editor's never are).</summary>
        public LogChannel[] AppChannels => [FB, Ads, News, Buttons, Analytics, Performance];
    }
}
