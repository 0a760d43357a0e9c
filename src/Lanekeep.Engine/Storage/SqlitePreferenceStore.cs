using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine;

/// <summary>
/// The preference store on disk: one SQLite file in the player's data folder. Values are cached in
/// memory and written in one transaction on flush, so a crash loses at most the writes since the
/// last flush and never leaves a half-written file. An unreadable file is moved aside and play starts fresh.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _cleared;
    private SqliteConnection? _connection;

    public SqlitePreferenceStore(string path, DebugLog log)
    {
        _path = path;
        _log = log;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or InvalidCastException or FormatException or OverflowException)
        {
            _connection?.Dispose();
            _connection = null;
            SqliteConnection.ClearAllPools();
            Values.Clear();
            try
            {
                var aside = MoveAside();
                _log.Write($"Preference store '{path}' could not be read ({e.Message}); moved aside to '{aside}', starting with fresh preferences.");
                Open();
            }
            catch (Exception again)
            {
                // Play goes on from memory; nothing is written this run.
                _connection?.Dispose();
                _connection = null;
                Values.Clear();
                _log.Write($"Preference store '{path}' could not be read or replaced ({again.Message}); preferences are kept in memory only this run.");
            }
        }
    }

    public string FilePath => _path;

    private void Open()
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check said '{result}'");
        }
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER NOT NULL, fvalue REAL NOT NULL);");
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT key, kind, ivalue, fvalue FROM prefs;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var kind = (PrefKind)reader.GetInt32(1);
            // Floats are read back from their bits, kept in ivalue (exact, and NaN survives).
            Values[reader.GetString(0)] = kind == PrefKind.Int
                ? new PrefValue(PrefKind.Int, reader.GetInt32(2), 0)
                : new PrefValue(PrefKind.Float, 0, BitConverter.Int32BitsToSingle(reader.GetInt32(2)));
        }
    }

    private string MoveAside()
    {
        string aside = _path + ".unreadable-" + Values.Count;
        for (int i = 1; File.Exists(aside); i++) aside = _path + ".unreadable-" + i;
        if (File.Exists(_path)) File.Move(_path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix);
        return aside;
    }

    private void Execute(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public override void SetInt(string key, int value) { base.SetInt(key, value); _dirty.Add(key); }
    public override void SetFloat(string key, float value) { base.SetFloat(key, value); _dirty.Add(key); }

    public override void ClearAll()
    {
        base.ClearAll();
        _dirty.Clear();
        _cleared = true;
    }

    public override void Flush()
    {
        if (InBatch || _connection is null || (!_cleared && _dirty.Count == 0)) return;
        using var tx = _connection.BeginTransaction();
        if (_cleared)
        {
            using var del = _connection.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs;";
            del.ExecuteNonQuery();
        }
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO prefs (key, kind, ivalue, fvalue) VALUES ($k, $kind, $i, $f) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, fvalue = excluded.fvalue;";
        var pk = cmd.Parameters.Add("$k", SqliteType.Text);
        var pkind = cmd.Parameters.Add("$kind", SqliteType.Integer);
        var pi = cmd.Parameters.Add("$i", SqliteType.Integer);
        var pf = cmd.Parameters.Add("$f", SqliteType.Real);
        foreach (var key in _dirty)
        {
            if (!Values.TryGetValue(key, out var v)) continue;
            pk.Value = key;
            pkind.Value = (int)v.Kind;
            bool isFloat = v.Kind == PrefKind.Float;
            pi.Value = isFloat ? BitConverter.SingleToInt32Bits(v.Float) : v.Int;
            pf.Value = isFloat && float.IsFinite(v.Float) ? (double)v.Float : 0d;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
        _dirty.Clear();
        _cleared = false;
    }

    public void Dispose()
    {
        try { Flush(); }
        catch (Exception e) { _log.Write($"Preference store flush on close failed: {e.Message}"); }
        _connection?.Dispose();
        _connection = null;
    }
}
