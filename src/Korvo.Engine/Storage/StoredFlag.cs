namespace Korvo.Engine.Storage;

/// <summary>
/// An on/off setting kept in the stored preferences as the integer 1 (on) or 0 (off), with one owner that
/// writes it and any number of listeners that hear of each change. Any stored value other than 1 reads as
/// off, and an absent key as the default. Writing the value it already has stores nothing and tells nobody.
/// </summary>
public sealed class StoredFlag
{
    private readonly IStoredPreferences _preferences;
    private bool _value;

    public StoredFlag(IStoredPreferences preferences, string key, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _preferences = preferences;
        Key = key;
        DefaultValue = defaultValue;
        _value = read();
    }

    public string Key { get; }

    public bool DefaultValue { get; }

    /// <summary>Heard after every change, with the new value.</summary>
    public event Action<bool>? Changed;

    public bool Value
    {
        get => _value;
        set
        {
            if (value == _value) return;
            _value = value;
            _preferences.SetInt(Key, value ? 1 : 0);
            Changed?.Invoke(value);
        }
    }

    private bool read() => _preferences.HasKey(Key) ? _preferences.GetInt(Key) == 1 : DefaultValue;
}
