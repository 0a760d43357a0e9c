/*
 * Maps the service's endpoints and handles sign-in, token renewal, node reads and writes, watch
 * streams and analytics batches. A node request passes Refuse first, which holds callers to their
 * own subtree, and then goes to the store. A watch keeps the response open: WatchAsync reads the
 * node, sleeps until the change feed wakes it, and reads again. Bodies come in through
 * ReadBodyAsync, which bounds their size, and are checked as JSON before anything is stored. The
 * class keeps no state of its own; the services arrive as handler parameters.
 */
using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using System.Security.Claims;
using System.Text.Json;
using Lanekeep.Cloud.Common;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lanekeep.Cloud;

/// <summary>
/// The HTTP surface. Without a valid token: 401. A node outside "users/{own uid}": 403. A body over
/// 16 KiB: 413; not sound JSON: 400. An event name over 128 characters or more than 500 events: 400.
/// Too many requests, events or watch streams: 429 with Retry-After. The database away: 503.
/// </summary>
public static class Api
{
    /// <summary>
    /// These three name rate limit policies; each must be registered under the same name, or the
    /// endpoints that ask for it fail.
    /// </summary>
    public const string SignUps = "sign-ups";
    public const string Writes = "writes";
    public const string Reads = "reads";

    public static void Map(WebApplication app)
    {
        // Sign-in and renewal stand outside the authorized groups: a new caller has no token yet,
        // and an expired one must still reach RenewAsync, which checks it itself.
        app.MapPost(Wire.SignInPath, SignInAsync).RequireRateLimiting(SignUps);
        app.MapPost(Wire.RenewPath, RenewAsync).RequireRateLimiting(Writes);

        // The catch-all takes the slashes too, so /v1/db/users/u1/score arrives as the path
        // "users/u1/score".
        var db = app.MapGroup(Wire.DatabasePrefix.TrimEnd('/')).RequireAuthorization();
        db.MapGet("{**path}", Read).RequireRateLimiting(Reads);
        db.MapPut("{**path}", WriteAsync).RequireRateLimiting(Writes);

        var analytics = app.MapGroup(Wire.AnalyticsPath).RequireAuthorization();
        analytics.MapPost("", AnalyticsAsync).RequireRateLimiting(Writes);

        app.MapHealthChecks(Wire.HealthPath, new HealthCheckOptions
        {
            ResponseWriter = (http, report) =>
            {
                http.Response.ContentType = "application/json";
                return http.Response.WriteAsync(report.Status == HealthStatus.Healthy ? """{"status":"ok"}""" : """{"status":"the database does not answer"}""");
            },
        });
    }

    private static async Task<IResult> SignInAsync(CloudStore store, Tokens tokens, CancellationToken ct)
    {
        string uid = Ids.NewUid();
        // The user is stored before the token is minted, so a failed insert hands out no token.
        await store.AddUserAsync(uid, ct);
        return TypedResults.Json(new SignInAnswer(uid, tokens.Mint(uid)));
    }

    /// <summary>A fresh token for a genuine one that is current, lately expired or of the first form, unless the user's tokens were revoked.</summary>
    private static async Task<IResult> RenewAsync(HttpContext http, Tokens tokens, Revocations revocations)
    {
        // TryRenewable supplies the uid and issue time that the revocation check needs, and a
        // token it turns down costs no database query. The new token carries the same uid, so the
        // user keeps their data.
        if (!tokens.TryRenewable(TokenAuthentication.Bearer(http.Request), out var uid, out var issued)
            || await revocations.IsRevokedInDatabaseAsync(uid, issued, http.RequestAborted))
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            return Problems.Result(401, "this sign-in token cannot be renewed; sign in anew");
        }
        return TypedResults.Json(new SignInAnswer(uid, tokens.Mint(uid)));
    }

    private static async Task<IResult> Read(HttpContext http, string path, ClaimsPrincipal user, CloudStore store, ChangeFeed feed, WatchGate watches, CloudOptions options)
    {
        if (Refuse(path, user) is { } refused) return refused;
        // Only the first value counts, compared exactly: watch=1 and watch=true open a stream,
        // while watch=True gets a plain read.
        if (http.Request.Query["watch"] is { Count: > 0 } watch && watch[0] is "1" or "true")
        {
            var place = watches.TryEnter(TokenAuthentication.Uid(user), ClientAddress(http));
            if (place is null) return Problems.TooMany(http, TimeSpan.FromSeconds(options.KeepAliveSeconds), "too many watch streams are open for this user or address");
            // The stream runs after this method has returned, so the place is tied to the
            // response; a using here would give it back too early.
            http.Response.RegisterForDispose(place);
            // Asks a reverse proxy that honours this header to pass events on at once instead of
            // buffering them.
            http.Response.Headers["X-Accel-Buffering"] = "no";
            return TypedResults.ServerSentEvents(WatchAsync(path, store, feed, TimeSpan.FromSeconds(options.KeepAliveSeconds), http.RequestAborted));
        }
        // The stored text is already JSON and goes out as it is; a node without a value reads as
        // null.
        return TypedResults.Text(await store.ReadAsync(path, http.RequestAborted) ?? "null", "application/json", System.Text.Encoding.UTF8);
    }

    /// <summary>The node's value at once, then each different value after a change, and a keep-alive event when idle.</summary>
    private static async IAsyncEnumerable<SseItem<string>> WatchAsync(string path, CloudStore store, ChangeFeed feed, TimeSpan keepAlive, [EnumeratorCancellation] CancellationToken ct)
    {
        // Holds at most one pending wake-up, so five changes during one read lead to a single
        // further read.
        var wake = new SemaphoreSlim(0, 1);
        // Watching starts before the first read, so a change between the two still wakes the loop.
        // The callback runs on the thread that reports the change and must stay this short.
        using var watching = feed.Watch(path, () =>
        {
            try { wake.Release(); }
            catch (SemaphoreFullException) { } // a wake-up is already pending; it covers this change too
        });
        // Without this flag a node that starts out empty would send nothing, since its null value
        // equals the initial last.
        bool first = true;
        string? last = null;
        while (!ct.IsCancellationRequested)
        {
            string? value = await store.ReadAsync(path, ct);
            if (first || value != last)
            {
                yield return new SseItem<string>(value ?? "null", EventStream.ValueEvent);
                first = false;
                last = value;
            }
            // A timeout sends a keep-alive without reading the node again; only a wake-up leads
            // back to the read.
            while (!await WaitAsync(wake, keepAlive, ct))
            {
                if (ct.IsCancellationRequested) yield break;
                yield return new SseItem<string>("", EventStream.KeepAliveEvent);
            }
        }
    }

    private static async Task<bool> WaitAsync(SemaphoreSlim wake, TimeSpan timeout, CancellationToken ct)
    {
        // False means either a timeout or a cancellation, so the caller checks the token before
        // sending. The catch sits here because an iterator cannot yield inside a try block that
        // has a catch.
        try { return await wake.WaitAsync(timeout, ct); }
        catch (OperationCanceledException) { return false; }
    }

    private static async Task<IResult> WriteAsync(HttpContext http, string path, ClaimsPrincipal user, CloudStore store)
    {
        // The path is judged before the body is read, so a refused write costs no buffer.
        if (Refuse(path, user) is { } refused) return refused;
        var (body, tooLarge) = await ReadBodyAsync(http.Request, http.RequestAborted);
        if (tooLarge) return Problems.Result(413, $"the body is larger than {Wire.MaxBodyBytes} bytes");
        if (!JsonText.IsStorable(body, out var why)) return Problems.Result(400, "the body is not storable JSON: " + why);
        await store.WriteAsync(path, System.Text.Encoding.UTF8.GetString(body), http.RequestAborted);
        return TypedResults.NoContent();
    }

    private static async Task<IResult> AnalyticsAsync(HttpContext http, ClaimsPrincipal user, AnalyticsLog analytics, EventLimits limits)
    {
        var (body, tooLarge) = await ReadBodyAsync(http.Request, http.RequestAborted);
        if (tooLarge) return Problems.Result(413, $"the body is larger than {Wire.MaxBodyBytes} bytes");
        if (!TryReadEvents(body, out var events, out var why)) return Problems.Result(400, why!);
        string uid = TokenAuthentication.Uid(user);
        // The cost is the number of events, which is why parsing comes first: a batch of 40 takes
        // 40. A refused batch is not stored even in part.
        if (!limits.TryTake(uid, ClientAddress(http), events.Count, out var wait))
            return Problems.TooMany(http, wait, "too many analytics events from this user or address");
        await analytics.AppendAsync(uid, events, http.RequestAborted);
        return TypedResults.StatusCode(StatusCodes.Status202Accepted);
    }

    internal static bool TryReadEvents(byte[] body, out List<AnalyticsEvent> events, out string? why)
    {
        // When the result is false the list may hold the events before the bad one, so callers use
        // it only on true.
        events = new List<AnalyticsEvent>();
        // The rest relies on why being null after a sound body: any text left in it would refuse
        // the batch.
        if (!JsonText.IsSound(body, nodeKeys: false, out why))
        {
            why = "the body is not JSON: " + why;
            return false;
        }
        using var doc = JsonDocument.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            why = """the body must be {"events":[{"name":"…"}]}""";
        else if (list.GetArrayLength() > EventTable.MaxBatch)
            why = $"a batch holds at most {EventTable.MaxBatch} events";
        else
            foreach (var item in list.EnumerateArray())
            {
                JsonElement name = default;
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out name) || name.ValueKind != JsonValueKind.String)
                    why = "every event needs a \"name\" string";
                else if (name.GetString()!.Length is 0 or > EventTable.MaxNameLength)
                    why = $"an event name has 1 to {EventTable.MaxNameLength} characters";
                else if (HasControl(name.GetString()!))
                    why = "an event name holds no control characters";
                else if (item.TryGetProperty("id", out var id) && (id.ValueKind != JsonValueKind.String || id.GetString()!.Length is 0 or > EventTable.MaxIdLength || HasControl(id.GetString()!)))
                    why = $"an event id is a string of 1 to {EventTable.MaxIdLength} characters, none of them control characters";
                // The first bad event refuses the whole batch. An id that is present must be a
                // string, so "id":null is refused and only a missing id becomes null below.
                if (why is not null) break;
                events.Add(new AnalyticsEvent(name.GetString()!, item.TryGetProperty("id", out var given) ? given.GetString() : null));
            }
        return why is null;
    }

    /// <summary>
    /// Covers line breaks and tabs, and also U+0000, which PostgreSQL text cannot hold.
    /// </summary>
    private static bool HasControl(string s) => s.Any(char.IsControl);

    /// <summary>The reason to turn a node request away, or none: 400 for a bad path, 403 outside the caller's own subtree.</summary>
    private static IResult? Refuse(string path, ClaimsPrincipal user)
    {
        if (!NodePath.IsValid(path)) return Problems.Result(400, "not a node path");
        string own = "users/" + TokenAuthentication.Uid(user);
        // For uid u1, "users/u1" itself passes by the equality and the nodes under it by IsBelow;
        // null means the request may go on.
        return path == own || NodePath.IsBelow(path, own) ? null : Problems.Result(403, "only your own node under users/ is open to you");
    }

    /// <summary>
    /// Connections without a remote address all share the key "unknown" in the limits that use
    /// this.
    /// </summary>
    public static string ClientAddress(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Reads at most one byte past the limit, so that an oversized body is never held whole.</summary>
    private static async Task<(byte[] Body, bool TooLarge)> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        // Turns away a declared oversize without reading. A missing length compares as false, so
        // such a body is measured by the loop below.
        if (request.ContentLength > Wire.MaxBodyBytes) return (Array.Empty<byte>(), true);
        // The extra byte tells a full body from an oversized one: 16384 bytes pass, and a 16385th
        // marks it too large.
        var buffer = new byte[Wire.MaxBodyBytes + 1];
        int filled = 0;
        while (filled < buffer.Length)
        {
            // One read may return only part of the body, so the loop goes on until zero marks its
            // end or the buffer is full.
            int n = await request.Body.ReadAsync(buffer.AsMemory(filled), ct);
            if (n == 0) break;
            filled += n;
        }
        return filled > Wire.MaxBodyBytes ? (Array.Empty<byte>(), true) : (buffer[..filled], false);
    }
}
