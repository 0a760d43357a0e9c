using System.Data.Common;

namespace Lanekeep.Cloud.Common;

/// <summary>What differs between the databases the tree is kept in: the schema, locking and change marks.</summary>
public abstract class SqlDialect
{
    public static readonly SqlDialect Sqlite = new SqliteDialect();

    /// <summary>Statements that create the tables when missing; safe to run on every start.</summary>
    public abstract IReadOnlyList<string> Schema { get; }

    /// <summary>Serialises writers of one user's subtree for the rest of the transaction.</summary>
    public virtual Task LockSubtreeAsync(DbConnection c, DbTransaction tx, string root, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Stamps the subtree with a fresh version inside the write's transaction, so that an instance
    /// that missed the change notice still sees the change by comparing versions.
    /// </summary>
    public virtual Task MarkChangedAsync(DbConnection c, DbTransaction tx, string root, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Whether other instances share the database and hear of changes through notices.</summary>
    public virtual bool SendsNotices => false;

    private sealed class SqliteDialect : SqlDialect
    {
        public override IReadOnlyList<string> Schema { get; } = new[]
        {
            "CREATE TABLE IF NOT EXISTS nodes (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE IF NOT EXISTS users (uid TEXT NOT NULL PRIMARY KEY, created_at TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP)",
            "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, uid TEXT, name TEXT NOT NULL, client_event_id TEXT, received_at TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP)",
            "CREATE UNIQUE INDEX IF NOT EXISTS analytics_events_once ON analytics_events (uid, client_event_id)",
            "CREATE TABLE IF NOT EXISTS revocations (uid TEXT NOT NULL PRIMARY KEY, before INTEGER NOT NULL)",
        };
    }
}

/// <summary>Commands with parameters: values travel beside the SQL text, never inside it.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection c, DbTransaction? tx, string text, params (string Name, object? Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = text;
        foreach (var (name, value) in parameters) Add(cmd, name, value);
        return cmd;
    }

    public static void Add(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    public static async Task CreateSchemaAsync(DbConnection c, SqlDialect dialect, CancellationToken ct = default)
    {
        await using var tx = await c.BeginTransactionAsync(ct);
        foreach (var statement in dialect.Schema)
        {
            await using var cmd = Command(c, tx, statement);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }
}
