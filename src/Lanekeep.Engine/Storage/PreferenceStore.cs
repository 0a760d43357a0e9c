using System.Globalization;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>Writing int and float values by text key.</summary>
public interface IPreferenceWriter
{
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
}

/// <summary>
/// Lasting int and float values by text key. Absent keys read as the default; so do a key stored with
/// the other kind and a float that is not a finite number, each said once in the log.
/// </summary>
public interface IPreferenceStore : IPreferenceWriter
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    bool HasKey(string key);
    void ClearAll();
    void Flush();

    /// <summary>
    /// Several writes that belong together (a purchase): they are staged while <paramref name="writes"/>
    /// runs and reach the store only if it returns, all at once, so the next flush puts all of them on
    /// disk in one transaction or none. Call <see cref="Flush"/> afterwards to make them durable at once.
    /// </summary>
    void WriteTogether(Action<IPreferenceWriter> writes) => PreferenceBatch.Write(this, writes);
}

/// <summary>One stored value: an int, or a float kept bit for bit (NaN included).</summary>
public readonly record struct StoredPreference(string Key, bool IsFloat, int Int, float Float);

internal enum PrefKind { Int = 0, Float = 1 }

internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float);

/// <summary>The store kept in memory only (tests, and the cache under the SQLite store).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    internal readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Where unreadable values are reported; the world fills it in when it is left empty.</summary>
    public DebugLog? Log { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PrefKind.Int) return v.Int;
        ReportOnce(key, $"Preference '{key}' holds a float where an int is read; it reads as absent.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind != PrefKind.Float)
        {
            ReportOnce(key, $"Preference '{key}' holds an int where a float is read; it reads as absent.");
            return defaultValue;
        }
        if (!float.IsFinite(v.Float))
        {
            // NaN or an infinity would spread through every sum it enters (a unit that can never die).
            ReportOnce(key, $"Preference '{key}' holds {v.Float.ToString(CultureInfo.InvariantCulture)}, not a finite number; it reads as absent.");
            return defaultValue;
        }
        return v.Float;
    }

    public virtual void SetInt(string key, int value) => Put(key, new PrefValue(PrefKind.Int, value, 0));
    public virtual void SetFloat(string key, float value) => Put(key, new PrefValue(PrefKind.Float, 0, value));
    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void ClearAll()
    {
        Values.Clear();
        _reported.Clear();
    }

    public virtual void Flush() { }

    /// <inheritdoc cref="IPreferenceStore.WriteTogether"/>
    public void WriteTogether(Action<IPreferenceWriter> writes) => PreferenceBatch.Write(this, writes);

    public IReadOnlyCollection<string> Keys => Values.Keys;

    /// <summary>Every value as it is stored, with its kind, in key order: what a copy of the progress carries.</summary>
    public IReadOnlyList<StoredPreference> Stored() =>
        Values.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new StoredPreference(p.Key, p.Value.Kind == PrefKind.Float, p.Value.Int, p.Value.Float))
            .ToList();

    private void Put(string key, PrefValue value)
    {
        Values[key] = value;
        _reported.Remove(key);
    }

    /// <summary>One log line per key, however often the game reads it (labels read every frame).</summary>
    private void ReportOnce(string key, string line)
    {
        if (_reported.Add(key)) Log?.Write(line);
    }
}
