using System.Data.Common;
using System.Text;

namespace Lanekeep.Cloud.Common;

/// <summary>One analytics event as a client sends it: its name and, for resent batches, an id that makes it count once.</summary>
public readonly record struct AnalyticsEvent(string Name, string? Id = null);

/// <summary>The analytics log: events appended in the order they came; an event id seen before for the same user is skipped.</summary>
public static class EventTable
{
    public const int MaxNameLength = 128;
    public const int MaxIdLength = 64;
    public const int MaxBatch = 500;

    /// <param name="receivedAt">when the events came (UTC); the database's clock when none</param>
    public static async Task AppendAsync(DbConnection c, DbTransaction? tx, string? uid, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct = default, DateTime? receivedAt = null)
    {
        const int perStatement = 250;
        for (int start = 0; start < events.Count; start += perStatement)
        {
            await using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            var text = new StringBuilder(receivedAt is null
                ? "INSERT INTO analytics_events (uid, name, client_event_id) VALUES "
                : "INSERT INTO analytics_events (uid, name, client_event_id, received_at) VALUES ");
            Sql.Add(cmd, "uid", uid);
            if (receivedAt is { } at) Sql.Add(cmd, "at", at.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            int end = Math.Min(events.Count, start + perStatement);
            for (int i = start; i < end; i++)
            {
                if (i > start) text.Append(", ");
                text.Append("(@uid, @n").Append(i).Append(", @i").Append(i).Append(receivedAt is null ? ")" : ", @at)");
                Sql.Add(cmd, "n" + i, events[i].Name);
                Sql.Add(cmd, "i" + i, events[i].Id);
            }
            text.Append(" ON CONFLICT (uid, client_event_id) DO NOTHING");
            cmd.CommandText = text.ToString();
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>Every event name of a user, oldest first (for tools and tests).</summary>
    public static async Task<List<string>> NamesAsync(DbConnection c, string? uid, CancellationToken ct = default)
    {
        await using var cmd = Sql.Command(c, null,
            uid is null ? "SELECT name FROM analytics_events WHERE uid IS NULL ORDER BY id" : "SELECT name FROM analytics_events WHERE uid = @uid ORDER BY id",
            ("uid", uid));
        var names = new List<string>();
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) names.Add(reader.GetString(0));
        return names;
    }
}
