/*
 * Holds ints, floats and strings in one dictionary with a single set of keys, so a setter replaces
 * whatever the key held, even a value of another type.
 */
using System.Globalization;
using Korvo.Engine.Storage;

namespace Korvo.Tests.Support;

/// <summary>Stored preferences kept in memory only; <see cref="Save"/> counts the saves so tests can see them.</summary>
public sealed class MemoryPreferences : IStoredPreferences
{
    private readonly Dictionary<string, object> _values = [];

    public int SaveCount { get; private set; }

    /// <summary>
    /// A missing key and a value of another type both give the default, without conversion: after
    /// SetFloat("a", 1f), GetInt("a", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Only counts: sets and deletes have already taken effect by then.
    /// </summary>
    public void Save() => SaveCount++;

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale, so 0.5f under
    /// "v" reads v=0.5.
    /// </summary>
    public override string ToString() =>
        string.Join(", ", _values.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
}
