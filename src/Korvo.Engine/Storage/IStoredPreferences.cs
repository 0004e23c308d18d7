namespace Korvo.Engine.Storage;

/// <summary>
/// The persistent key-value store: integer, float and string values under string keys.
/// A read of a key that is missing, or that holds a value of another type, yields the given default.
/// </summary>
public interface IStoredPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes every value to disk, all or nothing.</summary>
    void Save();
}
