using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud.Transfer;

/// <summary>
/// One-time codes that move a profile: a code lives <see cref="Lifetime"/>, works once, and only the
/// newest of a profile works at all. The table keeps an HMAC of each code under the signing key, never
/// the code, so that a copy of the database gives no code away (40 bits could be guessed offline
/// from a plain hash). Each profile may ask for <see cref="CodesPerHour"/> codes an hour, counted in
/// the database, so every instance counts the same.
/// </summary>
public sealed class TransferCodes(CloudStore store, CloudOptions options, TimeProvider clock, ILogger<TransferCodes> log)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    public const int CodesPerHour = 5;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS transfer_codes (code_hash TEXT PRIMARY KEY, uid TEXT NOT NULL, created BIGINT NOT NULL, expires BIGINT NOT NULL, used BIGINT)",
        "CREATE INDEX IF NOT EXISTS transfer_codes_uid ON transfer_codes (uid, created)",
    ];

    private readonly Lazy<byte[]> _key = new(() => SigningKey.Load(options, log));
    private readonly LazyTables _tables = new(store, Schema);

    public sealed record Issued(string Code, DateTimeOffset Expires);

    /// <summary>A fresh code for the profile (its earlier codes stop working); null with the wait when it asked too often.</summary>
    public async Task<(Issued? Code, TimeSpan RetryAfter)> IssueAsync(string uid, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await store.Dialect.LockSubtreeAsync(c, tx, "transfer/" + uid, ct);
        long hourAgo = now - 3600;
        await using (var count = Sql.Command(c, tx, "SELECT count(*), min(created) FROM transfer_codes WHERE uid = @u AND created > @since", ("u", uid), ("since", hourAgo)))
        await using (var r = await count.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            if (Convert.ToInt64(r.GetValue(0)) >= CodesPerHour)
                return (null, TimeSpan.FromSeconds(Math.Max(1, Convert.ToInt64(r.GetValue(1)) + 3600 - now)));
        }
        string code = TransferWire.NewCode();
        var expires = DateTimeOffset.FromUnixTimeSeconds(now) + Lifetime;
        await Execute(c, tx, "UPDATE transfer_codes SET used = @now WHERE uid = @u AND used IS NULL", ct, ("now", now), ("u", uid));
        // Spent and stale codes of a day ago are of no use to anyone.
        await Execute(c, tx, "DELETE FROM transfer_codes WHERE expires < @old", ct, ("old", now - 86_400));
        await Execute(c, tx, "INSERT INTO transfer_codes (code_hash, uid, created, expires, used) VALUES (@h, @u, @c, @e, NULL)", ct,
            ("h", Hash(code)), ("u", uid), ("c", now), ("e", expires.ToUnixTimeSeconds()));
        await tx.CommitAsync(ct);
        return (new Issued(code, expires), TimeSpan.Zero);
    }

    public enum Outcome { Moved, Unknown, Spent }

    /// <summary>Spends a code: the profile it moves, once; a second use, an expired code and an unknown one move nothing.</summary>
    public async Task<(Outcome Outcome, string? Uid, long Created)> RedeemAsync(string code, CancellationToken ct)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        string hash = Hash(code);
        await using var c = await OpenAsync(ct);
        // One statement takes the code, so two machines sending it at once cannot both have it.
        await using (var take = Sql.Command(c, null,
            "UPDATE transfer_codes SET used = @now WHERE code_hash = @h AND used IS NULL AND expires > @now RETURNING uid, created", ("now", now), ("h", hash)))
        await using (var r = await take.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct)) return (Outcome.Moved, r.GetString(0), Convert.ToInt64(r.GetValue(1)));
        }
        await using var known = Sql.Command(c, null, "SELECT 1 FROM transfer_codes WHERE code_hash = @h", ("h", hash));
        return (await known.ExecuteScalarAsync(ct) is null ? Outcome.Unknown : Outcome.Spent, null, 0);
    }

    private string Hash(string code) => Convert.ToHexStringLower(HMACSHA256.HashData(_key.Value, Encoding.ASCII.GetBytes("transfer." + code)));

    private static async Task Execute(DbConnection c, DbTransaction tx, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Sql.Command(c, tx, sql, parameters);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private Task<DbConnection> OpenAsync(CancellationToken ct) => _tables.OpenAsync(ct);
}
