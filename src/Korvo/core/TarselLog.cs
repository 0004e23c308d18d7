using Korvo.Engine.Logging;

namespace Korvo.Core;

/// <summary>The app's log channels. (First cut; the logging set-up replaces it.)</summary>
public static class TarselLog
{
    public static readonly LogChannel FB = new("Firebase");
    public static readonly LogChannel Ads = new("Ads");
    public static readonly LogChannel News = new("News");
    public static readonly LogChannel Buttons = new("Buttons");
    public static readonly LogChannel Analytics = new("Analytics");
    public static readonly LogChannel Performance = new("Performance");
    public static readonly LogChannel EditorOnly = new("Editor");

    public static void Log(string message, params object[] par) => Console.Error.WriteLine(format(message, par));
    public static void LogWarning(string message, params object[] par) => Console.Error.WriteLine(format(message, par));
    public static void LogError(string message, params object[] par) => Console.Error.WriteLine(format(message, par));
    public static void Log(object context, string message, params object[] par) => Log(message, par);
    public static void LogWarning(object context, string message, params object[] par) => LogWarning(message, par);
    public static void LogError(object context, string message, params object[] par) => LogError(message, par);

    private static string format(string message, object[] par) => par.Length == 0 ? message : string.Format(message, par);
}
