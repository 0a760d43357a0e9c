namespace Lanekeep.Engine;

/// <summary>
/// Lasting int and float values by text key. Absent keys (and keys of the other kind) read as the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void ClearAll();
    void Flush();
}

internal enum PrefKind { Int = 0, Float = 1 }

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float);

/// <summary>The store kept in memory only (tests, and the cache under the SQLite store).</summary>
public partial class MemoryPreferenceStore : IPreferenceStore
{
    internal readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public virtual void SetInt(string key, int value)
    {
        RememberBeforeBatch(key);
        Values[key] = new PrefValue(PrefKind.Int, value, 0);
    }

    public virtual void SetFloat(string key, float value)
    {
        RememberBeforeBatch(key);
        Values[key] = new PrefValue(PrefKind.Float, 0, value);
    }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void ClearAll() => Values.Clear();
    public virtual void Flush() { }

    public IReadOnlyCollection<string> Keys => Values.Keys;
}
