/*
 * Takes in replay submissions and serves verdicts, replays and leaderboards over HTTP. A
 * submission passes a token check, a bounded read and strict decoding, then reserves a queue
 * place, inserts its row and is enqueued, in that order; RunVerifierWorker later plays it and
 * writes the verdict that the GET routes read from RunTable. The reserved place is given back by
 * SubmitAsync when the insert throws or finds a duplicate, otherwise by the worker once it has
 * handled the run. Boards are ranked afresh on each request from the accepted rows.
 */
using System.Security.Cryptography;
using Lanekeep.Cloud.Common;
using Lanekeep.Sim;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Lanekeep.Cloud.Runs;

/// <summary>
/// The boards of daily challenges and endless runs, filled only by replays the service has played
/// again itself. POST /v1/runs takes a replay file (authorised) and answers 202 with the run's id;
/// GET /v1/runs/{id} gives its verdict, /v1/runs/{id}/replay the replay; GET /v1/leaderboards/daily/{date}
/// and /v1/leaderboards/endless the top 100 (each player's best) and, with a token, the caller's own rank.
/// </summary>
public static class RunRoutes
{
    public const string RunsPath = "/v1/runs";
    public const int BoardSize = 100;

    public static void AddRuns(this IServiceCollection services)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<RunTable>();
        // Must be a singleton: the routes and the hosted worker have to share one queue, or runs
        // would be enqueued where no worker reads.
        services.AddSingleton<RunQueue>();
        services.AddHostedService<RunVerifierWorker>();
    }

    public static void MapRuns(this WebApplication app)
    {
        app.MapPost(RunsPath, SubmitAsync).RequireRateLimiting(Api.Writes);
        app.MapGet(RunsPath + "/{id}", VerdictAsync);
        app.MapGet(RunsPath + "/{id}/replay", ReplayAsync);
        app.MapGet("/v1/leaderboards/daily/{date}", (HttpContext http, string date, RunTable table, Tokens tokens, CancellationToken ct) =>
            DailyChallengeDate(date) is { } day ? BoardAsync(http, "daily", day, table, tokens, ct) : Task.FromResult(Error(400, "a date is written YYYY-MM-DD")));
        app.MapGet("/v1/leaderboards/endless", (HttpContext http, RunTable table, Tokens tokens, CancellationToken ct) => BoardAsync(http, "endless", "", table, tokens, ct));
    }

    /// <summary>
    /// Parsing and formatting again gives the date one spelling, because RunTable compares the day
    /// as exact text; null, for text that does not parse, becomes the 400 above.
    /// </summary>
    private static string? DailyChallengeDate(string text) =>
        Game.Modes.DailyChallenge.ParseDate(text) is { } d ? d.ToString(Game.Modes.DailyChallenge.DateFormat, System.Globalization.CultureInfo.InvariantCulture) : null;

    private static async Task<IResult> SubmitAsync(HttpContext http, RunTable table, RunQueue queue, Tokens tokens, TimeProvider time)
    {
        var ct = http.RequestAborted;
        if (Uid(http, tokens) is not { } uid) return Error(401, "a valid sign-in token is needed");
        // A replay is larger than the server's cap on other bodies: this route has its own.
        if (http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = RunVerifier.MaxReplayBytes + 1;
        // The server cap set above is one byte over the limit, so a body of unknown length that is
        // one byte too long still reaches ReadAsync's own check and gets this 413.
        var (body, tooLarge) = await ReadAsync(http.Request, ct);
        if (tooLarge) return Error(413, $"a replay is at most {RunVerifier.MaxReplayBytes / 1024} KiB");
        if (body.Length == 0) return Error(400, "the body is the replay file");
        string text;
        // The strict decoder throws on bad bytes; the default one would put replacement characters
        // in their place, and the stored text would no longer match the bytes hashed below.
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body); }
        catch (System.Text.DecoderFallbackException) { return Error(400, "a replay file is UTF-8 text"); }
        // Hashes the bytes alone, without the uid, so the same file sent by another player is a
        // duplicate too.
        string digest = Convert.ToHexStringLower(SHA256.HashData(body));
        // Reserved before the insert, so a submission turned away leaves no row behind that stays
        // queued. A player with 4 runs waiting gets 429 for the fifth.
        if (!queue.TryReserve(uid, out var why))
        {
            http.Response.Headers.RetryAfter = "5";
            return Error(429, why!);
        }
        string id = Ids.NewUid();
        string? existing;
        try { existing = await table.AddAsync(id, uid, digest, text, time.GetUtcNow().ToUnixTimeMilliseconds(), ct); }
        catch
        {
            // Also reached when the client disconnects and the insert is cancelled. Without the
            // release the count would stay raised, and four such failures would shut the player
            // out.
            queue.Release(uid);
            throw;
        }
        if (existing is not null)
        {
            queue.Release(uid);
            return Results.Json(new { error = "this replay was submitted before; it counts once", id = existing }, statusCode: 409);
        }
        // Comes after the insert because the worker's verdict is an UPDATE, which would match
        // nothing if the row did not exist yet.
        queue.Enqueue(id, uid, text);
        return Results.Json(new { id, status = RunTable.Queued, poll = $"{RunsPath}/{id}" }, statusCode: 202);
    }

    /// <summary>
    /// While the status is still queued, mode and date are empty and seconds and waves are 0, so
    /// callers must look at the status first.
    /// </summary>
    private static async Task<IResult> VerdictAsync(string id, RunTable table, CancellationToken ct) =>
        await table.GetAsync(id, ct) is { } run
            ? Results.Json(new { id = run.Id, status = run.Status, reason = run.Reason, mode = run.Mode, date = run.Day, seconds = run.Seconds, waves = run.Waves })
            : Error(404, "no such run");

    /// <summary>
    /// The replay text is fetched by a second query, and only for an accepted run; queued, refused
    /// and unknown ids share the same 404.
    /// </summary>
    private static async Task<IResult> ReplayAsync(string id, RunTable table, CancellationToken ct) =>
        await table.GetAsync(id, ct) is { Status: RunTable.Accepted } && await table.ReplayAsync(id, ct) is { } replay
            ? Results.Text(replay, "text/plain")
            : Error(404, "no such run on a board");

    private static async Task<IResult> BoardAsync(HttpContext http, string mode, string day, RunTable table, Tokens tokens, CancellationToken ct)
    {
        var rows = await table.AcceptedAsync(mode, day, ct);
        // Each player's best run: the fastest win of a day, the most waves (then the longest) of the endless run.
        var best = rows.GroupBy(r => r.Uid, StringComparer.Ordinal)
            .Select(g => mode == "daily" ? g.OrderBy(r => r.Seconds).ThenBy(r => r.Id, StringComparer.Ordinal).First()
                : g.OrderByDescending(r => r.Waves).ThenByDescending(r => r.Seconds).ThenBy(r => r.Id, StringComparer.Ordinal).First());
        // Orders the players by the rule that chose each one's best run. In the endless run, 30
        // waves in 700 s ranks above 30 waves in 600 s, and both above 28 waves in 900 s. Equal
        // results fall back to the run id, so ranks are distinct and stable between requests.
        var ranked = (mode == "daily" ? best.OrderBy(r => r.Seconds) : best.OrderByDescending(r => r.Waves).ThenByDescending(r => r.Seconds))
            .ThenBy(r => r.Id, StringComparer.Ordinal)
            .Select((r, i) => new { rank = i + 1, uid = r.Uid, run = r.Id, seconds = r.Seconds, waves = r.Waves })
            .ToList();
        // The token is optional here: without a valid one the board is still served and "you" is
        // null.
        string? uid = Uid(http, tokens);
        // Searched in the full ranking, before the cut to BoardSize, so a player ranked 250th
        // still sees their rank.
        var you = uid is null ? null : ranked.FirstOrDefault(e => e.uid == uid);
        return Results.Json(new { board = mode, date = day.Length > 0 ? day : null, players = ranked.Count, entries = ranked.Take(BoardSize), you });
    }

    private static string? Uid(HttpContext http, Tokens tokens)
    {
        string? header = http.Request.Headers.Authorization;
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) && tokens.TryVerify(header[7..].Trim(), out var uid) ? uid : null;
    }

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private static async Task<(byte[] Body, bool TooLarge)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        int limit = RunVerifier.MaxReplayBytes;
        // A declared length over the limit is refused unread. A missing length compares as false
        // and is left to the loop below.
        if (request.ContentLength > limit) return (Array.Empty<byte>(), true);
        // The extra byte tells a body of exactly the limit, which is accepted, from a longer one,
        // which fills the buffer and is refused.
        var buffer = new byte[limit + 1];
        int filled = 0;
        // One read may return only part of the body, so reading goes on until it returns 0 or the
        // buffer is full.
        while (filled < buffer.Length)
        {
            int n = await request.Body.ReadAsync(buffer.AsMemory(filled), ct);
            if (n == 0) break;
            filled += n;
        }
        return filled > limit ? (Array.Empty<byte>(), true) : (buffer[..filled], false);
    }
}
