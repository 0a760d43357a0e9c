using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine;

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
    /// last good one becomes the older one). A crash part-way leaves at least one good copy behind.
    /// </summary>
    public static void Take(SqliteConnection store, string path, int busySeconds)
    {
        string fresh = path + NewSuffix;
        DeleteWithCompanions(fresh);
        using (var copy = Connect(fresh, SqliteOpenMode.ReadWriteCreate, busySeconds))
        {
            store.BackupDatabase(copy);
            // A copy in rollback mode is one self-contained file.
            PreferenceTable.Execute(copy, "PRAGMA journal_mode = DELETE;");
        }
        string last = path + LastGoodSuffix;
        if (File.Exists(last)) File.Move(last, path + OlderGoodSuffix, overwrite: true);
        File.Move(fresh, last);
    }

    /// <summary>Restores the newest copy that passes SQLite's integrity check into <paramref name="path"/>; the copy used, or null.</summary>
    public static string? RestoreNewest(string path, int busySeconds)
    {
        foreach (var copy in new[] { path + LastGoodSuffix, path + OlderGoodSuffix })
        {
            if (!File.Exists(copy)) continue;
            try
            {
                using var source = Connect(copy, SqliteOpenMode.ReadOnly, busySeconds);
                PreferenceTable.CheckIntegrity(source);
                if (!PreferenceTable.Exists(source, "prefs")) continue;
                using var target = Connect(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
                source.BackupDatabase(target);
                return copy;
            }
            catch (Exception e) when (StoreFaults.IsStoreTrouble(e))
            {
                TryDeleteWithCompanions(path);
            }
        }
        return null;
    }

    /// <summary>Moves the file and its write-ahead companions aside under a free name; that name.</summary>
    public static string MoveAside(string path)
    {
        string aside = path + ".damaged";
        for (int i = 2; File.Exists(aside); i++) aside = path + ".damaged-" + i;
        if (File.Exists(path)) File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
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
