/*
 * Registers itself as a log writer on construction and stays registered until disposed, guarding
 * its list with a lock because entries may come from several threads.
 */
using Korvo.Core;
using Korvo.Engine.Logging;

namespace Korvo.Tests.Support;

/// <summary>Collects what the app logs from now on.</summary>
public sealed class LogCapture : ILogWriter, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => TarselLog.Facility.AddWriter(this, includeCollected: false);

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>
    /// Filters the copy taken at the call, so entries logged later do not appear in the result.
    /// </summary>
    public IEnumerable<string> Messages(LogSeverity severity) =>
        Entries.Where(e => e.Severity == severity).Select(e => e.Message);

    public void Write(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose() => TarselLog.Facility.RemoveWriter(this);
}
