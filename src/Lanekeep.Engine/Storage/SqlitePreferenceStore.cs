using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Storage;

/// <summary>Whether the store writes what the game sets.</summary>
public enum PreferenceStoreMode
{
    /// <summary>Flushes go to the file.</summary>
    Saving,

    /// <summary>The file's values were read, but nothing is written back this run.</summary>
    ReadOnly,

    /// <summary>Nothing could be read; the run plays from memory and writes nothing.</summary>
    MemoryOnly,
}

/// <summary>How a store opens; the defaults are the game's.</summary>
internal sealed record StoreOptions
{
    /// <summary>The version written into the file, and compared with the version that last wrote it.</summary>
    public string Writer { get; init; } = GameVersion.Current;

    /// <summary>How long to wait for another program's lock on the file before giving up (whole seconds).</summary>
    public int BusySeconds { get; init; } = 2;

    /// <summary>Runs on the writing connection once it is open (tests use it to shrink the disk).</summary>
    public Action<SqliteConnection>? WriterOpened { get; init; }
}

/// <summary>
/// The preference store on disk: one SQLite file (write-ahead log, every commit synced) in the player's
/// data folder. Values are cached in memory and written in one transaction on flush, so a crash loses at
/// most the writes since the last flush and never leaves a half-written file.
///
/// Disk trouble never costs the player's progress: only a damaged file is moved aside (as damaged counts
/// an empty file or one without the game's tables where a good copy shows progress was kept, tables of
/// another shape, and a folder or anything but a file in its place), and then the newest good copy taken
/// at an earlier start comes back in its place. A locked file is waited for and then shown read-only, a
/// full disk keeps the unsaved values for the next flush (also when it is full from the start), a file
/// that cannot be written (or was written by a newer version of the game) is read and left untouched,
/// and a row that makes no sense, the writer's version among them, is skipped.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly StoreOptions _options;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _cleared;
    private SqliteConnection? _writer;
    private StoreFault? _flushTrouble;
    private bool _rewritten;
    private bool _waitingForRoom;

    public SqlitePreferenceStore(string path, DebugLog log) : this(path, log, new StoreOptions()) { }

    internal SqlitePreferenceStore(string path, DebugLog log, StoreOptions options)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _options = options;
        Log = log;
        Open(mayRestore: true);
    }

    public string FilePath => _path;
    public PreferenceStoreMode Mode { get; private set; }

    /// <summary>Why progress is not being saved this run, in words for the player; null while it is.</summary>
    public string? NotSaving { get; private set; }

    /// <summary>What the player should hear about the save file this run (restored from a copy, disk full); null when nothing.</summary>
    public string? Notice => NotSaving ?? _notice;

    private string? _notice;

    private int BusySeconds => Math.Max(1, _options.BusySeconds);

    // ---- opening ----

    private void Open(bool mayRestore)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(_path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlayFromMemory($"has a folder that cannot be made ({e.Message})");
            return;
        }
        StoreBackups.RemoveStrayCopy(_path);

        if (Directory.Exists(_path))
        {
            ReplaceDamaged("a folder stands in its place", mayRestore);
            return;
        }
        string? writtenBy = null;
        if (File.Exists(_path))
        {
            // Nothing in it, or something that only looks like a file (a named pipe would hang SQLite's first read).
            if (new FileInfo(_path).Length == 0)
            {
                if (StoreBackups.HasGoodCopy(_path)) ReplaceDamaged("it is empty: 0 bytes, or not a regular file", mayRestore);
                else SetEmptyAside();
                return;
            }
            // Read-write but only read: a connection that may write cleans up its write-ahead files when it closes.
            try { writtenBy = Inspect(SqliteOpenMode.ReadWrite, _path); }
            catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
            {
                Values.Clear();
                switch (StoreFaults.Of(e))
                {
                    case StoreFault.Corrupt:
                        ReplaceDamaged(e.Message, mayRestore);
                        return;
                    case StoreFault.Busy:
                        ShowLockedProgress();
                        return;
                    default:
                        // A folder that cannot be written (or a full disk, which leaves no room for the
                        // write-ahead files) keeps SQLite from opening the file the usual way; read it as a
                        // file nobody changes.
                        if (!TryInspectUnchanging(e, out writtenBy)) return;
                        bool newer = writtenBy is not null && IsNewer(writtenBy);
                        if (!newer && DiskSpace.IsFull(_path)) WaitForRoom();
                        else ReadOnly($"cannot be written ({e.Message})");
                        return;
                }
            }
        }

        bool versionUnreadable = writtenBy is not null && !WriterVersion.IsReadable(writtenBy);
        if (versionUnreadable)
            _log.Write($"Preference store: the version that last wrote '{_path}' reads '{writtenBy}', which is no version; the file is read and saved as usual.");
        else if (writtenBy is not null && IsNewer(writtenBy))
        {
            ReadOnly($"was written by Lanekeep {writtenBy}, newer than this {_options.Writer}, so it is never overwritten");
            return;
        }
        OpenWriter(mayRestore);
        if (versionUnreadable && _writer is not null) RepairVersion();
    }

    /// <summary>The damaged row is written anew at once, so no later start takes the file for a stranger's.</summary>
    private void RepairVersion()
    {
        try { PreferenceTable.Write(_writer!, [], clearFirst: false, _options.Writer); }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e)) { FlushFailed(e); }
    }

    /// <summary>An empty file with no copy beside it is a store that never got going: set aside, and a fresh one begins.</summary>
    private void SetEmptyAside()
    {
        try
        {
            var aside = StoreBackups.MoveAside(_path, ".empty");
            _log.Write($"Preference store '{_path}' held nothing (0 bytes, or not a regular file); set aside as '{aside}', starting with fresh preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlayFromMemory($"holds nothing and could not be set aside ({e.Message})");
            return;
        }
        Open(mayRestore: false);
    }

    /// <summary>
    /// Another program holds the file's lock: its last state on disk is read without taking any lock,
    /// or failing that the newest good copy, and shown; nothing is written this run.
    /// </summary>
    private void ShowLockedProgress()
    {
        const string reason = "is locked by another program";
        try
        {
            Inspect(SqliteOpenMode.ReadOnly, new Uri(_path).AbsoluteUri + "?immutable=1");
            ReadOnly(reason);
            return;
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e)) { Values.Clear(); }
        if (StoreBackups.NewestGoodCopy(_path, BusySeconds) is { } copy)
        {
            try
            {
                Inspect(SqliteOpenMode.ReadOnly, copy);
                ReadOnly($"{reason}; the progress shown is its copy from an earlier start");
                return;
            }
            catch (Exception e) when (StoreFaults.IsStoreTrouble(e)) { Values.Clear(); }
        }
        PlayFromMemory(reason);
    }

    /// <summary>Reads the file through a connection that writes nothing to it; the version that last wrote it.</summary>
    private string? Inspect(SqliteOpenMode mode, string dataSource)
    {
        using var connection = StoreBackups.Connect(dataSource, mode, BusySeconds);
        PreferenceTable.CheckIntegrity(connection);
        PreferenceTable.CheckShape(connection);
        // A sound file without the game's tables, where a store with progress was kept before, lost it.
        if (!PreferenceTable.Exists(connection, "prefs") && StoreBackups.HasGoodCopy(_path))
            throw new DamagedStoreException("it holds no preferences table");
        var writtenBy = PreferenceTable.WrittenBy(connection);
        PreferenceTable.Load(connection, Values, _log);
        return writtenBy;
    }

    private bool TryInspectUnchanging(Exception first, out string? writtenBy)
    {
        writtenBy = null;
        try
        {
            writtenBy = Inspect(SqliteOpenMode.ReadOnly, new Uri(_path).AbsoluteUri + "?immutable=1");
            return true;
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            Values.Clear();
            PlayFromMemory($"cannot be read ({first.Message}; {e.Message})");
            return false;
        }
    }

    private bool IsNewer(string writtenBy) => WriterVersion.IsNewer(writtenBy, _options.Writer);

    /// <summary>The connection that flushes go through; then the start-up copy of the store as it is now.</summary>
    private void OpenWriter(bool mayRestore, bool takeBackup = true)
    {
        try
        {
            _writer = StoreBackups.Connect(_path, SqliteOpenMode.ReadWriteCreate, BusySeconds);
            PreferenceTable.Execute(_writer, "PRAGMA journal_mode = WAL;");
            // Flushes are few (every few seconds and at scene loads), so each one can wait for the disk.
            PreferenceTable.Execute(_writer, "PRAGMA synchronous = FULL;");
            PreferenceTable.CreateMissing(_writer);
            _options.WriterOpened?.Invoke(_writer);
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            CloseWriter();
            var fault = StoreFaults.Of(e);
            // A full disk shows itself as an input/output error as often as by its own code.
            if (fault == StoreFault.Other && DiskSpace.IsFull(_path)) fault = StoreFault.Full;
            if (fault == StoreFault.Corrupt) ReplaceDamaged(e.Message, mayRestore);
            else if (fault == StoreFault.Full) WaitForRoom();
            else ReadOnly(fault == StoreFault.Busy ? "is locked by another program" : $"cannot be written ({e.Message})");
            return;
        }
        Mode = PreferenceStoreMode.Saving;
        NotSaving = null;
        _waitingForRoom = false;
        if (takeBackup) TakeBackup();
    }

    /// <summary>The disk is full before the first save: play on from the values read, and open the file for writing once there is room.</summary>
    private void WaitForRoom()
    {
        Mode = PreferenceStoreMode.Saving;
        NotSaving = null;
        _waitingForRoom = true;
        if (_flushTrouble == StoreFault.Full) return;
        _flushTrouble = StoreFault.Full;
        _notice = "The disk is full: your progress is kept and saved as soon as there is room.";
        _log.Write("Preference store: the disk is full; the latest progress is kept and saved when there is room.");
    }

    private void TakeBackup()
    {
        try { StoreBackups.Take(_writer!, _path, BusySeconds); }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            _log.Write($"Preference store: the start-up copy of '{_path}' could not be made ({e.Message}); the earlier copies are kept.");
        }
    }

    /// <summary>Moves a damaged file aside and puts the newest good copy (or, failing that, a fresh store) in its place.</summary>
    private void ReplaceDamaged(string reason, bool mayRestore)
    {
        CloseWriter();
        Values.Clear();
        string aside;
        try { aside = StoreBackups.MoveAside(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlayFromMemory($"is damaged ({reason}) and could not be moved aside ({e.Message})");
            return;
        }
        _log.Write($"Preference store '{_path}' is damaged ({reason}); moved aside to '{aside}'.");
        string? restored = mayRestore ? StoreBackups.RestoreNewest(_path, BusySeconds) : null;
        _log.Write(restored is not null
            ? $"Preference store restored from its copy '{restored}', taken when the game last started cleanly."
            : "No good copy of the preference store was found; starting with fresh preferences.");
        Open(mayRestore: false);
        _notice ??= restored is not null
            ? "Your save file was damaged; your progress was brought back from the copy kept at an earlier start."
            : $"Your save file was damaged and no good copy of it was found; the game starts afresh (the old file is kept as {Path.GetFileName(aside)}).";
    }

    private void ReadOnly(string reason)
    {
        Mode = PreferenceStoreMode.ReadOnly;
        NotSaving = $"Your progress is shown but not saved this run: the save file {reason}.";
        _log.Write($"Preference store '{_path}' {reason}; its values stay in play, read-only, and progress will not be saved this run.");
    }

    private void PlayFromMemory(string reason)
    {
        CloseWriter();
        Mode = PreferenceStoreMode.MemoryOnly;
        NotSaving = $"Progress is not saved this run: the save file {reason}.";
        _log.Write($"Preference store '{_path}' {reason}; this run plays from memory and saves nothing, and the file is left as it is.");
    }

    // ---- writing ----

    public override void SetInt(string key, int value) { base.SetInt(key, value); _dirty.Add(key); }
    public override void SetFloat(string key, float value) { base.SetFloat(key, value); _dirty.Add(key); }

    public override void ClearAll()
    {
        base.ClearAll();
        _dirty.Clear();
        _cleared = true;
    }

    /// <summary>Writes what changed since the last flush in one transaction; trouble is logged and the changes kept for the next flush.</summary>
    public override void Flush()
    {
        if (Mode != PreferenceStoreMode.Saving || (!_cleared && _dirty.Count == 0)) return;
        if (_writer is null && _waitingForRoom) OpenWriter(mayRestore: false, takeBackup: false);
        if (Mode != PreferenceStoreMode.Saving || _writer is null) return;
        try
        {
            PreferenceTable.Write(_writer, DirtyRows(), _cleared, _options.Writer);
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            FlushFailed(e);
            return;
        }
        _dirty.Clear();
        _cleared = false;
        if (_flushTrouble is not null) _log.Write("Preference store: saving works again; all progress is saved.");
        _flushTrouble = null;
    }

    private IEnumerable<(string, PrefValue)> DirtyRows()
    {
        foreach (var key in _dirty)
            if (Values.TryGetValue(key, out var v)) yield return (key, v);
    }

    private void FlushFailed(Exception e)
    {
        var fault = StoreFaults.Of(e);
        if (fault == StoreFault.Other && DiskSpace.IsFull(_path)) fault = StoreFault.Full;
        switch (fault)
        {
            case StoreFault.ReadOnly:
                CloseWriter();
                ReadOnly($"can no longer be written ({e.Message})");
                return;
            case StoreFault.Corrupt when _rewritten:
                PlayFromMemory($"was damaged again after it was written anew ({e.Message})");
                return;
            case StoreFault.Corrupt:
                _rewritten = true;
                _log.Write($"Preference store '{_path}' was damaged while the game ran ({e.Message}); it is written anew from the values in play.");
                Rewrite();
                return;
        }
        if (_flushTrouble == fault) return; // said once until saving works again
        _flushTrouble = fault;
        _log.Write(fault switch
        {
            StoreFault.Busy => "Preference store: another program keeps the save file locked; the latest progress is kept and saved once it is free.",
            StoreFault.Full => "Preference store: the disk is full; the latest progress is kept and saved when there is room.",
            _ => $"Preference store: saving failed ({e.Message}); the latest progress is kept and saved at the next try.",
        });
    }

    /// <summary>The values in play hold everything the damaged file held and more: move it aside and write them all.</summary>
    private void Rewrite()
    {
        CloseWriter();
        try
        {
            var aside = StoreBackups.MoveAside(_path);
            _log.Write($"Preference store: the damaged file was moved aside to '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlayFromMemory($"is damaged and could not be moved aside ({e.Message})");
            return;
        }
        foreach (var key in Values.Keys) _dirty.Add(key);
        _cleared = true;
        // No start-up copy of a file that is still empty: the earlier copies are worth more.
        OpenWriter(mayRestore: false, takeBackup: false);
        Flush();
    }

    private void CloseWriter()
    {
        _writer?.Dispose();
        _writer = null;
    }

    public void Dispose()
    {
        Flush();
        CloseWriter();
    }
}
