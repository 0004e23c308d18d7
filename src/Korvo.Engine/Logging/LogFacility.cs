using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvo.Engine.Logging;

/// <summary>
/// The logging facility: takes entries from channels and the general log, keeps the most recent ones,
/// prints them on the console and hands them to the added writers. Safe to call from any thread;
/// nothing thrown by a writer or the console leaves it.
/// </summary>
[StackTraceHidden]
public sealed class LogFacility
{
    public const int DefaultCollectedCapacity = 2000;

    private readonly Lock _lock = new();
    private readonly TimeProvider _time;
    private readonly long _startTimestamp;
    private readonly LogEntry?[] _collected;
    private int _collectedStart;
    private int _collectedCount;
    private readonly List<ILogWriter> _writers = [];
    private readonly List<ILogWriter> _failedWriters = [];
    private bool _dispatching;
    private volatile bool _forwardMessages = true;

    /// <param name="console">Where the console lines go; the process's console by default.</param>
    /// <param name="collectedCapacity">How many recent entries are kept for writers added later.</param>
    /// <param name="timeProvider">The clock of the entries' times; the system clock by default.</param>
    public LogFacility(ConsoleLogWriter? console = null, int collectedCapacity = DefaultCollectedCapacity,
        TimeProvider? timeProvider = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(collectedCapacity);
        Console = console ?? new ConsoleLogWriter();
        _collected = new LogEntry?[collectedCapacity];
        _time = timeProvider ?? TimeProvider.System;
        _startTimestamp = _time.GetTimestamp();
    }

    public ConsoleLogWriter Console { get; }

    /// <summary>
    /// Whether plain messages are forwarded to the console. Warnings and errors always go to the
    /// console's error stream; writers receive every entry either way.
    /// </summary>
    public bool ForwardMessages
    {
        get => _forwardMessages;
        set => _forwardMessages = value;
    }

    /// <summary>Adds a writer; with <paramref name="includeCollected"/> it first receives the entries kept so far, oldest first.</summary>
    public void AddWriter(ILogWriter writer, bool includeCollected)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (_lock)
        {
            if (includeCollected)
                for (int i = 0; i < _collectedCount; i++)
                    if (!send(writer, collectedAt(i))) break;
            _writers.Add(writer);
        }
    }

    public bool RemoveWriter(ILogWriter writer)
    {
        lock (_lock)
        {
            _failedWriters.Remove(writer);
            return _writers.Remove(writer);
        }
    }

    /// <summary>A copy of the entries kept so far, oldest first.</summary>
    public LogEntry[] GetCollected()
    {
        lock (_lock)
        {
            var copy = new LogEntry[_collectedCount];
            for (int i = 0; i < copy.Length; i++) copy[i] = collectedAt(i);
            return copy;
        }
    }

    /// <summary>Logs a message; the caller's file and member are filled in by the compiler.</summary>
    /// <param name="channel">The channel's name, or null for the general log.</param>
    public void Write(string? channel, LogSeverity severity, string message, string? context = null,
        [CallerFilePath] string sourceFile = "", [CallerMemberName] string method = "")
    {
        add(channel, severity, message, context, sourceFile, method);
    }

    /// <summary>
    /// Logs a message on behalf of a logging front: the source file and member are those of the nearest
    /// calling frame not marked with <see cref="StackTraceHiddenAttribute"/>.
    /// </summary>
    public void WriteFromCallSite(string? channel, LogSeverity severity, string message, string? context = null)
    {
        var (file, method) = CallSite.Find();
        add(channel, severity, message, context, file, method);
    }

    private void add(string? channel, LogSeverity severity, string? message, string? context, string? sourceFile, string? method)
    {
        // Only warnings and errors pay for a call stack; hidden frames (the fronts, this class) are left out.
        string? stack = severity == LogSeverity.Message ? null : new StackTrace(0, true).ToString().TrimEnd();
        var entry = new LogEntry(
            _time.GetElapsedTime(_startTimestamp).TotalSeconds,
            _time.GetLocalNow(),
            channel, severity, message ?? "", context, sourceFile ?? "", method ?? "", stack);

        lock (_lock)
        {
            collect(entry);
            if (_forwardMessages || severity != LogSeverity.Message) toConsole(entry);
            // A writer that logs while writing would recurse without end: its entries are kept and shown only.
            if (_dispatching) return;
            _dispatching = true;
            try
            {
                for (int i = 0; i < _writers.Count; i++) send(_writers[i], entry);
            }
            finally
            {
                _dispatching = false;
            }
        }
    }

    private void collect(LogEntry entry)
    {
        if (_collected.Length == 0) return;
        int end = (_collectedStart + _collectedCount) % _collected.Length;
        _collected[end] = entry;
        if (_collectedCount < _collected.Length) _collectedCount++;
        else _collectedStart = (_collectedStart + 1) % _collected.Length;
    }

    private LogEntry collectedAt(int index) => _collected[(_collectedStart + index) % _collected.Length]!;

    private void toConsole(LogEntry entry)
    {
        try
        {
            Console.Write(entry);
        }
        catch (Exception)
        {
            // A closed or broken console must not stop the app; the writers still get the entry.
        }
    }

    /// <summary>Hands an entry to a writer; a failure is told once on the console and the writer is kept.</summary>
    private bool send(ILogWriter writer, LogEntry entry)
    {
        try
        {
            writer.Write(entry);
            return true;
        }
        catch (Exception e)
        {
            if (!_failedWriters.Contains(writer))
            {
                _failedWriters.Add(writer);
                try
                {
                    Console.Error.WriteLine("Error: the log writer " + writer.GetType().Name + " failed: " + e.Message);
                }
                catch (Exception)
                {
                    // Nothing more can be done.
                }
            }
            return false;
        }
    }
}
