using System.Text;

namespace TarselAnalytics.Crash;

/// <summary>
/// The crash reports of this machine: one text file per report in the data folder's crash-reports
/// folder (time, what happened, the crash reporter's custom keys and last log lines). The next start
/// can offer the last one; "delete all" clears them. At most <see cref="MAX_REPORTS"/> are kept, and
/// the same failure repeated within a run (a step that throws every frame) is written once.
/// </summary>
public sealed class CrashReports
{
    public const string FOLDER = "crash-reports";
    public const int MAX_REPORTS = 20;

    private readonly string _folder;
    private readonly TimeProvider _time;
    private readonly HashSet<string> _writtenThisRun = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pathsThisRun = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private int _sequence;
    private bool _tidied;

    public CrashReports(string dataFolder, TimeProvider? time = null)
    {
        _folder = Path.Combine(dataFolder, FOLDER);
        _time = time ?? TimeProvider.System;
    }

    public string Folder => _folder;

    /// <summary>Writes a report; returns its path, or null when the same one was written already in this run or it could not be written.</summary>
    public string? Write(string what, IReadOnlyDictionary<string, string> customKeys, IReadOnlyList<string> logLines)
    {
        lock (_gate)
        {
            if (!_writtenThisRun.Add(what)) return null;
            try
            {
                Directory.CreateDirectory(_folder);
                var now = _time.GetUtcNow();
                var text = new StringBuilder()
                    .Append("Time: ").AppendLine(now.ToString("u", System.Globalization.CultureInfo.InvariantCulture))
                    .AppendLine().AppendLine(what.TrimEnd()).AppendLine();
                text.AppendLine("Custom keys:");
                foreach (var (key, value) in customKeys) text.Append("  ").Append(key).Append(" = ").AppendLine(value);
                text.AppendLine("Log:");
                foreach (var line in logLines) text.Append("  ").AppendLine(line);
                // Names sort by time, then by order within the same millisecond.
                var path = Path.Combine(_folder, $"crash-{now.ToUnixTimeMilliseconds():D15}-{++_sequence:D6}-{Guid.NewGuid().ToString("N")[..8]}.txt");
                var temp = path + ".tmp";
                File.WriteAllText(temp, text.ToString());
                File.Move(temp, path);
                prune();
                _pathsThisRun.Add(path);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>The newest report's text, or null when there is none.</summary>
    public string? LastReport()
    {
        lock (_gate)
        {
            var files = reports();
            if (files.Length == 0) return null;
            try
            {
                return File.ReadAllText(files[^1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// The newest report of an earlier run with the time it was written, or null when there is none: a
    /// failure of this run is offered at the next start, after the user has seen what it did.
    /// </summary>
    public CrashReport? LastCrashReport()
    {
        lock (_gate)
        {
            var file = Array.FindLast(reports(), f => !_pathsThisRun.Contains(f));
            if (file is null) return null;
            try
            {
                return new CrashReport(File.GetLastWriteTimeUtc(file), File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    public bool HasReport()
    {
        lock (_gate) return reports().Length > 0;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            foreach (var file in reports())
            {
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private string[] reports()
    {
        if (!Directory.Exists(_folder)) return [];
        if (!_tidied)
        {
            // A write cut short (the process killed between writing and moving) leaves its temporary file,
            // which nothing else would ever remove.
            _tidied = true;
            foreach (var stray in Directory.GetFiles(_folder, "crash-*.txt.tmp"))
            {
                try { File.Delete(stray); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        var files = Directory.GetFiles(_folder, "crash-*.txt");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private void prune()
    {
        var files = reports();
        for (var i = 0; i < files.Length - MAX_REPORTS; i++) File.Delete(files[i]);
    }
}

/// <summary>One stored crash report: when it was written and its text.</summary>
public sealed record CrashReport(DateTime Time, string Text);
