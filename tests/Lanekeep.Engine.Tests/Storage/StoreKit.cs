using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanekeep-test-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Every file in the folder with its bytes, to show that nothing was changed.</summary>
    public Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Path).ToDictionary(f => System.IO.Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>
/// Runs code with the file access of an ordinary user who owns none of the test's files, so the test's
/// folders are read-only for it. The tests may run as root, who may write anywhere: then this thread
/// alone takes another file-system user id (its file capabilities go with it) until the code returns.
/// </summary>
public static class AsVisitor
{
    private const uint Nobody = 65534;

    [DllImport("libc", SetLastError = true)]
    private static extern int setfsuid(uint fsuid);

    [DllImport("libc")]
    private static extern uint geteuid();

    public static T Run<T>(string folder, Func<T> code)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file-system user ids are a Linux matter");
        if (geteuid() != 0)
        {
            // Not root: take the write bits away instead, and give them back afterwards.
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            try { return code(); }
            finally { File.SetUnixFileMode(folder, mode); }
        }
        setfsuid(Nobody);
        try { return code(); }
        finally { setfsuid(0); }
    }
}

/// <summary>Plain SQLite access to a store's file, for planting what the game itself would never write.</summary>
public static class RawStore
{
    public static void Execute(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>A connection that keeps its transaction (and so the file's lock) open until disposed.</summary>
    public static SqliteConnection Hold(string path, params string[] statements)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return c;
    }
}
