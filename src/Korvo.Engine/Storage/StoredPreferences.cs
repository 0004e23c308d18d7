using System.Globalization;
using Korvo.Engine.Platform;

namespace Korvo.Engine.Storage;

/// <summary>
/// Stored preferences kept in one JSON file, <c>preferences.json</c>, in a folder of the caller's choice.
/// Values live in memory; <see cref="Save"/> replaces the file all or nothing.
/// </summary>
/// <remarks>
/// Not thread-safe: use it from the main thread only.
/// Every value that can be read is read; values of other types are kept as they were written. A file
/// that is no JSON object at all is moved aside to a numbered <c>preferences.json.damaged.N</c> (the last
/// five are kept) and the store starts empty. A file that cannot be read now (rights, a pipe, a folder)
/// is left in place, the store starts empty and never saves over it. A failed save keeps the values in
/// memory and the previous file. All of these are told through the error callback, once per cause,
/// never thrown.
/// </remarks>
public sealed class StoredPreferences : IStoredPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>How many damaged copies are kept beside the file; older ones are removed.</summary>
    public const int DamagedCopiesKept = 5;

    private const string DamagedSuffix = ".damaged.";

    private readonly Action<string> _reportError;
    private Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private string? _lastReported;

    private StoredPreferences(string folder, Action<string> reportError)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _reportError = reportError;
    }

    /// <summary>The folder that holds the file (a full path). It is created by the first save if missing.</summary>
    public string Folder { get; }

    /// <summary>Full path of <c>preferences.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Where saves write: the file, or where it links to.</summary>
    public string TargetPath => resolveTarget(FilePath);

    internal string TemporaryFilePath => TargetPath + ".tmp";

    /// <summary>Counts every change of a value; a caller that saves on changes compares it with the count it saved.</summary>
    public int ChangeCount { get; private set; }

    /// <summary>Whether memory holds values the file does not.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>
    /// Why the values cannot be saved now (the last save failed, or the file could not be read at open and
    /// is kept as it is); null while saving works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set when the file could not be read at open: the store then never writes over it.</summary>
    public string? ReadProblem { get; private set; }

    /// <summary>
    /// Loads the store from <paramref name="folder"/>. A missing file gives an empty store; a damaged one is
    /// moved aside and an unreadable one left alone, both reported through <paramref name="reportError"/>.
    /// </summary>
    public static StoredPreferences Open(string folder, Action<string> reportError)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(reportError);
        var preferences = new StoredPreferences(Path.GetFullPath(folder), reportError);
        preferences.load();
        return preferences;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Kind == StoredKind.Int ? value.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Kind == StoredKind.Float ? value.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Kind == StoredKind.String ? value.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => set(key, StoredValue.Of(value));

    /// <summary>Stores a float. JSON has no form for NaN or the infinities, so those are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A stored float must be a finite number.");
        set(key, StoredValue.Of(value));
    }

    /// <summary>Stores a text. A lone surrogate has no form in the file that reads back the same, so such a text is refused.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PreferencesFile.IsWellFormed(value))
            throw new ArgumentException("A stored text must be well-formed UTF-16 (no lone surrogate).", nameof(value));
        set(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) changed();
    }

    public void DeleteAll()
    {
        _values.Clear();
        // Even when already empty in memory: the next save must leave an empty file behind.
        changed();
    }

    /// <summary>
    /// Writes every value when something changed since the last successful save: to a temporary file in
    /// the target's folder, flushed to disk, then moved over the target (a linked file stays linked). A
    /// failure is reported once per cause and the next save tries again. True when the file holds the values.
    /// </summary>
    public bool Save()
    {
        if (!_dirty) return true;
        if (ReadProblem is { } unreadable)
        {
            fail($"The stored preferences are not saved: \"{FilePath}\" {unreadable} and is left as it is. "
                + "The values are kept in memory for this run.");
            return false;
        }
        var target = TargetPath;
        var temporary = target + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PreferencesFile.Write(stream, _values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            _dirty = false;
            SaveProblem = null;
            _lastReported = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            tryDeleteTemporaryFile(temporary);
            fail($"Could not save the stored preferences to \"{target}\": {e.Message} "
                + "The values are kept in memory and the previous file is unchanged.");
            return false;
        }
    }

    void IStoredPreferences.Save() => Save();

    private void fail(string message)
    {
        SaveProblem = message;
        // Once per cause: a save retried at every change must not fill the log with the same line.
        if (message == _lastReported) return;
        _lastReported = message;
        _reportError(message);
    }

    private void set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        changed();
    }

    private void changed()
    {
        _dirty = true;
        ChangeCount++;
    }

    private void load()
    {
        // What an interrupted save left behind is incomplete by definition; the real file is still whole.
        tryDeleteTemporaryFile(TemporaryFilePath);
        if (Directory.Exists(FilePath))
        {
            leaveUnreadable("is a folder, not a file");
            return;
        }
        if (!File.Exists(FilePath)) return;
        // Reading a pipe would wait for a writer for ever; a device may never end.
        if (!FileKind.IsRegularFile(FilePath))
        {
            leaveUnreadable("is not a regular file");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            leaveUnreadable($"cannot be read ({e.Message})");
            return;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!PreferencesFile.TryRead(bytes, loaded, out var problem, out var unreadableKeys))
        {
            setDamagedFileAside(problem);
            return;
        }
        _values = loaded;
        if (unreadableKeys > 0)
        {
            // The keys are lost from memory; a copy keeps them for whoever wants to mend the file by hand.
            var copy = keepDamagedCopy(move: false);
            _dirty = true;
            _reportError($"The stored preferences file \"{FilePath}\" has {unreadableKeys} key(s) whose name is not valid text; "
                + (copy is null ? "they are left out." : $"they are left out and the file was copied to \"{copy}\"."));
        }
    }

    private void leaveUnreadable(string problem)
    {
        ReadProblem = problem;
        _reportError($"The stored preferences file \"{FilePath}\" {problem}. It is left as it is, the preferences start "
            + "empty and are not saved over it.");
    }

    private void setDamagedFileAside(string problem)
    {
        // The file on disk no longer matches the (empty) store, so the next save writes a good one.
        _dirty = true;
        var copy = keepDamagedCopy(move: true);
        if (copy is not null)
            _reportError($"The stored preferences file \"{FilePath}\" is damaged: {problem}. "
                + $"It was moved to \"{copy}\" and the preferences start empty.");
        else
            _reportError($"The stored preferences file \"{FilePath}\" is damaged: {problem}. "
                + "It could not be moved aside; the preferences start empty and the next save replaces the file.");
    }

    /// <summary>Moves or copies the file to the next numbered damaged copy, removing all but the newest few; null on failure.</summary>
    private string? keepDamagedCopy(bool move)
    {
        try
        {
            var numbers = damagedCopyNumbers();
            var next = numbers.Count == 0 ? 1 : numbers[^1] + 1;
            var copy = FilePath + DamagedSuffix + next.ToString(CultureInfo.InvariantCulture);
            if (move) File.Move(FilePath, copy);
            else File.Copy(FilePath, copy);
            foreach (var old in numbers)
                if (old <= next - DamagedCopiesKept) File.Delete(FilePath + DamagedSuffix + old.ToString(CultureInfo.InvariantCulture));
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private List<int> damagedCopyNumbers()
    {
        var numbers = new List<int>();
        var prefix = FileName + DamagedSuffix;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*"))
        {
            var name = Path.GetFileName(path);
            if (int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>The file a link (or a chain of links) names, as an editor saves through it; the path itself otherwise.</summary>
    private static string resolveTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links or a link that cannot be read: the save then fails and says so.
            return path;
        }
    }

    private static void tryDeleteTemporaryFile(string path)
    {
        try
        {
            // File.Exists is false for a directory: never remove something that is not our own file.
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed does no harm; the next save overwrites it.
        }
    }
}
