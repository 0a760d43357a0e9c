using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud;

/// <summary>
/// Holds one connection that LISTENs for node changes, and hands each notice to this instance's
/// watchers. Notices are fast but may be lost (an instance that dies between commit and notice, a
/// dropped connection), so it also compares, now and then, the versions of the watched subtrees
/// and wakes the watchers of every subtree that moved.
/// </summary>
public sealed class PostgresListener : BackgroundService
{
    private readonly CloudStore _store;
    private readonly ChangeFeed _feed;
    private readonly CloudOptions _options;
    private readonly ILogger<PostgresListener> _log;
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private NpgsqlConnection? _first;

    public PostgresListener(CloudStore store, ChangeFeed feed, CloudOptions options, ILogger<PostgresListener> log)
    {
        _store = store;
        _feed = feed;
        _options = options;
        _log = log;
    }

    /// <summary>Sweeps done so far (tests wait on this instead of on time).</summary>
    public long Sweeps => Interlocked.Read(ref _sweeps);
    private long _sweeps;

    /// <summary>Listens before the service takes requests, so no write after start-up goes unseen.</summary>
    public override async Task StartAsync(CancellationToken ct)
    {
        // Returning before base.StartAsync means ExecuteAsync is never started for SQLite. With
        // PostgreSQL, a failed first connection throws from here, because the retry loop is not
        // running yet.
        if (_store.Postgres is null) return;
        _first = await ListenAsync(ct);
        await base.StartAsync(ct);
    }

    protected override Task ExecuteAsync(CancellationToken stop)
    {
        if (_store.Postgres is null) return Task.CompletedTask;
        return Task.WhenAll(ListenLoopAsync(stop), SweepLoopAsync(stop));
    }

    private async Task ListenLoopAsync(CancellationToken stop)
    {
        var connection = _first;
        int backoff = 250;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (connection is null)
                {
                    connection = await ListenAsync(stop);
                    _log.LogInformation("Listening for node changes again.");
                    _feed.ChangedEverywhere();
                }
                backoff = 250;
                while (true) await connection.WaitAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException or TimeoutException)
            {
                _log.LogWarning("The change listener lost its database connection ({Message}); reconnecting.", e.Message);
                if (connection is not null) await connection.DisposeAsync();
                connection = null;
                try { await Task.Delay(backoff, stop); }
                catch (OperationCanceledException) { break; }
                backoff = Math.Min(backoff * 2, 10_000);
            }
        }
        if (connection is not null) await connection.DisposeAsync();
    }

    private async Task SweepLoopAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(_options.ChangeSweepMilliseconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                try { await SweepAsync(stop); }
                catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException or TimeoutException)
                {
                    _log.LogDebug("A change sweep failed ({Message}).", e.Message);
                }
                Interlocked.Increment(ref _sweeps);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    private async Task SweepAsync(CancellationToken ct)
    {
        var roots = _feed.WatchedRoots();
        foreach (var gone in _versions.Keys.Except(roots).ToList()) _versions.Remove(gone);
        if (roots.Length == 0) return;
        await using var c = await _store.Postgres!.OpenConnectionAsync(ct);
        await using var cmd = new NpgsqlCommand(PostgresDialect.SubtreeVersions, c);
        cmd.Parameters.AddWithValue("roots", roots);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            string root = reader.GetString(0);
            long version = reader.GetInt64(1);
            // A subtree first seen here wakes its watchers too: a change may have come before this sweep knew it.
            if (_versions.TryGetValue(root, out long known) && known == version) continue;
            _versions[root] = version;
            _feed.Changed(root);
        }
    }

    private async Task<NpgsqlConnection> ListenAsync(CancellationToken ct)
    {
        var connection = await _store.Postgres!.OpenConnectionAsync(ct);
        connection.Notification += (_, notice) => _feed.Changed(notice.Payload);
        await using var cmd = new NpgsqlCommand("LISTEN " + PostgresDialect.NoticeChannel, connection);
        await cmd.ExecuteNonQueryAsync(ct);
        return connection;
    }
}
