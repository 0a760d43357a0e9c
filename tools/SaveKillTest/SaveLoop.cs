using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Tools.SaveKillTest;

/// <summary>
/// The process that gets killed: saves generation after generation of a shop-sized block of keys
/// through the game's own store, each generation written together and flushed, and says "saved N"
/// on its output once the flush has returned.
/// </summary>
public static class SaveLoop
{
    public const string GenerationKey = "Generation";

    public static string IntKey(int i) => $"Int key {i}";
    public static string FloatKey(int i) => $"Float key {i}";

    /// <summary>The value every key holds in generation <paramref name="generation"/>.</summary>
    public static float FloatValue(int generation) => generation + 0.5f;

    public static int Run(string folder, int keys)
    {
        using var store = new SqlitePreferenceStore(Path.Combine(folder, GameStorage.StoreFileName), new DebugLog(capture: false));
        int generation = store.GetInt(GenerationKey);
        Console.WriteLine($"ready {generation}");
        while (true)
        {
            int g = ++generation;
            store.WriteTogether(w =>
            {
                w.SetInt(GenerationKey, g);
                for (int i = 0; i < keys; i++)
                {
                    if (i % 2 == 0) w.SetInt(IntKey(i), g);
                    else w.SetFloat(FloatKey(i), FloatValue(g));
                }
            });
            store.Flush();
            if (store.Mode != PreferenceStoreMode.Saving) return 3;
            Console.WriteLine($"saved {g}");
        }
    }
}
