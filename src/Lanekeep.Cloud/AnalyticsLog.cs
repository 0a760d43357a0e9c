/*
 * Stores batches of analytics events and keeps them only for the configured number of days, on
 * PostgreSQL when the store has it and through the store's own methods otherwise. Requests come in
 * through AppendAsync, while the background loop calls KeepAsync once at start and then hourly. On
 * PostgreSQL the two meet in the tables: KeepAsync prepares the day partitions that appended rows
 * fall into and clears claimed ids by the same cutoff. Both take the day from the injected clock
 * in UTC, so a row's day and the cutoff are on one calendar.
 */
using System.Globalization;
using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud;

/// <summary>
/// The analytics events: appended per batch, each event id counted once per user, and kept for
/// <see cref="CloudOptions.AnalyticsRetentionDays"/>. On PostgreSQL every day has a partition of its
/// own, made ahead of time and dropped whole when its day is past keeping; on SQLite old rows are deleted.
/// </summary>
public sealed class AnalyticsLog : BackgroundService
{
    private readonly CloudStore _store;
    private readonly CloudOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger<AnalyticsLog> _log;

    public AnalyticsLog(CloudStore store, CloudOptions options, TimeProvider clock, ILogger<AnalyticsLog> log)
    {
        _store = store;
        _options = options;
        _clock = clock;
        _log = log;
    }

    /// <summary>
    /// Midnight UTC of the current day, read from the clock at each use, so a long-running service
    /// moves on to the next day.
    /// </summary>
    private DateTime Today => _clock.GetUtcNow().UtcDateTime.Date;

    public async Task AppendAsync(string uid, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        if (events.Count == 0) return;
        if (_store.Postgres is null)
        {
            await _store.AppendEventsAsync(uid, events, _clock.GetUtcNow().UtcDateTime, ct);
            return;
        }
        // An id is claimed in the table of ids first; an event goes in only with an id it claimed (the first of the batch) or none.
        await using var cmd = _store.Postgres.CreateCommand("""
            WITH batch AS (SELECT * FROM unnest(@names, @ids) WITH ORDINALITY AS e(name, id, ord)),
                 fresh AS (INSERT INTO analytics_event_ids (uid, client_event_id, received_on)
                           SELECT DISTINCT @uid, id, @day FROM batch WHERE id IS NOT NULL
                           ON CONFLICT DO NOTHING RETURNING client_event_id)
            INSERT INTO analytics_events (uid, name, client_event_id, received_on)
            SELECT @uid, b.name, b.id, @day FROM batch b
            WHERE b.id IS NULL OR (b.id IN (SELECT client_event_id FROM fresh) AND NOT EXISTS (SELECT 1 FROM batch e WHERE e.id = b.id AND e.ord < b.ord))
            ORDER BY b.ord
            """);
        // Names and ids travel as two parallel arrays that unnest pairs by position, so both must
        // come from the same list in the same order. With id 7 unclaimed, the batch (a, 7), (b,
        // 7), (c, none) stores a and c; sent again, it stores only c.
        cmd.Parameters.AddWithValue("names", events.Select(e => e.Name).ToArray());
        cmd.Parameters.AddWithValue("ids", events.Select(e => e.Id).ToArray());
        cmd.Parameters.AddWithValue("uid", uid);
        // The claimed id and its event get the same day, so both pass out of keeping together.
        cmd.Parameters.AddWithValue("day", DateOnly.FromDateTime(Today));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Makes the coming days' partitions and drops the days past keeping.</summary>
    public async Task KeepAsync(CancellationToken ct)
    {
        // The first day still kept: with 90 days, a row received 90 days ago stays and one from 91
        // days ago goes.
        var cutoff = Today.AddDays(-_options.AnalyticsRetentionDays);
        if (_store.Postgres is null)
        {
            await _store.DeleteEventsBeforeAsync(cutoff, ct);
            return;
        }
        await using var c = await _store.Postgres.OpenConnectionAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Held until the transaction ends, so instances doing this at once take turns. It must
        // come before the first partition is looked at.
        await Execute(c, tx, "SELECT pg_advisory_xact_lock(7306245102)", ct);
        // Today and the next two days, so a few failed hourly runs still leave a partition ready
        // after midnight.
        for (int ahead = 0; ahead <= 2; ahead++)
        {
            var day = Today.AddDays(ahead);
            await Execute(c, tx, $"CREATE TABLE IF NOT EXISTS {Partition(day)} PARTITION OF analytics_events FOR VALUES FROM ('{day:yyyy-MM-dd}') TO ('{day.AddDays(1):yyyy-MM-dd}')", ct);
        }
        // Names are gathered first and dropped later, because the connection cannot run another
        // command while the reader is open.
        var old = new List<string>();
        await using (var list = new NpgsqlCommand("""
            SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid
            WHERE i.inhparent = 'analytics_events'::regclass AND c.relname ~ '^analytics_events_[0-9]{8}$'
            """, c, tx))
        await using (var reader = await list.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
            {
                string name = reader.GetString(0);
                // The query's pattern guarantees eight digits at the end of the name.
                if (DateTime.ParseExact(name[^8..], "yyyyMMdd", CultureInfo.InvariantCulture) < cutoff) old.Add(name);
            }
        foreach (var name in old) await Execute(c, tx, $"DROP TABLE {name}", ct);
        await using (var ids = new NpgsqlCommand("DELETE FROM analytics_event_ids WHERE received_on < @cutoff", c, tx))
        {
            ids.Parameters.AddWithValue("cutoff", DateOnly.FromDateTime(cutoff));
            await ids.ExecuteNonQueryAsync(ct);
        }
        // This table's name does not match the day pattern above, so it is never dropped and its
        // old rows are deleted one by one.
        await using (var stray = new NpgsqlCommand("DELETE FROM analytics_events_other WHERE received_on < @cutoff", c, tx))
        {
            stray.Parameters.AddWithValue("cutoff", DateOnly.FromDateTime(cutoff));
            await stray.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        // Logged only after the commit, as a rollback would bring the dropped tables back.
        if (old.Count > 0) _log.LogInformation("Dropped the analytics of {Days} day(s) before {Cutoff:yyyy-MM-dd}.", old.Count, cutoff);
    }

    /// <summary>
    /// The eight-digit ending must stay in step with the pattern and the parsing in KeepAsync, or
    /// old partitions would no longer be found.
    /// </summary>
    private static string Partition(DateTime day) => "analytics_events_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private static async Task Execute(NpgsqlConnection c, NpgsqlTransaction tx, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, c, tx);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        try
        {
            do
            {
                // A listed failure is caught inside the loop, so the next tick still comes;
                // cancellation passes through to the outer catch and ends the loop quietly.
                try { await KeepAsync(stop); }
                catch (Exception e) when (e is NpgsqlException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or TimeoutException)
                {
                    _log.LogWarning("The analytics could not be kept to their days ({Message}); trying again in an hour.", e.Message);
                }
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }
}
