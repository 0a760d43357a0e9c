using Lanekeep.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// The tables of the store's file: "prefs" (key, kind, ivalue, fvalue) and "meta" (which version of the
/// game last wrote the file). Floats are kept as their 32 bits in ivalue, exactly and NaN included;
/// fvalue holds the same number for a person reading the file.
/// </summary>
internal static class PreferenceTable
{
    private const string WrittenByKey = "written_by";

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Throws <see cref="DamagedStoreException"/> unless SQLite finds the file sound.</summary>
    public static void CheckIntegrity(SqliteConnection connection)
    {
        var result = Scalar(connection, "PRAGMA quick_check;") as string;
        if (result != "ok") throw new DamagedStoreException($"the integrity check said '{result}'");
    }

    /// <summary>
    /// Throws <see cref="DamagedStoreException"/> when a table of the game's names is there in another
    /// shape (other columns, or its key not the primary key): the game could neither read nor write it.
    /// </summary>
    public static void CheckShape(SqliteConnection connection)
    {
        foreach (var (table, columns) in new[] { ("prefs", new[] { "key", "kind", "ivalue", "fvalue" }), ("meta", new[] { "key", "value" }) })
        {
            if (!Exists(connection, table)) continue;
            var found = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = $"SELECT name, pk FROM pragma_table_info('{table}');";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) found[reader.GetString(0)] = reader.GetInt64(1);
            }
            if (columns.Any(c => !found.ContainsKey(c)) || found["key"] != 1 || found.Values.Count(pk => pk > 0) != 1)
                throw new DamagedStoreException($"its table '{table}' has another shape ({string.Join(", ", found.Keys)})");
        }
    }

    public static bool Exists(SqliteConnection connection, string table)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name;";
        cmd.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(cmd.ExecuteScalar()) > 0;
    }

    /// <summary>Creates the tables a new file lacks; an existing file is not written to.</summary>
    public static void CreateMissing(SqliteConnection connection)
    {
        if (!Exists(connection, "prefs"))
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER NOT NULL, fvalue REAL NOT NULL);");
        if (!Exists(connection, "meta"))
            Execute(connection, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");
    }

    /// <summary>The version text the file was last written by, or null for a file from before versions were kept.</summary>
    public static string? WrittenBy(SqliteConnection connection)
    {
        if (!Exists(connection, "meta")) return null;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", WrittenByKey);
        return cmd.ExecuteScalar()?.ToString();
    }

    /// <summary>Reads every row that makes sense; each one that does not is skipped with one log line.</summary>
    public static void Load(SqliteConnection connection, Dictionary<string, PrefValue> into, DebugLog log)
    {
        if (!Exists(connection, "prefs")) return;
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, kind, ivalue FROM prefs;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0), kind = reader.GetValue(1), bits = reader.GetValue(2);
            if (key is not string name)
            {
                log.Write("Preference store: skipped a row without a text key.");
                continue;
            }
            string? problem = Decode(kind, bits, out var value);
            if (problem is not null) log.Write($"Preference store: skipped the value stored for '{name}' ({problem}); it reads as absent.");
            else into[name] = value;
        }
    }

    private static string? Decode(object kind, object bits, out PrefValue value)
    {
        value = default;
        if (kind is not long code || code is not ((long)PrefKind.Int or (long)PrefKind.Float))
            return $"kind code {Describe(kind)} is neither int ({(int)PrefKind.Int}) nor float ({(int)PrefKind.Float})";
        if (bits is not long number || number < int.MinValue || number > int.MaxValue)
            return $"{Describe(bits)} does not fit a 32-bit {(code == (long)PrefKind.Int ? "int" : "float")}";
        int whole = (int)number;
        value = code == (long)PrefKind.Int
            ? new PrefValue(PrefKind.Int, whole, 0)
            : new PrefValue(PrefKind.Float, 0, BitConverter.Int32BitsToSingle(whole));
        return null;
    }

    private static string Describe(object v) => v switch
    {
        DBNull => "NULL",
        string s => $"text '{s}'",
        byte[] b => $"a blob of {b.Length} bytes",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>Writes the given rows (after emptying the table, when asked) and the writer's version, in one transaction.</summary>
    public static void Write(SqliteConnection connection, IEnumerable<(string Key, PrefValue Value)> rows, bool clearFirst, string writer)
    {
        using var tx = connection.BeginTransaction();
        if (clearFirst)
        {
            using var del = connection.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs;";
            del.ExecuteNonQuery();
        }
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO prefs (key, kind, ivalue, fvalue) VALUES ($k, $kind, $i, $f) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, fvalue = excluded.fvalue;";
            var pk = cmd.Parameters.Add("$k", SqliteType.Text);
            var pkind = cmd.Parameters.Add("$kind", SqliteType.Integer);
            var pi = cmd.Parameters.Add("$i", SqliteType.Integer);
            var pf = cmd.Parameters.Add("$f", SqliteType.Real);
            foreach (var (key, v) in rows)
            {
                pk.Value = key;
                pkind.Value = (int)v.Kind;
                bool isFloat = v.Kind == PrefKind.Float;
                pi.Value = isFloat ? BitConverter.SingleToInt32Bits(v.Float) : v.Int;
                pf.Value = isFloat && float.IsFinite(v.Float) ? (double)v.Float : 0d;
                cmd.ExecuteNonQuery();
            }
        }
        using (var meta = connection.CreateCommand())
        {
            meta.Transaction = tx;
            meta.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            meta.Parameters.AddWithValue("$key", WrittenByKey);
            meta.Parameters.AddWithValue("$value", writer);
            meta.ExecuteNonQuery();
        }
        tx.Commit();
    }
}
