using System.Globalization;

namespace Korvo.Engine.Platform;

/// <summary>The process's own start as Linux records it in /proc, read without the runtime's process library.</summary>
public static class ProcStat
{
    /// <summary>Linux counts a process's times in ticks of a hundredth of a second (USER_HZ) on every architecture.</summary>
    private const double TICKS_PER_SECOND = 100;

    /// <summary>Milliseconds since the process started (0 where /proc cannot tell).</summary>
    public static double MillisecondsSinceStart()
    {
        try
        {
            var started = StartTicks(File.ReadAllText("/proc/self/stat"));
            var uptime = File.ReadAllText("/proc/uptime");
            var space = uptime.IndexOf(' ');
            if (started < 0 || space < 0 || !double.TryParse(uptime.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)) return 0;
            return Math.Max(0, (seconds - started / TICKS_PER_SECOND) * 1000);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// The start time (ticks after the machine's boot) from a /proc/[pid]/stat line: its 22nd field, counted
    /// after the command's name in parentheses, which may itself hold spaces and parentheses; -1 if absent.
    /// </summary>
    public static long StartTicks(string stat)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0) return -1;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The fields after the name start with the 3rd (the state): the 22nd is the 20th of them.
        return fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : -1;
    }
}
