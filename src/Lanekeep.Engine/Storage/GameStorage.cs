namespace Lanekeep.Engine;

/// <summary>
/// What a run of the game keeps on disk: the debug log and the preference store in the data folder.
/// Opening never fails: a folder that cannot be used gives a log without a file and a store in memory,
/// and <see cref="NotSaving"/> says so in one line for the console and the window.
/// </summary>
public sealed class GameStorage : IDisposable
{
    public const string LogFileName = "lanekeep.log";
    public const string StoreFileName = "preferences.db";

    private GameStorage(string folder, DebugLog log, IPreferenceStore prefs, string? notSaving)
    {
        Folder = folder;
        Log = log;
        Prefs = prefs;
        NotSaving = notSaving;
    }

    public string Folder { get; }
    public DebugLog Log { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>Why this run's progress is not saved, for the player; null while it is.</summary>
    public string? NotSaving { get; }

    /// <summary>
    /// Opens the log and the store in <paramref name="folder"/>; with <paramref name="storeInMemory"/> the
    /// store is not read at all (a run that must not change the player's progress). An exception nothing
    /// catches is written to the log before the process ends.
    /// </summary>
    public static GameStorage Open(string folder, bool console, bool storeInMemory = false)
    {
        GameStorage storage;
        if (!DataFolder.TryPrepare(folder, out var problem))
        {
            var log = new DebugLog(capture: false, console: console);
            string line = $"Progress is not saved this run: the data folder '{folder}' cannot be used ({problem}).";
            log.Write(line);
            storage = new GameStorage(folder, log, new MemoryPreferenceStore { Log = log }, line);
        }
        else
        {
            var log = new DebugLog(capture: false, console: console, filePath: Path.Combine(folder, LogFileName));
            if (storeInMemory) storage = new GameStorage(folder, log, new MemoryPreferenceStore { Log = log }, null);
            else
            {
                var store = new SqlitePreferenceStore(Path.Combine(folder, StoreFileName), log);
                storage = new GameStorage(folder, log, store, store.NotSaving);
            }
        }
        storage.Log.CatchUnhandledExceptions();
        if (storage.NotSaving is { } notice && !console) System.Console.Error.WriteLine(notice);
        return storage;
    }

    public void Dispose()
    {
        (Prefs as IDisposable)?.Dispose();
        Log.Dispose();
    }
}
