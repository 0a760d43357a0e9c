using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// The store's file companions: the two last good copies taken at start-up (through SQLite's backup
/// API, so a live database is copied consistently) and the damaged files moved aside.
/// </summary>
internal static class StoreBackups
{
    public const string LastGoodSuffix = ".last-good";
    public const string OlderGoodSuffix = ".older-good";
    private const string NewSuffix = ".backup-new";

    public static SqliteConnection Connect(string dataSource, SqliteOpenMode mode, int busySeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = busySeconds,
        }.ToString());
        connection.Open();
        PreferenceTable.Execute(connection, $"PRAGMA busy_timeout = {busySeconds * 1000};");
        return connection;
    }

    /// <summary>
    /// Copies the open store into a new file, then shifts it in as the last good copy (the previous
    /// last good one becomes the older one). A crash part-way leaves at least one good copy behind, and
    /// a copy that fails part-way (a full disk) is removed again.
    /// </summary>
    public static void Take(SqliteConnection store, string path, int busySeconds)
    {
        string fresh = path + NewSuffix;
        try
        {
            DeleteWithCompanions(fresh);
            using (var copy = Connect(fresh, SqliteOpenMode.ReadWriteCreate, busySeconds))
            {
                store.BackupDatabase(copy);
                // A copy in rollback mode is one self-contained file.
                PreferenceTable.Execute(copy, "PRAGMA journal_mode = DELETE;");
            }
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            TryDeleteWithCompanions(fresh);
            throw;
        }
        string last = path + LastGoodSuffix, older = path + OlderGoodSuffix;
        if (File.Exists(last))
        {
            // Progress only grows: a last copy holding fewer values than the older one must not push it out.
            if (File.Exists(older) && Rows(last, busySeconds) < Rows(older, busySeconds)) File.Delete(last);
            else File.Move(last, older, overwrite: true);
        }
        File.Move(fresh, last);
    }

    /// <summary>True when an earlier start left a copy with something in it.</summary>
    public static bool HasGoodCopy(string path) =>
        new[] { path + LastGoodSuffix, path + OlderGoodSuffix }.Any(c => File.Exists(c) && new FileInfo(c).Length > 0);

    /// <summary>The newest copy that passes SQLite's integrity check and holds preferences (one with values before an empty one); null if none.</summary>
    public static string? NewestGoodCopy(string path, int busySeconds)
    {
        string? empty = null;
        foreach (var copy in new[] { path + LastGoodSuffix, path + OlderGoodSuffix })
        {
            // Only regular files with something in them are opened: a named pipe would hang the read.
            if (!File.Exists(copy) || new FileInfo(copy).Length == 0) continue;
            try
            {
                using var source = Connect(copy, SqliteOpenMode.ReadOnly, busySeconds);
                PreferenceTable.CheckIntegrity(source);
                PreferenceTable.CheckShape(source);
                if (!PreferenceTable.Exists(source, "prefs")) continue;
                if (Convert.ToInt64(PreferenceTable.Scalar(source, "SELECT count(*) FROM prefs;")) > 0) return copy;
                empty ??= copy;
            }
            catch (Exception e) when (StoreFaults.IsStoreTrouble(e)) { }
        }
        return empty;
    }

    /// <summary>Restores the newest good copy into <paramref name="path"/>; the copy used, or null.</summary>
    public static string? RestoreNewest(string path, int busySeconds)
    {
        if (NewestGoodCopy(path, busySeconds) is not { } copy) return null;
        try
        {
            using var source = Connect(copy, SqliteOpenMode.ReadOnly, busySeconds);
            using var target = Connect(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
            source.BackupDatabase(target);
            return copy;
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
        {
            TryDeleteWithCompanions(path);
            return null;
        }
    }

    /// <summary>A copy an earlier run could not finish (killed, or the disk filled) is of no use to anyone.</summary>
    public static void RemoveStrayCopy(string path) => TryDeleteWithCompanions(path + NewSuffix);

    /// <summary>Moves the file (or whatever stands at its name) and its write-ahead companions aside under a free name; that name.</summary>
    public static string MoveAside(string path, string suffix = ".damaged")
    {
        string aside = path + suffix;
        for (int i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = path + suffix + "-" + i;
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else if (File.Exists(path)) File.Move(path, aside);
        foreach (var companion in new[] { "-wal", "-shm" })
            if (File.Exists(path + companion)) File.Move(path + companion, aside + companion);
        return aside;
    }

    private static long Rows(string copy, int busySeconds)
    {
        try
        {
            using var c = Connect(copy, SqliteOpenMode.ReadOnly, busySeconds);
            return PreferenceTable.Exists(c, "prefs") ? Convert.ToInt64(PreferenceTable.Scalar(c, "SELECT count(*) FROM prefs;")) : 0;
        }
        catch (Exception e) when (StoreFaults.IsStoreTrouble(e)) { return 0; }
    }

    private static void DeleteWithCompanions(string path)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Delete(path + suffix);
    }

    private static void TryDeleteWithCompanions(string path)
    {
        try { DeleteWithCompanions(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
