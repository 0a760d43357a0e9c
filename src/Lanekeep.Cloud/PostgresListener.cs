/*
 * Turns PostgreSQL notices into calls on this instance's change feed. The first connection is
 * opened during start-up and handed to the background loop through _first; from then on the loop
 * owns the connection, waits on it, and disposes of it after a failure or at shutdown. Inside the
 * loop a null connection means "reconnect", and a doubling delay spaces the attempts. With SQLite
 * storage none of this runs.
 */
using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud;

/// <summary>
/// Holds one connection that LISTENs for node changes, and hands each notice to this instance's
/// watchers. When the connection is lost it reconnects, and every watcher reads its node again,
/// since notices sent meanwhile are gone.
/// </summary>
public sealed class PostgresListener : BackgroundService
{
    private readonly CloudStore _store;
    private readonly ChangeFeed _feed;
    private readonly ILogger<PostgresListener> _log;
    private NpgsqlConnection? _first;

    public PostgresListener(CloudStore store, ChangeFeed feed, ILogger<PostgresListener> log)
    {
        _store = store;
        _feed = feed;
        _log = log;
    }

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

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (_store.Postgres is null) return;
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
                    // Comes after LISTEN has taken effect: changes made during the outage are
                    // covered by this call, later ones by their own notices.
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
                // Successive failures wait 250, 500, 1000, 2000, 4000, 8000 and then 10,000 ms; a
                // successful LISTEN resets the wait to 250.
                backoff = Math.Min(backoff * 2, 10_000);
            }
        }
        if (connection is not null) await connection.DisposeAsync();
    }

    private async Task<NpgsqlConnection> ListenAsync(CancellationToken ct)
    {
        var connection = await _store.Postgres!.OpenConnectionAsync(ct);
        // Attached before LISTEN is sent, so no notice can arrive without a handler.
        connection.Notification += (_, notice) => _feed.Changed(notice.Payload);
        await using var cmd = new NpgsqlCommand("LISTEN " + SqlDialect.NoticeChannel, connection);
        await cmd.ExecuteNonQueryAsync(ct);
        return connection;
    }
}
