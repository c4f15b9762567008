namespace Zolvane.Engine;

/// <summary>
/// Key-value settings for ints, floats and strings. Each key holds one kind at a time: setting another kind
/// replaces it, and reading a key as a kind it does not hold returns the default (a GetFloat of an int key
/// returns the default, as does a GetInt of a float key). Keys may hold any characters.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any kind.</summary>
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes. Stores that write on every change treat it as a re-write.</summary>
    void Save();
}
