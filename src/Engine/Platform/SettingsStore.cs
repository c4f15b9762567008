/*
 * Keeps settings in a dictionary of one tagged value per key and leaves persistence to the
 * subclass. The setters meet in Set, which stores the value and then calls OnChanged while still
 * holding m_Lock, so a subclass sees no half-made change. Reads take the same lock and look only
 * in memory.
 */
namespace Zolvane.Engine;

/// <summary>
/// The shared semantics of the settings stores: one value of one kind per key, kind-checked reads.
/// Subclasses persist in <see cref="OnChanged"/>. Calls are serialised by a lock, so a worker may read too.
/// </summary>
public abstract class SettingsStore : ISettingsStore
{
    private protected readonly object m_Lock = new();
    /// <summary>
    /// Keys compare ordinally, so "Volume" and "volume" are separate settings. Touch this only
    /// while holding m_Lock.
    /// </summary>
    private protected readonly Dictionary<string, SettingValue> m_Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A value of another kind reads as missing, without conversion: after SetFloat("x", 2f),
        // GetInt("x", 7) returns 7.
        lock (m_Lock)
            return m_Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
            return m_Values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
            return m_Values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock) return m_Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            if (m_Values.Remove(key)) OnChanged();
        }
    }

    public void DeleteAll()
    {
        lock (m_Lock)
        {
            // Unlike DeleteKey, this calls OnChanged even when nothing was stored.
            m_Values.Clear();
            OnChanged();
        }
    }

    public void Save()
    {
        lock (m_Lock) OnChanged();
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            // Storing an equal value skips OnChanged. Equality covers the kind and the float's
            // bits, so NaN over NaN is skipped while -0 over 0 is stored.
            if (m_Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            m_Values[key] = value;
            OnChanged();
        }
    }

    /// <summary>Called under the lock after every change and on <see cref="Save"/>.</summary>
    private protected abstract void OnChanged();
}
