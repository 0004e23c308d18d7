/*
 * Puts a channel name on log calls and passes them to a facility. The public overloads each name
 * one filter bit and end in write, which tests that bit, formats the text and hands the result
 * over. Hiding the class from stack traces lets the facility's call-site search reach the code
 * that logged.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Logging;

/// <summary>
/// A named channel of a logging facility. Severities set in <see cref="Filter"/> are dropped before any
/// formatting is done.
/// </summary>
[StackTraceHidden]
public sealed class LogChannel
{
    private readonly LogFacility _facility;

    public LogChannel(LogFacility facility, string channelName)
    {
        ArgumentNullException.ThrowIfNull(facility);
        ArgumentNullException.ThrowIfNull(channelName);
        _facility = facility;
        ChannelName = channelName;
    }

    public string ChannelName { get; }
    public Filters Filter { get; set; } = Filters.None;

    // A call such as Log("no fill for {0}", "banner") fits both forms; it means a message with an argument.
    [OverloadResolutionPriority(1)]
    public void Log(string message, params object[] par) => write(Filters.Logs, null, message, par);
    [OverloadResolutionPriority(1)]
    public void LogWarning(string message, params object[] par) => write(Filters.Warnings, null, message, par);
    [OverloadResolutionPriority(1)]
    public void LogError(string message, params object[] par) => write(Filters.Errors, null, message, par);

    /// <summary>
    /// A context typed as string doesn't arrive here: Log("Shop", "no fill") takes "Shop" as the
    /// message and "no fill" as its argument.
    /// </summary>
    public void Log(object context, string message, params object[] par) => writeWithContext(Filters.Logs, context, message, par);
    public void LogWarning(object context, string message, params object[] par) => writeWithContext(Filters.Warnings, context, message, par);
    public void LogError(object context, string message, params object[] par) => writeWithContext(Filters.Errors, context, message, par);

    private void writeWithContext(Filters severity, object context, string message, object[] par)
    {
        // Tested before write tests it again, so that a dropped entry never runs the context's
        // ToString.
        if ((Filter & severity) != 0) return;
        write(severity, LogFormat.ContextName(context), message, par);
    }

    private void write(Filters severity, string? context, string message, object[] par)
    {
        // With Filter at Warnings | Errors (6), a warning gives 6 & 2 = 2 and stops; a message
        // gives 6 & 1 = 0 and goes on.
        if ((Filter & severity) != 0) return;
        _facility.WriteFromCallSite(ChannelName, toSeverity(severity), LogFormat.Format(message, par), context);
    }

    private static LogSeverity toSeverity(Filters severity) => severity switch
    {
        Filters.Warnings => LogSeverity.Warning,
        Filters.Errors => LogSeverity.Error,
        _ => LogSeverity.Message,
    };
}
