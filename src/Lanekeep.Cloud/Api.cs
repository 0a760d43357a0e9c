/*
 * Maps the service's routes and answers them from the store. Node requests pass Refuse before
 * anything else, which settles identity, path and ownership; analytics needs only a valid token,
 * while sign-in and health need none. Bodies are read under a size cap and checked in full before
 * the store is called. A read with the watch flag turns into a long-lived event stream, driven by
 * wake-ups from the change feed until the client leaves.
 */
using System.Text;
using System.Text.Json;
using Lanekeep.Cloud.Common;
using Microsoft.AspNetCore.Http.Features;

namespace Lanekeep.Cloud;

/// <summary>
/// The HTTP surface. Without a valid token: 401. A node outside "users/{own uid}": 403. A body over
/// 16 KiB: 413; not JSON: 400. An event name over 128 characters or more than 500 events: 400.
/// </summary>
public static class Api
{
    /// <summary>
    /// These names must match policies registered with the rate limiter, or requests to the routes
    /// that use them fail.
    /// </summary>
    public const string SignUps = "sign-ups";
    public const string Writes = "writes";

    public static void Map(WebApplication app)
    {
        app.MapPost(Wire.SignInPath, SignInAsync).RequireRateLimiting(SignUps);
        // The catch-all keeps slashes, so "/v1/db/users/x/a" binds path to "users/x/a".
        app.MapGet(Wire.DatabasePrefix + "{**path}", ReadAsync);
        app.MapPut(Wire.DatabasePrefix + "{**path}", WriteAsync).RequireRateLimiting(Writes);
        app.MapPost(Wire.AnalyticsPath, AnalyticsAsync).RequireRateLimiting(Writes);
        app.MapGet(Wire.HealthPath, async (CloudStore store, CancellationToken ct) =>
            await store.PingAsync(ct) ? Results.Text("""{"status":"ok"}""", "application/json") : Error(503, "the database does not answer"));
    }

    private static async Task<IResult> SignInAsync(CloudStore store, Tokens tokens, CancellationToken ct)
    {
        // The user is recorded before the token is minted, so a failed insert gives out no token.
        string uid = Ids.NewUid();
        await store.AddUserAsync(uid, ct);
        return Results.Json(new SignInAnswer(uid, tokens.Mint(uid)));
    }

    /// <summary>
    /// Writes the response itself rather than returning a result, because a watch keeps sending for
    /// as long as the client stays.
    /// </summary>
    private static async Task ReadAsync(HttpContext http, string path, CloudStore store, ChangeFeed feed, Tokens tokens, CloudOptions options)
    {
        var ct = http.RequestAborted;
        if (Refuse(http, path, tokens) is { } refused)
        {
            await refused.ExecuteAsync(http);
            return;
        }
        // Only the first value counts and the match is exact: "watch=0" or "watch=True" gets a
        // plain read.
        if (http.Request.Query["watch"] is { Count: > 0 } watch && watch[0] is "1" or "true")
        {
            await WatchAsync(http, path, store, feed, options);
            return;
        }
        // An absent node is answered as JSON null with status 200, not as a 404.
        await Results.Text(await store.ReadAsync(path, ct) ?? "null", "application/json", Encoding.UTF8).ExecuteAsync(http);
    }

    /// <summary>Server-sent events: the node's value at once, then each different value after a change, and a comment line when idle.</summary>
    private static async Task WatchAsync(HttpContext http, string path, CloudStore store, ChangeFeed feed, CloudOptions options)
    {
        var ct = http.RequestAborted;
        // Holds at most one pending wake-up, so a burst of changes during a slow send leads to a
        // single further read.
        var wake = new SemaphoreSlim(0, 1);
        // Watching starts before the first read; a change that came between a read and a later
        // subscription would go unseen.
        using var watching = feed.Watch(path, () =>
        {
            try { wake.Release(); }
            catch (SemaphoreFullException) { } // a wake-up is already pending; it covers this change too
        });

        // Buffering is turned off here, and by header for proxies that honour it, so that each
        // frame leaves at once.
        http.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        http.Response.ContentType = "text/event-stream";
        http.Response.Headers.CacheControl = "no-cache";
        http.Response.Headers["X-Accel-Buffering"] = "no";
        // At least one second: a zero wait would return at once and make the idle loop spin.
        var keepAlive = TimeSpan.FromSeconds(Math.Max(1, options.KeepAliveSeconds));
        // Needed because last starts as null, which is also how an absent node reads; without it
        // such a node would get no opening frame.
        bool first = true;
        string? last = null;
        // Once the client is gone, cancellation and I/O errors end the stream quietly; the same
        // exceptions at other times pass on.
        try
        {
            while (!ct.IsCancellationRequested)
            {
                // Reads the current value instead of trusting the wake-up to carry it, so changes
                // that leave the text the same send nothing.
                string? value = await store.ReadAsync(path, ct);
                if (first || value != last)
                {
                    await http.Response.WriteAsync(EventStream.Frame(EventStream.ValueEvent, value ?? "null"), ct);
                    await http.Response.Body.FlushAsync(ct);
                    first = false;
                    last = value;
                }
                // A timed-out wait gives false and sends a keep-alive without touching the store;
                // a wake-up gives true and goes back to the read.
                while (!await wake.WaitAsync(keepAlive, ct))
                {
                    await http.Response.WriteAsync(EventStream.KeepAlive, ct);
                    await http.Response.Body.FlushAsync(ct);
                }
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { }
        catch (IOException) when (ct.IsCancellationRequested) { }
    }

    private static async Task<IResult> WriteAsync(HttpContext http, string path, CloudStore store, Tokens tokens)
    {
        // Comes before the body is read, so a refused caller costs no buffer.
        if (Refuse(http, path, tokens) is { } refused) return refused;
        var (body, tooLarge) = await ReadBodyAsync(http.Request, http.RequestAborted);
        if (tooLarge) return Error(413, $"the body is larger than {Wire.MaxBodyBytes} bytes");
        if (!JsonText.IsStorable(body, out var why)) return Error(400, "the body is not storable JSON: " + why);
        await store.WriteAsync(path, Encoding.UTF8.GetString(body), http.RequestAborted);
        return Results.NoContent();
    }

    private static async Task<IResult> AnalyticsAsync(HttpContext http, CloudStore store, Tokens tokens)
    {
        if (!Authenticated(http, tokens, out var uid)) return Unauthorized();
        var (body, tooLarge) = await ReadBodyAsync(http.Request, http.RequestAborted);
        if (tooLarge) return Error(413, $"the body is larger than {Wire.MaxBodyBytes} bytes");
        // One bad event refuses the whole batch, and nothing of it is appended.
        if (!TryReadEvents(body, out var events, out var why)) return Error(400, why!);
        await store.AppendEventsAsync(uid, events, http.RequestAborted);
        return Results.StatusCode(StatusCodes.Status202Accepted);
    }

    /// <summary>
    /// On false, events may still hold those before the bad one, so callers must go by the return
    /// value. An empty array is accepted and gives an empty list.
    /// </summary>
    internal static bool TryReadEvents(byte[] body, out List<AnalyticsEvent> events, out string? why)
    {
        events = new List<AnalyticsEvent>();
        why = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body); }
        catch (JsonException e)
        {
            why = "the body is not JSON: " + e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                why = """the body must be {"events":[{"name":"…"}]}""";
            else if (list.GetArrayLength() > EventTable.MaxBatch)
                why = $"a batch holds at most {EventTable.MaxBatch} events";
            else
                foreach (var item in list.EnumerateArray())
                {
                    // Set up front because the test below can stop before TryGetProperty assigns
                    // it, and name is used again after the checks.
                    JsonElement name = default;
                    if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out name) || name.ValueKind != JsonValueKind.String)
                        why = "every event needs a \"name\" string";
                    else if (name.GetString()!.Length is 0 or > EventTable.MaxNameLength)
                        why = $"an event name has 1 to {EventTable.MaxNameLength} characters";
                    else if (item.TryGetProperty("id", out var id) && (id.ValueKind != JsonValueKind.String || id.GetString()!.Length is 0 or > EventTable.MaxIdLength))
                        why = $"an event id is a string of 1 to {EventTable.MaxIdLength} characters";
                    if (why is not null) break;
                    // The id may be left out, which gives null here, but an explicit "id": null
                    // was refused above for not being a string.
                    events.Add(new AnalyticsEvent(name.GetString()!, item.TryGetProperty("id", out var given) ? given.GetString() : null));
                }
        }
        return why is null;
    }

    /// <summary>The reason to turn a node request away, or none: 401 without a valid token, 400 for a bad path, 403 outside the caller's own subtree.</summary>
    private static IResult? Refuse(HttpContext http, string path, Tokens tokens)
    {
        if (!Authenticated(http, tokens, out var uid)) return Unauthorized();
        if (!NodePath.IsValid(path)) return Error(400, "not a node path");
        // IsBelow wants a '/' right after this prefix, so the uid "ab" does not open "users/abc".
        // The bare "users" is refused as well.
        string own = "users/" + uid;
        return path == own || NodePath.IsBelow(path, own) ? null : Error(403, "only your own node under users/ is open to you");
    }

    private static bool Authenticated(HttpContext http, Tokens tokens, out string uid)
    {
        // Gives the out parameter a value for the cases where the && chain stops before TryVerify
        // runs.
        uid = "";
        string? header = http.Request.Headers.Authorization;
        // "Bearer " is 7 characters long, hence the slice; the scheme is matched with exact case.
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) && tokens.TryVerify(header[7..].Trim(), out uid);
    }

    private static IResult Unauthorized() => Results.Json(new { error = "a valid sign-in token is needed" }, statusCode: 401);

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    /// <summary>Reads at most one byte past the limit, so that an oversized body is never held whole.</summary>
    private static async Task<(byte[] Body, bool TooLarge)> ReadBodyAsync(HttpRequest request, CancellationToken ct)
    {
        // A request without a declared length compares as false here and is measured by the loop
        // instead.
        if (request.ContentLength > Wire.MaxBodyBytes) return (Array.Empty<byte>(), true);
        // The spare byte tells a full body from an oversized one: 16384 bytes pass, and a 16385th
        // marks it as too large.
        var buffer = new byte[Wire.MaxBodyBytes + 1];
        int filled = 0;
        while (filled < buffer.Length)
        {
            // One read may return only part of the body, so the loop goes on until the end, marked
            // by 0, or a full buffer.
            int n = await request.Body.ReadAsync(buffer.AsMemory(filled), ct);
            if (n == 0) break;
            filled += n;
        }
        return filled > Wire.MaxBodyBytes ? (Array.Empty<byte>(), true) : (buffer[..filled], false);
    }
}
