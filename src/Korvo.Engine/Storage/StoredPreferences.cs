namespace Korvo.Engine.Storage;

/// <summary>
/// Stored preferences kept in one JSON file, <c>preferences.json</c>, in a folder of the caller's choice.
/// Values live in memory; <see cref="Save"/> replaces the file all or nothing.
/// </summary>
/// <remarks>
/// Not thread-safe: use it from the main thread only.
/// A damaged file found at open is moved aside to <c>preferences.json.damaged</c> and the store starts
/// empty; a failed save keeps the values in memory and the previous file. Both are told through the
/// error callback, never thrown.
/// </remarks>
public sealed class StoredPreferences : IStoredPreferences
{
    public const string FileName = "preferences.json";

    private readonly Action<string> _reportError;
    private Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    private StoredPreferences(string folder, Action<string> reportError)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        DamagedFilePath = FilePath + ".damaged";
        TemporaryFilePath = FilePath + ".tmp";
        _reportError = reportError;
    }

    /// <summary>The folder that holds the file (a full path). It is created by the first save if missing.</summary>
    public string Folder { get; }

    /// <summary>Full path of <c>preferences.json</c>.</summary>
    public string FilePath { get; }

    internal string DamagedFilePath { get; }
    internal string TemporaryFilePath { get; }

    /// <summary>
    /// Loads the store from <paramref name="folder"/>. A missing file gives an empty store; a damaged or
    /// unreadable one is moved aside and reported through <paramref name="reportError"/>.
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

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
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
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        // Even when already empty in memory: the next save must leave an empty file behind.
        _dirty = true;
    }

    /// <summary>
    /// Writes every value when something changed since the last successful save: to a temporary file in
    /// the same folder, flushed to disk, then moved over the old file. A failure is reported and the
    /// next save tries again.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TemporaryFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PreferencesFile.Write(stream, _values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryFilePath, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            tryDeleteTemporaryFile();
            _reportError($"Could not save the stored preferences to \"{FilePath}\": {e.Message} "
                + "The values are kept in memory and the previous file is unchanged.");
        }
    }

    private void set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    private void load()
    {
        // What an interrupted save left behind is incomplete by definition; the real file is still whole.
        tryDeleteTemporaryFile();
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            setDamagedFileAside($"it cannot be read ({e.Message})");
            return;
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!PreferencesFile.TryRead(bytes, loaded, out var problem))
        {
            setDamagedFileAside(problem);
            return;
        }
        _values = loaded;
    }

    private void setDamagedFileAside(string problem)
    {
        // The file on disk no longer matches the (empty) store, so the next save writes a good one.
        _dirty = true;
        try
        {
            File.Move(FilePath, DamagedFilePath, overwrite: true);
            _reportError($"The stored preferences file \"{FilePath}\" is damaged: {problem}. "
                + $"It was moved to \"{DamagedFilePath}\" and the preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _reportError($"The stored preferences file \"{FilePath}\" is damaged: {problem}. "
                + $"It could not be moved to \"{DamagedFilePath}\" ({e.Message}); the preferences start empty "
                + "and the next save replaces the file.");
        }
    }

    private void tryDeleteTemporaryFile()
    {
        try
        {
            // File.Exists is false for a directory: never remove something that is not our own file.
            if (File.Exists(TemporaryFilePath)) File.Delete(TemporaryFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed does no harm; the next save overwrites it.
        }
    }
}
