/*
 * Keeps the entries it is given in order of arrival, so tests can check what a facility passes on.
 */
using Korvo.Engine.Logging;

namespace Korvo.Engine.Tests.Logging;

internal sealed class CapturingLogWriter : ILogWriter
{
    public List<LogEntry> Entries { get; } = [];

    public void Write(LogEntry entry) => Entries.Add(entry);
}
