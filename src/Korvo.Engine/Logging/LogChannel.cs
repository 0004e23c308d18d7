namespace Korvo.Engine.Logging;

[Flags]
public enum Filters
{
    None = 0,
    Logs = 1,
    Warnings = 2,
    Errors = 4,
}

/// <summary>A named log channel. (First cut: writes to standard error; the logging facility replaces it.)</summary>
public sealed class LogChannel(string channelName)
{
    public string ChannelName { get; } = channelName;
    public Filters Filter { get; set; } = Filters.None;

    public void Log(string message, params object[] par) => write(Filters.Logs, message, par);
    public void LogWarning(string message, params object[] par) => write(Filters.Warnings, message, par);
    public void LogError(string message, params object[] par) => write(Filters.Errors, message, par);
    public void Log(object context, string message, params object[] par) => write(Filters.Logs, message, par);
    public void LogWarning(object context, string message, params object[] par) => write(Filters.Warnings, message, par);
    public void LogError(object context, string message, params object[] par) => write(Filters.Errors, message, par);

    private void write(Filters severity, string message, object[] par)
    {
        if ((Filter & severity) != 0) return;
        Console.Error.WriteLine($"[{ChannelName}] {(par.Length == 0 ? message : string.Format(message, par))}");
    }
}
