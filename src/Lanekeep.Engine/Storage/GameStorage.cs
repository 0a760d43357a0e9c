using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// What a run of the game keeps on disk: the debug log and the preference store in the data folder.
/// Opening never fails: a folder that cannot be used gives a log without a file and a store in memory,
/// and <see cref="NotSaving"/> says so in one line for the console and the window.
/// </summary>
public sealed class GameStorage : IDisposable
{
    public const string LogFileName = "lanekeep.log";
    public const string StoreFileName = "preferences.db";

    private GameStorage(string folder, DebugLog log, IPreferenceStore prefs, string? notSaving, DataFolderLock? folderLock = null, string? notice = null)
    {
        Folder = folder;
        Log = log;
        Prefs = prefs;
        NotSaving = notSaving;
        Notice = notice ?? notSaving;
        _lock = folderLock;
    }

    private readonly DataFolderLock? _lock;

    public string Folder { get; }
    public DebugLog Log { get; }
    public IPreferenceStore Prefs { get; }

    /// <summary>Why this run's progress is not saved, for the player; null while it is.</summary>
    public string? NotSaving { get; }

    /// <summary>The one line the player should see about the saves this run (not saving, restored, disk full); null when all is well.</summary>
    public string? Notice { get; }

    /// <summary>
    /// True when another game holds this data folder: then neither its store nor its log file is
    /// opened, the store is an empty one in memory and <see cref="NotSaving"/> says why.
    /// </summary>
    public bool AnotherGameRunning { get; private init; }

    /// <summary>What the player is told when another game already has the data folder.</summary>
    public const string AnotherGameLine = "Lanekeep is already running with this data folder. Close this one and play on in the other: two at once would undo each other's purchases.";

    /// <summary>
    /// Opens the log and the store in <paramref name="folder"/>; with <paramref name="storeInMemory"/> the
    /// store is not read at all (a run that must not change the player's progress). Another game running
    /// on the folder is found first, and then nothing in the folder is opened. An exception nothing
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
        else if (DataFolderLock.TryTake(folder, out bool heldElsewhere) is var folderLock && heldElsewhere)
        {
            // The other game's log is left to it: a second log file here would set its file aside.
            var log = new DebugLog(capture: false, console: console);
            log.Write($"Another Lanekeep holds the data folder '{folder}' ({DataFolderLock.FileName}); this run opens nothing in it.");
            storage = new GameStorage(folder, log, new MemoryPreferenceStore { Log = log }, storeInMemory ? null : AnotherGameLine) { AnotherGameRunning = true };
        }
        else
        {
            var log = new DebugLog(capture: false, console: console, filePath: Path.Combine(folder, LogFileName));
            if (storeInMemory) storage = new GameStorage(folder, log, new MemoryPreferenceStore { Log = log }, null, folderLock);
            else
            {
                var store = new SqlitePreferenceStore(Path.Combine(folder, StoreFileName), log);
                storage = new GameStorage(folder, log, store, store.NotSaving, folderLock, store.Notice);
            }
        }
        storage.Log.CatchUnhandledExceptions();
        if (storage.Notice is { } notice && !console) System.Console.Error.WriteLine(notice);
        return storage;
    }

    public void Dispose()
    {
        (Prefs as IDisposable)?.Dispose();
        Log.Dispose();
        _lock?.Dispose();
    }
}
