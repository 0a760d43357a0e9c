namespace Lanekeep.Engine.Storage;

/// <summary>Writes held back until they can all be handed to the store together.</summary>
internal sealed class PreferenceBatch : IPreferenceWriter
{
    private readonly List<(string Key, PrefValue Value)> _writes = new();

    public void SetInt(string key, int value) => _writes.Add((key, new PrefValue(PrefKind.Int, value, 0)));
    public void SetFloat(string key, float value) => _writes.Add((key, new PrefValue(PrefKind.Float, 0, value)));

    /// <summary>Runs <paramref name="writes"/> against a batch, then hands every write to the store; nothing if it throws.</summary>
    public static void Write(IPreferenceWriter store, Action<IPreferenceWriter> writes)
    {
        var batch = new PreferenceBatch();
        writes(batch);
        batch.ApplyTo(store);
    }

    private void ApplyTo(IPreferenceWriter store)
    {
        foreach (var (key, value) in _writes)
        {
            if (value.Kind == PrefKind.Int) store.SetInt(key, value.Int);
            else store.SetFloat(key, value.Float);
        }
    }
}
