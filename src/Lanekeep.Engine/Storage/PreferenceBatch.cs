namespace Lanekeep.Engine;

/// <summary>A store that can make several writes durable together, in one transaction.</summary>
public interface IPreferenceBatch
{
    /// <summary>
    /// Runs <paramref name="writes"/> and then makes all of them durable at once: after a crash the
    /// store holds either none of them or all of them. Flushes asked for inside wait for the end;
    /// batches inside a batch join it. If <paramref name="writes"/> throws, its writes are undone.
    /// </summary>
    void WriteTogether(Action writes);
}

public static class PreferenceBatchExtensions
{
    /// <summary>Several writes made durable together; a store without batches writes them and flushes.</summary>
    public static void WriteTogether(this IPreferenceStore store, Action writes)
    {
        if (store is IPreferenceBatch batch)
        {
            batch.WriteTogether(writes);
            return;
        }
        writes();
        store.Flush();
    }
}

public partial class MemoryPreferenceStore : IPreferenceBatch
{
    private int _batchDepth;

    // The values the keys written in the open batch had before it (null: absent).
    private Dictionary<string, PrefValue?>? _beforeBatch;

    /// <summary>True while a batch is open: flushing then waits for its end.</summary>
    protected bool InBatch => _batchDepth > 0;

    public void WriteTogether(Action writes)
    {
        bool outermost = _batchDepth == 0;
        if (outermost) _beforeBatch = new Dictionary<string, PrefValue?>(StringComparer.Ordinal);
        _batchDepth++;
        try
        {
            writes();
        }
        catch
        {
            _batchDepth--;
            if (outermost) UndoBatch();
            throw;
        }
        _batchDepth--;
        if (!outermost) return;
        _beforeBatch = null;
        Flush();
    }

    private void RememberBeforeBatch(string key)
    {
        if (_beforeBatch is null || _beforeBatch.ContainsKey(key)) return;
        _beforeBatch[key] = Values.TryGetValue(key, out var v) ? v : null;
    }

    private void UndoBatch()
    {
        foreach (var (key, value) in _beforeBatch!)
        {
            if (value is { } v) Values[key] = v;
            else Values.Remove(key);
        }
        _beforeBatch = null;
    }
}
