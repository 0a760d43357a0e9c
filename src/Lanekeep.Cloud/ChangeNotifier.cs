using System.Threading.Channels;
using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud;

/// <summary>
/// Sends the change notices of committed writes on PostgreSQL: on a connection of its own, many
/// paths in one statement, without waiting for the disk. A notice inside each write's own
/// transaction would make every commit queue on PostgreSQL's one notice lock. A notice lost here
/// (a crash between commit and send) is caught by the listeners' version sweep.
/// </summary>
public sealed class ChangeNotifier : BackgroundService
{
    private const int MostPerStatement = 500;

    private readonly CloudStore _store;
    private readonly ILogger<ChangeNotifier> _log;
    private readonly Channel<string> _paths = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

    public ChangeNotifier(CloudStore store, ILogger<ChangeNotifier> log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>When set, notices are dropped instead of sent (tests of the sweep).</summary>
    public bool Silenced { get; set; }

    public void Changed(string path) => _paths.Writer.TryWrite(path);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (_store.Postgres is null) return;
        var batch = new HashSet<string>(StringComparer.Ordinal);
        NpgsqlConnection? connection = null;
        try
        {
            while (await _paths.Reader.WaitToReadAsync(stop))
            {
                while (batch.Count < MostPerStatement && _paths.Reader.TryRead(out var path)) batch.Add(path);
                if (Silenced)
                {
                    batch.Clear();
                    continue;
                }
                try
                {
                    connection ??= await OpenAsync(stop);
                    await using var cmd = new NpgsqlCommand(PostgresDialect.NotifyMany, connection);
                    cmd.Parameters.AddWithValue("paths", batch.ToArray());
                    await cmd.ExecuteNonQueryAsync(stop);
                }
                catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException or TimeoutException)
                {
                    // The sweep brings these changes to the watchers a little later.
                    _log.LogWarning("Change notices could not be sent ({Message}).", e.Message);
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
                batch.Clear();
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private async Task<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        var connection = await _store.Postgres!.OpenConnectionAsync(ct);
        // A notice is a hint; its commit need not wait for the disk.
        await using var cmd = new NpgsqlCommand("SET synchronous_commit = off", connection);
        await cmd.ExecuteNonQueryAsync(ct);
        return connection;
    }
}
