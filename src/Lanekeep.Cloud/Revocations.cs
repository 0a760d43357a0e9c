using System.Collections.Concurrent;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud;

/// <summary>
/// Users whose sign-in tokens were revoked: every token issued up to the revocation is refused,
/// renewals included. Each instance keeps the list in memory and reloads it now and then, so that
/// checking a token costs no database round trip; a revocation made here counts here at once.
/// </summary>
public sealed class Revocations : BackgroundService
{
    private readonly ConcurrentDictionary<string, long> _before = new(StringComparer.Ordinal);
    private readonly CloudStore _store;
    private readonly CloudOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger<Revocations> _log;

    public Revocations(CloudStore store, CloudOptions options, TimeProvider clock, ILogger<Revocations> log)
    {
        _store = store;
        _options = options;
        _clock = clock;
        _log = log;
    }

    public bool IsRevoked(string uid, DateTimeOffset issued) => _before.TryGetValue(uid, out long before) && issued.ToUnixTimeSeconds() <= before;

    public async Task RevokeAsync(string uid, CancellationToken ct)
    {
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        await using var c = await _store.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null,
            "INSERT INTO revocations (uid, before) VALUES (@uid, @before) ON CONFLICT (uid) DO UPDATE SET before = EXCLUDED.before", ("uid", uid), ("before", now));
        await cmd.ExecuteNonQueryAsync(ct);
        _before[uid] = now;
        _log.LogWarning("Revoked the sign-in tokens of user {Uid}.", uid);
    }

    /// <summary>From the database, which every instance shares: whether the user's tokens up to this one's issue are revoked.</summary>
    public async Task<bool> IsRevokedInDatabaseAsync(string uid, DateTimeOffset issued, CancellationToken ct)
    {
        await using var c = await _store.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "SELECT before FROM revocations WHERE uid = @uid", ("uid", uid));
        return await cmd.ExecuteScalarAsync(ct) is long before && issued.ToUnixTimeSeconds() <= before;
    }

    public async Task ReloadAsync(CancellationToken ct)
    {
        await using var c = await _store.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "SELECT uid, before FROM revocations");
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) _before[reader.GetString(0)] = reader.GetInt64(1);
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(_options.RevocationRefreshSeconds));
        try
        {
            do
            {
                try { await ReloadAsync(stop); }
                catch (Exception e) when (Problems.IsDatabaseDown(e)) { } // the outage is logged where requests meet it
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }
}
