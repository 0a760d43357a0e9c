/*
 * Drives the transfer-code service over HTTP: a signed-in client asks for a code, and a request
 * without a token redeems it to be signed in as the same profile. The facts stand in a generic
 * base class, and the two sealed classes at the end run them on SQLite and on Postgres. Each fact
 * skips itself when the backend gives a reason for being unavailable, then starts a server and
 * signs in before it asks for a code. Facts about time hand the server a ManualClock, so that
 * minutes and hours pass without waiting.
 */
using System.Net;
using System.Net.Http.Json;
using Lanekeep.Cloud.Common;
using Lanekeep.Cloud.Transfer;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// A one-time code moves a profile to another machine: it signs that machine in as the profile once,
/// within its ten minutes, and never again; a wrong code moves nothing; asking and trying are limited;
/// the database keeps no code, only its keyed hash.
/// </summary>
public abstract class TransferRules<TBackend> : IClassFixture<TBackend> where TBackend : Backend
{
    private readonly TBackend _backend;

    protected TransferRules(TBackend backend) => _backend = backend;

    /// <summary>
    /// The code is parsed only from a successful answer, so it is null on a refusal; callers that
    /// expect one use the null-forgiving operator. A null token asks without being signed in.
    /// </summary>
    private static async Task<(int Status, TransferCodeAnswer? Code, string? RetryAfter)> AskAsync(HttpClient http, string? token)
    {
        using var answer = await http.SendAsync("POST", TransferWire.CodesPath, token);
        return ((int)answer.StatusCode, answer.IsSuccessStatusCode ? await answer.Content.ReadFromJsonAsync<TransferCodeAnswer>() : null, answer.Headers.RetryAfter?.ToString());
    }

    /// <summary>
    /// The body is read as text first, so that a refusal's message can be checked as well as a
    /// success parsed. The code goes into the JSON unescaped: pass only characters that need no
    /// escaping there.
    /// </summary>
    private static async Task<(int Status, SignInAnswer? SignIn, string Body)> RedeemAsync(HttpClient http, string code)
    {
        using var answer = await http.SendAsync("POST", TransferWire.RedeemPath, null, $$"""{"code":"{{code}}"}""");
        string body = await answer.Content.ReadAsStringAsync();
        return ((int)answer.StatusCode, answer.IsSuccessStatusCode ? System.Text.Json.JsonSerializer.Deserialize<SignInAnswer>(body) : null, body);
    }

    [Fact]
    public async Task A_code_signs_the_other_machine_in_as_the_profile_once()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var a = await http.SignInAsync();
        await http.WriteNodeAsync("users/" + a.Uid, a.Token, """{"SceneName":["Training Training"]}""");

        var (status, code, _) = await AskAsync(http, a.Token);
        Assert.Equal(201, status);
        // Two groups of four from the ten digits and 22 capitals; I, L, O and U never occur.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", code!.Code);
        Assert.Equal(600, code.ExpiresInSeconds);

        // Typed by hand on the other machine: small letters, no dash.
        var moved = await RedeemAsync(http, code.Code.Replace("-", "").ToLowerInvariant());
        Assert.Equal(200, moved.Status);
        Assert.Equal(a.Uid, moved.SignIn!.Uid);
        Assert.Equal("""{"SceneName":["Training Training"]}""", await http.ReadNodeAsync("users/" + a.Uid, moved.SignIn.Token));

        // This time the code is sent exactly as it was issued, so the refusal comes from its
        // having been used, not from its spelling.
        var again = await RedeemAsync(http, code.Code);
        Assert.Equal(410, again.Status);
        Assert.Contains("used already or has expired", again.Body);
    }

    [Fact]
    public async Task A_code_expires_after_ten_minutes_and_only_the_newest_works()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var clock = new ManualClock();
        var http = _backend.NewServer(clock: clock).CreateClient();
        var a = await http.SignInAsync();

        var first = (await AskAsync(http, a.Token)).Code!;
        // The limit is exclusive: at exactly ten minutes the code is already dead. The answer is
        // 410, not the 404 of an unknown code.
        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(410, (await RedeemAsync(http, first.Code)).Status);

        var second = (await AskAsync(http, a.Token)).Code!;
        var third = (await AskAsync(http, a.Token)).Code!;
        // Both codes are 599 seconds old here and so within their time; the second is refused only
        // because the third replaced it.
        clock.Advance(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(1));
        Assert.Equal(410, (await RedeemAsync(http, second.Code)).Status);
        Assert.Equal(200, (await RedeemAsync(http, third.Code)).Status);
    }

    [Fact]
    public async Task A_wrong_code_moves_nothing_and_a_bad_body_or_a_missing_token_is_refused()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var a = await http.SignInAsync();
        var code = (await AskAsync(http, a.Token)).Code!.Code;
        // Changes the last character to another allowed one, so the code stays well formed but
        // unknown: a final 7 becomes 0, and a final 0 becomes 1.
        string wrong = code[..^1] + (code[^1] == '0' ? '1' : '0');

        var refused = await RedeemAsync(http, wrong);
        Assert.Equal(404, refused.Status);
        Assert.Contains("application/problem+json", (await http.SendAsync("POST", TransferWire.RedeemPath, null, """{"code":"ABC"}""")).Content.Headers.ContentType!.ToString());
        // U is outside the code alphabet, so this is a malformed request (400), not an unknown
        // code (404).
        Assert.Equal(400, (await RedeemAsync(http, "ABCD-EFGU")).Status);
        Assert.Equal(401, (await AskAsync(http, null)).Status);
        // The failed tries above must not have used up the real code.
        Assert.Equal(200, (await RedeemAsync(http, code)).Status);
    }

    [Fact]
    public async Task Asking_and_trying_are_limited_on_the_services_clock()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var clock = new ManualClock();
        var http = _backend.NewServer(clock: clock).CreateClient();
        var a = await http.SignInAsync();

        // The clock stands still during the loop, so the whole allowance is spent in one instant
        // and the wait reported next is the full hour, 3600 seconds.
        for (int i = 0; i < TransferCodes.CodesPerHour; i++) Assert.Equal(201, (await AskAsync(http, a.Token)).Status);
        var (status, _, retry) = await AskAsync(http, a.Token);
        Assert.Equal(429, status);
        Assert.Equal("3600", retry);
        clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(201, (await AskAsync(http, a.Token)).Status);

        // Well-formed unknown codes count as tries too: they get 404 until the allowance is spent,
        // then 429 until the window has passed.
        for (int i = 0; i < RedeemAttempts.PerWindow; i++) Assert.Equal(404, (await RedeemAsync(http, "ZZZZ-ZZZZ")).Status);
        Assert.Equal(429, (await RedeemAsync(http, "ZZZZ-ZZZZ")).Status);
        clock.Advance(RedeemAttempts.Window);
        Assert.Equal(404, (await RedeemAsync(http, "ZZZZ-ZZZZ")).Status);
    }

    [Fact]
    public async Task The_database_keeps_a_keyed_hash_of_each_code_never_the_code()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var a = await http.SignInAsync();
        string code = (await AskAsync(http, a.Token)).Code!.Code.Replace("-", "");

        await using var c = await _backend.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT code_hash, uid FROM transfer_codes";
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await r.ReadAsync()) rows.Add(r.GetString(0) + " " + r.GetString(1));
        // Proves that the code's row is there; on an empty table the two absence checks below
        // would pass without testing anything.
        Assert.Contains(rows, row => row.EndsWith(" " + a.Uid, StringComparison.Ordinal));
        Assert.DoesNotContain(rows, row => row.Contains(code, StringComparison.OrdinalIgnoreCase));
        // A plain SHA-256 of the code could be recomputed without any key, so the stored hash must
        // differ from it. The hex is in small letters because the comparison is ordinal.
        Assert.DoesNotContain(rows, row => row.StartsWith(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(code))), StringComparison.Ordinal));
    }
}

/// <summary>
/// The base class is abstract and cannot be run itself; a further backend needs a subclass like
/// this one for the inherited facts to run on it.
/// </summary>
public sealed class TransferRulesOnSqlite : TransferRules<SqliteBackend>
{
    public TransferRulesOnSqlite(SqliteBackend backend) : base(backend) { }
}

public sealed class TransferRulesOnPostgres : TransferRules<PostgresBackend>
{
    public TransferRulesOnPostgres(PostgresBackend backend) : base(backend) { }
}
