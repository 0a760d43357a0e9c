/*
 * Follows sign-in tokens through their life by asking servers with chosen keys, lifetimes and
 * clocks to accept or renew them. Two helpers carry the tests: one reads the user's own node to
 * see whether a token is accepted, the other calls the renewal path and returns the new token if
 * there is one. The tests need both, because an expired token is refused for reading and can still
 * be good for renewal. The sealed classes at the end run the rules on SQLite and PostgreSQL.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Lanekeep.Cloud.Tests;

/// <summary>Sign-in tokens expire and are renewed, survive a change of key, and can be revoked for one user.</summary>
public abstract class TokenRules<TBackend> : IClassFixture<TBackend> where TBackend : Backend
{
    private readonly TBackend _backend;

    protected TokenRules(TBackend backend) => _backend = backend;

    private static readonly Dictionary<string, string> Short = new() { ["Cloud:TokenHours"] = "1", ["Cloud:RenewalDays"] = "2" };

    /// <summary>
    /// Reads the node of the given user, with that user's token unless another is passed, so a
    /// renewed or handmade token is tried on the same path.
    /// </summary>
    private static async Task<int> ReadStatusAsync(HttpClient http, SignInAnswer who, string? token = null)
    {
        using var answer = await http.SendAsync("GET", Wire.NodeUrl("users/" + who.Uid), token ?? who.Token);
        return (int)answer.StatusCode;
    }

    /// <summary>
    /// The body is parsed only on success; after a refusal Answer is null and the status is all
    /// there is to check.
    /// </summary>
    private static async Task<(int Status, SignInAnswer? Answer)> RenewAsync(HttpClient http, string token)
    {
        using var answer = await http.SendAsync("POST", Wire.RenewPath, token);
        return ((int)answer.StatusCode, answer.IsSuccessStatusCode ? await answer.Content.ReadFromJsonAsync<SignInAnswer>() : null);
    }

    [Fact]
    public async Task An_expired_token_is_refused_and_renewed_until_the_renewal_time_is_over()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var clock = new ManualClock();
        var http = _backend.NewServer(settings: Short, clock: clock).CreateClient();
        var me = await http.SignInAsync();
        Assert.Equal(200, await ReadStatusAsync(http, me));

        // One minute past the lifetime of one hour: too late for reading, but well within the two
        // days for renewal.
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(401, await ReadStatusAsync(http, me));
        var (status, renewed) = await RenewAsync(http, me.Token);
        Assert.Equal(200, status);
        Assert.Equal(me.Uid, renewed!.Uid);
        Assert.Equal(200, await ReadStatusAsync(http, me, renewed.Token));

        // The renewed token is now 50 hours old. Its one hour of use and two days of renewal add
        // up to 49, so the renewal is refused whether the days count from issue or from expiry.
        clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromHours(2));
        Assert.Equal(401, (await RenewAsync(http, renewed.Token)).Status);
    }

    [Fact]
    public async Task Tokens_of_a_previous_key_still_work_and_renew_under_the_new_one()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        string next = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var old = _backend.NewServer().CreateClient();
        // This server signs with the new key and also knows the old one. The next server knows
        // only the new key and serves as the check on which key signed a token.
        var rotated = _backend.NewServer(signingKey: next, settings: new Dictionary<string, string> { ["Cloud:PreviousSigningKeys:0"] = _backend.SigningKey }).CreateClient();
        var newOnly = _backend.NewServer(signingKey: next).CreateClient();
        var me = await old.SignInAsync();

        Assert.Equal(200, await ReadStatusAsync(rotated, me));
        Assert.Equal(401, await ReadStatusAsync(newOnly, me));
        var (status, renewed) = await RenewAsync(rotated, me.Token);
        Assert.Equal(200, status);
        // The server that refused the old token accepts this one, so the renewal must have signed
        // it with the new key.
        Assert.Equal(200, await ReadStatusAsync(newOnly, me, renewed!.Token));
    }

    [Fact]
    public async Task A_token_of_the_first_form_which_never_expired_is_exchanged_for_one_that_does()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        var key = Convert.FromBase64String(_backend.SigningKey);
        // Builds the old form by hand: "v1.", the uid, and an HMAC-SHA256 over those two under the
        // backend's key. It carries no expiry time, so it is refused for reading and is good only
        // for renewal.
        string first = "v1." + me.Uid + "." + Ids.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes("v1." + me.Uid)));
        string forged = "v1." + me.Uid + "." + Ids.Base64Url(RandomNumberGenerator.GetBytes(32));

        Assert.Equal(401, await ReadStatusAsync(http, me, first));
        // Same shape with a random signature: the exchange must check the signature and not just
        // the form.
        Assert.Equal(401, (await RenewAsync(http, forged)).Status);
        var (status, renewed) = await RenewAsync(http, first);
        Assert.Equal(200, status);
        Assert.Equal(me.Uid, renewed!.Uid);
        Assert.Equal(200, await ReadStatusAsync(http, me, renewed.Token));
    }

    [Fact]
    public async Task A_revoked_user_is_refused_on_every_instance_and_cannot_renew_while_others_go_on()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var oneServer = _backend.NewServer();
        var one = oneServer.CreateClient();
        var twoServer = _backend.NewServer();
        var two = twoServer.CreateClient();
        var me = await one.SignInAsync();
        var other = await one.SignInAsync();

        await oneServer.Services.GetRequiredService<Revocations>().RevokeAsync(me.Uid, CancellationToken.None);
        // The second server is told to reload at once, so the test need not wait for it to learn
        // of the revocation by itself.
        await twoServer.Services.GetRequiredService<Revocations>().ReloadAsync(CancellationToken.None);

        Assert.Equal(401, await ReadStatusAsync(one, me));
        Assert.Equal(401, await ReadStatusAsync(two, me));
        Assert.Equal(401, (await RenewAsync(two, me.Token)).Status);
        // The other user signed in on the same server, so this shows that the revocation applies
        // to one uid and not to all tokens.
        Assert.Equal(200, await ReadStatusAsync(two, other));
    }
}

/// <summary>
/// Empty on purpose: a concrete class is needed for xUnit to run the inherited tests on this
/// backend.
/// </summary>
public sealed class TokenRulesOnSqlite : TokenRules<SqliteBackend>
{
    public TokenRulesOnSqlite(SqliteBackend backend) : base(backend) { }
}

public sealed class TokenRulesOnPostgres : TokenRules<PostgresBackend>
{
    public TokenRulesOnPostgres(PostgresBackend backend) : base(backend) { }
}
