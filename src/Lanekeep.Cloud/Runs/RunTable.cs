/*
 * Keeps submitted runs in one SQL table and carries each from queued to accepted or refused.
 * SubmitAsync adds a row with placeholder results, RunVerifierWorker fills them in through
 * SetVerdictAsync, and the routes read rows by id or by board. Each call opens and disposes its
 * own connection, so no transaction spans two calls. The UNIQUE digest column is what enforces
 * that a replay counts once, even between instances sharing the database.
 */
using System.Data.Common;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud.Runs;

/// <summary>One submitted run as the service keeps it: its replay, and the verdict once it has been played again.</summary>
public sealed record RunRow(string Id, string Uid, string Mode, string Day, string Status, string? Reason, double Seconds, int Waves);

/// <summary>
/// The runs table, the same SQL on PostgreSQL and SQLite. A replay's digest is unique: the same replay
/// sent again is the same run, counted once.
/// </summary>
public sealed class RunTable(CloudStore store)
{
    /// <summary>
    /// These words are stored in the status column and sent to clients, so changing one would
    /// strand the rows already written with it.
    /// </summary>
    public const string Queued = "queued", Accepted = "accepted", Refused = "refused";

    /// <summary>
    /// IF NOT EXISTS lets the statements run again harmlessly, but a column changed here does not
    /// reach a table that already exists. The index matches the three equality filters of
    /// AcceptedAsync.
    /// </summary>
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS runs (
            id TEXT PRIMARY KEY, uid TEXT NOT NULL, digest TEXT NOT NULL UNIQUE, mode TEXT NOT NULL, day TEXT NOT NULL,
            status TEXT NOT NULL, reason TEXT, seconds DOUBLE PRECISION NOT NULL, waves INTEGER NOT NULL,
            created BIGINT NOT NULL, replay TEXT NOT NULL)
        """,
        "CREATE INDEX IF NOT EXISTS runs_board ON runs (mode, day, status)",
    ];

    private readonly LazyTables _tables = new(store, Schema);

    private Task<DbConnection> OpenAsync(CancellationToken ct) => _tables.OpenAsync(ct);

    /// <summary>Adds a queued run; the id of the run already holding this digest when there is one.</summary>
    public async Task<string?> AddAsync(string id, string uid, string digest, string replay, long created, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Answers the usual resend without a failing insert; it cannot rule out a race, which the
        // catch below settles.
        await using (var find = Sql.Command(c, null, "SELECT id FROM runs WHERE digest = @d", ("d", digest)))
            if (await find.ExecuteScalarAsync(ct) is string existing) return existing;
        // Mode and day are known only after the replay is played, and their columns are NOT NULL,
        // so they start empty; the queued status keeps the row off the boards.
        await using var cmd = Sql.Command(c, null,
            "INSERT INTO runs (id, uid, digest, mode, day, status, reason, seconds, waves, created, replay) VALUES (@id, @uid, @d, '', '', @s, NULL, 0, 0, @c, @r)",
            ("id", id), ("uid", uid), ("d", digest), ("s", Queued), ("c", created), ("r", replay));
        try { await cmd.ExecuteNonQueryAsync(ct); }
        catch (DbException)
        {
            // Two copies sent at once: the other one's insert won.
            await using var again = Sql.Command(c, null, "SELECT id FROM runs WHERE digest = @d", ("d", digest));
            // A row with this digest means the insert lost a race, and the caller gets the
            // winner's id. No such row means the database failed for another reason, so the
            // exception goes on.
            if (await again.ExecuteScalarAsync(ct) is string other) return other;
            throw;
        }
        return null;
    }

    /// <summary>
    /// Deleting the row also frees its digest, so the same replay can be added again.
    /// </summary>
    public async Task RemoveAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "DELETE FROM runs WHERE id = @id", ("id", id));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Overwrites the whole verdict in one statement, so a reader never sees a new status beside
    /// old results. An unknown id changes nothing and raises no error. An endless run must be
    /// stored with an empty day, as that is what its board asks for.
    /// </summary>
    public async Task SetVerdictAsync(string id, string status, string? reason, string mode, string day, double seconds, int waves, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Sql.Command(c, null,
            "UPDATE runs SET status = @s, reason = @why, mode = @m, day = @day, seconds = @sec, waves = @w WHERE id = @id",
            ("s", status), ("why", reason), ("m", mode), ("day", day), ("sec", seconds), ("w", waves), ("id", id));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<RunRow?> GetAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The column order here and in AcceptedAsync must match the positions that Row reads.
        await using var cmd = Sql.Command(c, null, "SELECT id, uid, mode, day, status, reason, seconds, waves FROM runs WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? Row(r) : null;
    }

    /// <summary>
    /// Kept apart from RunRow so that board and verdict queries do not load replay texts; null when
    /// the id is unknown.
    /// </summary>
    public async Task<string?> ReplayAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "SELECT replay FROM runs WHERE id = @id", ("id", id));
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    /// <summary>Every accepted run of a board (a mode and, for the daily challenge, its day).</summary>
    public async Task<List<RunRow>> AcceptedAsync(string mode, string day, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Returns the rows unordered and with several per player; BoardAsync picks the best and
        // ranks them.
        await using var cmd = Sql.Command(c, null,
            "SELECT id, uid, mode, day, status, reason, seconds, waves FROM runs WHERE mode = @m AND day = @d AND status = @s",
            ("m", mode), ("d", day), ("s", Accepted));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<RunRow>();
        while (await r.ReadAsync(ct)) rows.Add(Row(r));
        return rows;
    }

    /// <summary>
    /// The numbers go through Convert because the providers differ in the types they return: SQLite
    /// hands back an INTEGER as long, PostgreSQL as int.
    /// </summary>
    private static RunRow Row(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
        r.IsDBNull(5) ? null : r.GetString(5), Convert.ToDouble(r.GetValue(6), System.Globalization.CultureInfo.InvariantCulture),
        Convert.ToInt32(r.GetValue(7), System.Globalization.CultureInfo.InvariantCulture));
}
