using System.Text.Json;
using Lanekeep.Cloud.Common;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// Analytics events waiting to be sent, kept on disk in the order they were logged, so that events
/// of a session without the service reach it later. Each event carries an id (this device's outbox
/// id and its number) that lets the service count a resent batch once. Used from one thread only.
/// </summary>
internal sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "cloud-outbox.db";

    private readonly SqliteConnection _db;
    private readonly string _outboxId;

    /// <param name="folder">where the file lives; none keeps the queue in memory</param>
    public AnalyticsOutbox(string? folder)
    {
        _db = new SqliteConnection(folder is null
            ? "Data Source=:memory:"
            : new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, FileName), Pooling = false }.ToString());
        _db.Open();
        Run("PRAGMA journal_mode=WAL");
        Run("CREATE TABLE IF NOT EXISTS outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL)");
        Run("CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)");
        using (var cmd = Sql.Command(_db, null, "INSERT OR IGNORE INTO meta (key, value) VALUES ('outbox', @id)", ("id", Ids.NewUid()))) cmd.ExecuteNonQuery();
        using (var cmd = Sql.Command(_db, null, "SELECT value FROM meta WHERE key = 'outbox'")) _outboxId = (string)cmd.ExecuteScalar()!;
    }

    public long Count
    {
        get
        {
            using var cmd = Sql.Command(_db, null, "SELECT COUNT(*) FROM outbox");
            return (long)cmd.ExecuteScalar()!;
        }
    }

    public void Append(string name)
    {
        using var cmd = Sql.Command(_db, null, "INSERT INTO outbox (name) VALUES (@name)", ("name", name));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The oldest events that fit one request: at most the service's batch size and body size.</summary>
    public (long LastSeq, AnalyticsBatch Batch, byte[] Body)? Peek()
    {
        var items = new List<(long Seq, AnalyticsBatchEvent Event)>();
        using (var cmd = Sql.Command(_db, null, "SELECT seq, name FROM outbox ORDER BY seq LIMIT @max", ("max", EventTable.MaxBatch)))
        using (var reader = cmd.ExecuteReader())
            while (reader.Read())
            {
                long seq = reader.GetInt64(0);
                items.Add((seq, new AnalyticsBatchEvent(reader.GetString(1), _outboxId + "-" + seq)));
            }
        while (items.Count > 0)
        {
            var batch = new AnalyticsBatch(items.Select(i => i.Event).ToList());
            var body = JsonSerializer.SerializeToUtf8Bytes(batch, WireJson.Default.AnalyticsBatch);
            if (body.Length <= Wire.MaxBodyBytes || items.Count == 1) return (items[^1].Seq, batch, body);
            items.RemoveRange(items.Count / 2, items.Count - items.Count / 2);
        }
        return null;
    }

    public void RemoveThrough(long seq)
    {
        using var cmd = Sql.Command(_db, null, "DELETE FROM outbox WHERE seq <= @seq", ("seq", seq));
        cmd.ExecuteNonQuery();
    }

    private void Run(string sql)
    {
        using var cmd = Sql.Command(_db, null, sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _db.Dispose();
}
