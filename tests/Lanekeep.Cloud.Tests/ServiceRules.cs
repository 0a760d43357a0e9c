/*
 * Runs the same HTTP checks against any storage backend: statuses, limits, stored bytes, watches,
 * analytics and token sharing. The generic base holds the tests, and the two sealed classes at the
 * end bind them to SQLite and PostgreSQL. Each test asks the shared fixture for a new server,
 * signs in for its own uid, sends requests, and then judges the answers or reads analytics names
 * straight from the backend. Since the fixture is shared by the tests of a class, that new uid is
 * what keeps their data apart. Time and limits are passed in per server where a test depends on
 * them.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Lanekeep.Cloud.Tests;

/// <summary>The HTTP contract as a table: who asks what, with which body, and the status that answers.</summary>
public abstract class ServiceRules<TBackend> : IClassFixture<TBackend> where TBackend : Backend
{
    private readonly TBackend _backend;

    protected ServiceRules(TBackend backend) => _backend = backend;

    /// <summary>
    /// Builds a batch of equal events without ids, so count and size can be varied apart.
    /// Events(501) is only 6,525 bytes and must fail on its count with 400, while Events(120, 128)
    /// is 120 * 139 + 119 commas + 13 = 16,812 bytes and must fail on its size with 413.
    /// </summary>
    private static string Events(int count, int nameLength = 1) =>
        "{\"events\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"" + new string('e', nameLength) + "\"}", count)) + "]}";

    /// <summary>A JSON string of exactly <paramref name="bytes"/> bytes.</summary>
    private static string JsonOfBytes(int bytes) => "\"" + new string('x', bytes - 2) + "\"";

    // token: none | me | other | junk | forged (right form, wrong signature) | foreign (signed with another key)
    public static TheoryData<string, string, string, string?, int> Cases => new()
    {
        { "POST", "/v1/auth/anonymous", "none", null, 200 },
        { "GET", "/health", "none", null, 200 },
        { "GET", "users/{me}", "me", null, 200 },
        { "GET", "users/{me}/deeper/still", "me", null, 200 },
        { "GET", "users/{me}", "none", null, 401 },
        { "GET", "users/{me}", "junk", null, 401 },
        { "GET", "users/{me}", "forged", null, 401 },
        { "GET", "users/{me}", "foreign", null, 401 },
        { "GET", "users/{me}", "other", null, 403 },
        { "GET", "users/{me}?watch=1", "other", null, 403 },
        { "PUT", "users/{me}", "other", "{}", 403 },
        { "PUT", "users/{me}/child", "other", "{}", 403 },
        { "PUT", "users", "me", "{}", 403 },
        { "PUT", "profiles/{me}", "me", "{}", 403 },
        { "PUT", "users/{me}x", "me", "{}", 403 },
        { "PUT", "users/{me}", "none", "{}", 401 },
        { "PUT", "users/{me}", "me", """{"SceneName":["Training Level1"]}""", 204 },
        { "PUT", "users/{me}/a/b", "me", "1", 204 },
        { "PUT", "users/{me}", "me", "null", 204 },
        { "PUT", "users/{me}", "me", "{", 400 },
        { "PUT", "users/{me}", "me", "", 400 },
        { "PUT", "users/{me}", "me", "{} {}", 400 },
        { "PUT", "users/{me}", "me", "{\"a\":1,}", 400 },
        { "PUT", "users/{me}", "me", "{\"a.b\":1}", 400 },
        { "PUT", "users/{me}/a$b", "me", "1", 400 },
        { "PUT", "users/{me}", "me", JsonOfBytes(16 * 1024), 204 },
        { "PUT", "users/{me}", "me", JsonOfBytes(16 * 1024 + 1), 413 },
        { "POST", "/v1/analytics", "me", Events(1), 202 },
        { "POST", "/v1/analytics", "none", Events(1), 401 },
        { "POST", "/v1/analytics", "me", Events(1, 128), 202 },
        { "POST", "/v1/analytics", "me", Events(1, 129), 400 },
        { "POST", "/v1/analytics", "me", Events(500), 202 },
        { "POST", "/v1/analytics", "me", Events(501), 400 },
        { "POST", "/v1/analytics", "me", "{\"events\":[{\"name\":\"\"}]}", 400 },
        { "POST", "/v1/analytics", "me", "{\"events\":[{\"name\":3}]}", 400 },
        { "POST", "/v1/analytics", "me", "{\"events\":\"EventTrainingLevel\"}", 400 },
        { "POST", "/v1/analytics", "me", "[", 400 },
        { "POST", "/v1/analytics", "me", Events(120, 128), 413 },
    };

    /// <summary>
    /// Plays one row of Cases against a server of its own. Rows on either side of a limit belong
    /// together, such as 16 * 1024 bytes giving 204 and one byte more giving 413; move both when a
    /// limit changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_request_gets_its_status(string method, string target, string token, string? body, int status)
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var server = _backend.NewServer();
        var http = server.CreateClient();
        // Both users are signed in for every row, so "other" is a valid token of a real user. That
        // is what separates 403 (known, but not allowed here) from 401 (not known).
        var me = await http.SignInAsync();
        var other = await http.SignInAsync();
        // "forged" has the right three-part shape but random bytes as its signature, and "foreign"
        // is properly minted under a random key, so both get as far as the signature check. An
        // unknown label throws, so a typing error in a row cannot pass as a request without a
        // token.
        string? bearer = token switch
        {
            "none" => null,
            "me" => me.Token,
            "other" => other.Token,
            "junk" => "not-a-token",
            "forged" => "v1." + me.Uid + "." + Ids.Base64Url(RandomNumberGenerator.GetBytes(32)),
            "foreign" => new Tokens(RandomNumberGenerator.GetBytes(32)).Mint(me.Uid),
            _ => throw new ArgumentException(token),
        };
        // A target with a leading slash is used as it stands; the others are database nodes. With
        // uid U, "users/{me}x" becomes "users/Ux", which must be refused although it begins with
        // the caller's own path.
        string url = target.StartsWith('/') ? target : Wire.DatabasePrefix + target.Replace("{me}", me.Uid);
        // A granted watch keeps its answer open, which does not fit a test of one status. The
        // expected status is part of the condition so that the refused watch row, 403, still runs.
        if (url.EndsWith("?watch=1") && status == 200) throw new ArgumentException("open watches are tested apart");

        using var answer = await http.SendAsync(method, url, bearer, body);

        Assert.Equal(status, (int)answer.StatusCode);
    }

    /// <summary>
    /// Drains the sign-up allowance and then the write allowance of one server, and checks that
    /// reads go on working afterwards.
    /// </summary>
    [Fact]
    public async Task Sign_ups_and_writes_beyond_the_limit_are_told_when_to_come_back()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        // The small bursts make the limits reachable in a few calls, and the slow refill (two
        // sign-ups a minute, one write a second) keeps them from filling up again between those
        // calls.
        var http = _backend.NewServer(new RateLimitOptions { SignUpBurst = 2, SignUpsPerMinute = 2, WriteBurst = 3, WritesPerSecond = 1 }).CreateClient();

        var me = await http.SignInAsync();
        await http.SignInAsync();
        // The first two sign-ins use up the burst of 2. The third is posted directly because its
        // refusal is the result wanted here.
        using var third = await http.PostAsync(Wire.SignInPath, null);
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // A missing header fails here too: comparing a null Delta with >= gives false.
        Assert.True(third.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));

        var statuses = new List<int>();
        // The writes run one after another, so the order of the statuses is certain: three spend
        // the burst of 3 and the fourth finds nothing left. Pauses between them would let the
        // refill admit the fourth.
        for (int i = 0; i < 4; i++)
        {
            using var answer = await http.SendAsync("PUT", Wire.NodeUrl("users/" + me.Uid), me.Token, "{}");
            statuses.Add((int)answer.StatusCode);
        }
        Assert.Equal(new[] { 204, 204, 204, 429 }, statuses);
        // The user has just been refused a write, so a 200 here shows that reading does not draw
        // on the write allowance.
        using var read = await http.SendAsync("GET", Wire.NodeUrl("users/" + me.Uid), me.Token);
        Assert.Equal(HttpStatusCode.OK, read.StatusCode);
    }

    // Bodies as bytes, so that texts no string can hold (invalid UTF-8) can be sent.
    public static TheoryData<string, string, string?, string, int> Mistakes => new()
    {
        { "PUT", "users/{me}", "me", "22 C3 28 22", 400 },                     // "\xC3(": not UTF-8
        { "PUT", "users/{me}", "me", "7B 22 61 22 3A 22 FF 22 7D", 400 },      // {"a":"\xFF"}
        { "PUT", "users/{me}", "me", Hex("\"\\ud800\""), 400 },              // an escaped lone surrogate
        { "PUT", "users/{me}", "me", Hex("{\"\\udc00\":1}"), 400 },
        { "PUT", "users/{me}", "me", Hex("{\"a\":1,\"a\":2}"), 400 },           // one member twice
        { "PUT", "users/{me}", "me", Hex("{\"b\":{\"c\":1,\"c\":1}}"), 400 },
        { "PUT", "users/{me}", "me", Hex("{"), 400 },
        { "POST", "/v1/analytics", "me", Hex("{\"events\":[{\"name\":\"\\ud800\"}]}"), 400 },
        { "POST", "/v1/analytics", "me", Hex("{\"events\":[{\"name\":\"a\\u0000b\"}]}"), 400 },
        { "POST", "/v1/analytics", "me", Hex("{\"events\":[{\"name\":\"a\",\"id\":\"\\u0007\"}]}"), 400 },
        { "POST", "/v1/analytics", "me", "7B 22 65 76 65 6E 74 73 22 3A 5B 7B 22 6E 61 6D 65 22 3A 22 C0 AF 22 7D 5D 7D", 400 },
        { "GET", "users/{me}", null, "", 401 },
        { "GET", "users/{me}", "junk", "", 401 },
        { "GET", "users/{me}/a.b", "me", "", 400 },
        { "GET", "users", "me", "", 403 },
        { "PUT", "users/{me}", "me", Hex("\"" + new string('x', 16 * 1024) + "\""), 413 },
    };

    /// <summary>
    /// Gives the UTF-8 bytes of a text in the hex form the rows use, for example "{" as 7B. Bytes
    /// that are not valid UTF-8 cannot come from a string and are written out by hand in their
    /// rows.
    /// </summary>
    private static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Sends one malformed or forbidden request and checks the whole answer, not just the status:
    /// problem JSON that repeats the status, no stack trace, and no change to the node or the
    /// analytics.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public async Task A_client_mistake_gets_its_4xx_with_a_problem_body_and_no_trace(string method, string target, string? token, string hex, int status)
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        string url = target.StartsWith('/') ? target : Wire.DatabasePrefix + target.Replace("{me}", me.Uid);
        // Here null means no token at all, "me" the caller's own, and any other text is sent
        // literally as the token.
        using var request = Requests.Make(method, url, token switch { "me" => me.Token, null => null, _ => token });
        // Convert.FromHexString accepts no spaces, so those that make the rows readable are taken
        // out. An empty hex text gives an empty array, as in the GET rows.
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        // ByteArrayContent sets no content type by itself, so JSON is declared here; the fault
        // under test is then in the bytes and not in the header.
        if (method != "GET") request.Content = new ByteArrayContent(bytes) { Headers = { ContentType = new("application/json") } };

        using var answer = await http.SendAsync(request);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        string body = await answer.Content.ReadAsStringAsync();
        Assert.Contains($"\"status\":{status}", body);
        // .NET begins each stack frame with three spaces and "at", so this text would betray a
        // printed exception.
        Assert.DoesNotContain("   at ", body);
        // Nothing was stored on the way.
        Assert.Equal("null", await http.ReadNodeAsync("users/" + me.Uid, me.Token));
        // The uid was made in this test, so a single stored event would have to come from this
        // request.
        Assert.Empty(await _backend.EventNamesAsync(me.Uid));
    }

    /// <summary>
    /// Uses up first one user's event allowance and then the allowance of the address that both
    /// users share, and tells the two refusals apart by who is refused.
    /// </summary>
    [Fact]
    public async Task Analytics_are_limited_by_events_per_user_and_per_address_not_by_batches()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var limits = CloudServer.Generous;
        // The user burst of 500 is smaller than the address burst of 600, so one full batch
        // empties the first and leaves about 100 in the second. The refill of one event a second
        // is too slow to change the outcome.
        limits.EventBurstPerUser = 500;
        limits.EventsPerSecondPerUser = 1;
        limits.EventBurstPerAddress = 600;
        limits.EventsPerSecondPerAddress = 1;
        var http = _backend.NewServer(limits).CreateClient();
        var me = await http.SignInAsync();
        var other = await http.SignInAsync();

        async Task<HttpResponseMessage> Send(SignInAnswer who, int events) => await http.SendAsync("POST", Wire.AnalyticsPath, who.Token, Events(events));

        // One batch of 500 spends all that this user has. The next batch holds only 3 events and
        // is still refused, which a limit counted in batches would not explain.
        using (var full = await Send(me, 500)) Assert.Equal(HttpStatusCode.Accepted, full.StatusCode);
        using (var overUser = await Send(me, 3))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, overUser.StatusCode);
            Assert.True(overUser.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        }
        // The second user's 90 events fit in the 100 or so left for the address. That leaves about
        // 10, so the next 20 are refused although this user has 410 of 500 left.
        using (var theirs = await Send(other, 90)) Assert.Equal(HttpStatusCode.Accepted, theirs.StatusCode);
        using (var overAddress = await Send(other, 20))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, overAddress.StatusCode);
            Assert.NotNull(overAddress.Headers.RetryAfter);
        }
        // Exact counts show that a refused batch stores none of its events, not even those that
        // would have fitted.
        Assert.Equal(500, (await _backend.EventNamesAsync(me.Uid)).Count);
        Assert.Equal(90, (await _backend.EventNamesAsync(other.Uid)).Count);
    }

    /// <summary>
    /// Moves a manual clock across the 30-day limit and runs the upkeep by hand, so the outcome
    /// depends on event age and not on real time or a background schedule.
    /// </summary>
    [Fact]
    public async Task Analytics_past_the_retention_days_are_dropped_and_new_ones_kept()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var clock = new ManualClock();
        // The token lifetime is raised to 100,000 hours because the clock moves 31 days in all,
        // and the same token must still be accepted at the end.
        var server = _backend.NewServer(clock: clock, settings: new Dictionary<string, string> { ["Cloud:AnalyticsRetentionDays"] = "30", ["Cloud:TokenHours"] = "100000" });
        var http = server.CreateClient();
        var me = await http.SignInAsync();
        var log = server.Services.GetRequiredService<AnalyticsLog>();

        // Uses the name as the id too, so the three events have different ids and none is taken
        // for a resend of another.
        async Task Send(string name)
        {
            using var answer = await http.SendAsync("POST", Wire.AnalyticsPath, me.Token, "{\"events\":[{\"name\":\"" + name + "\",\"id\":\"" + name + "\"}]}");
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        }

        await Send("EventTrainingLevel");
        // On day 20 the first event is 20 days old, under the limit of 30, so this run must delete
        // nothing.
        clock.Advance(TimeSpan.FromDays(20));
        await log.KeepAsync(CancellationToken.None);
        await Send("Shop");
        Assert.Equal(new[] { "EventTrainingLevel", "Shop" }, await _backend.EventNamesAsync(me.Uid));

        // On day 31 the first event is 31 days old and must go, while "Shop", sent on day 20, is
        // 11 days old and must stay.
        clock.Advance(TimeSpan.FromDays(11));
        await log.KeepAsync(CancellationToken.None);
        await Send("TowerHeal");
        Assert.Equal(new[] { "Shop", "TowerHeal" }, await _backend.EventNamesAsync(me.Uid));
    }

    [Fact]
    public async Task A_node_reads_back_byte_for_byte_and_as_null_when_empty()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        string node = "users/" + me.Uid;
        Assert.Equal("null", await http.ReadNodeAsync(node, me.Token));

        // The text is chosen so that parsing and printing it again would show: uneven spaces, a
        // CRLF, 1.50 with its trailing zero, and the same letter once plain and once as an escape.
        const string text = "{ \"SceneName\" : [\"Training Level1\"],\r\n \"n\": 1.50, \"é\": \"\\u00e9\\n\" }";
        await http.WriteNodeAsync(node, me.Token, text);
        Assert.Equal(text, await http.ReadNodeAsync(node, me.Token));
        // Children are cut from the stored text as written, so the number stays 1.50 and does not
        // become 1.5. A path part can also be an array index, as in SceneName/0, and a path that
        // leads nowhere reads as null.
        Assert.Equal("1.50", await http.ReadNodeAsync(node + "/n", me.Token));
        Assert.Equal("[\"Training Level1\"]", await http.ReadNodeAsync(node + "/SceneName", me.Token));
        Assert.Equal("\"Training Level1\"", await http.ReadNodeAsync(node + "/SceneName/0", me.Token));
        Assert.Equal("null", await http.ReadNodeAsync(node + "/missing", me.Token));

        // Writing null removes the node: it then reads just as it did before the first write.
        await http.WriteNodeAsync(node, me.Token, "null");
        Assert.Equal("null", await http.ReadNodeAsync(node, me.Token));
    }

    [Fact]
    public async Task A_write_below_a_stored_value_keeps_the_rest_of_it_and_the_parent_reads_as_the_whole()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        string node = "users/" + me.Uid;

        await http.WriteNodeAsync(node, me.Token, """{"a": {"x": 1,  "y": [true]}, "b": "keep"}""");
        // The new child has its own odd spacing, to show that it is put in verbatim while the
        // double space before "y" in the stored text is left alone.
        await http.WriteNodeAsync(node + "/a/x", me.Token, "{ \"deep\" : 2 }");

        Assert.Equal("{ \"deep\" : 2 }", await http.ReadNodeAsync(node + "/a/x", me.Token));
        Assert.Equal("[true]", await http.ReadNodeAsync(node + "/a/y", me.Token));
        Assert.Equal("""{"a": {"x": { "deep" : 2 },  "y": [true]}, "b": "keep"}""", await http.ReadNodeAsync(node, me.Token));

        // Removing a member takes its comma and the space after it along, so the remaining text is
        // still valid JSON with "b" untouched.
        await http.WriteNodeAsync(node + "/a", me.Token, "null");
        Assert.Equal("""{"b": "keep"}""", await http.ReadNodeAsync(node, me.Token));
    }

    // stored value, child below it, the child's new value, the stored value as read afterwards
    public static TheoryData<string, string, string, string> ChildWrites => new()
    {
        { """{"z":1, "a":[1,2,3], "e":"\u00e9"}""", "a/1", "\"two\"", """{"z":1, "a":[1,"two",3], "e":"\u00e9"}""" },
        { """{"z":1, "a":[1,2,3], "e":"\u00e9"}""", "a/3", "4", """{"z":1, "a":[1,2,3,4], "e":"\u00e9"}""" },
        { """{"z":1, "a":[1,2,3], "e":"\u00e9"}""", "a/1", "null", """{"z":1, "a":[1,null,3], "e":"\u00e9"}""" },
        { """{"z":1, "a":[1]}""", "new/deep", "true", """{"z":1, "a":[1],"new":{"deep":true}}""" },
        { """{"z":1, "a":2}""", "z", "null", """{"a":2}""" },
        { """{"z":1, "a":2}""", "a", "null", """{"z":1}""" },
        { """{"only":{"x":1}}""", "only/x", "null", "null" },
        { """[{"n":1}, {"n":2}]""", "1/n", "5", """[{"n":1}, {"n":5}]""" },
        { """{"SceneName":["Training Level1"]}""", "SceneName/0", "\"Shop\"", """{"SceneName":["Shop"]}""" },
    };

    /// <summary>
    /// Each ChildWrites row shows one rule of the splice. An index equal to the array's length
    /// appends (a/3 on three items); null removes an object member but only blanks an array item,
    /// so later indexes stay put; missing parents are created (new/deep). An object left empty
    /// disappears, and so does its parent, which is why clearing only/x makes the whole node null.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildWrites))]
    public async Task A_parent_read_after_a_child_write_keeps_every_other_byte(string stored, string child, string value, string expected)
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        string node = "users/" + me.Uid;
        await http.WriteNodeAsync(node, me.Token, stored);

        await http.WriteNodeAsync(node + "/" + child, me.Token, value);

        Assert.Equal(expected, await http.ReadNodeAsync(node, me.Token));
        // Reading the child itself must give back exactly what was written, including null for one
        // that was removed or blanked.
        Assert.Equal(value, await http.ReadNodeAsync(node + "/" + child, me.Token));
    }

    [Fact]
    public async Task A_watch_gets_the_value_at_once_then_each_change()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        string node = "users/" + me.Uid;

        await using var watch = await Requests.Watch.OpenAsync(http, node, me.Token);
        // This must be read before the write, so that the next value can only be the result of a
        // change.
        Assert.Equal("null", await watch.NextValueAsync());

        await http.WriteNodeAsync(node, me.Token, """{"SceneName":["Training Level1"]}""");
        Assert.Equal("""{"SceneName":["Training Level1"]}""", await watch.NextValueAsync());

        // The write goes to a child, but the watcher receives the full value of the node it
        // watches, not the child or a difference.
        await http.WriteNodeAsync(node + "/SceneName", me.Token, "[\"Shop\"]");
        Assert.Equal("""{"SceneName":["Shop"]}""", await watch.NextValueAsync());
    }

    /// <summary>
    /// Sends a batch, then a longer one that repeats it, as a client would that got no answer the
    /// first time and had gathered more events since.
    /// </summary>
    [Fact]
    public async Task Analytics_resent_with_the_same_ids_count_once_and_stay_in_order()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var http = _backend.NewServer().CreateClient();
        var me = await http.SignInAsync();
        const string first = """{"events":[{"name":"EventTrainingLevel","id":"d-1"},{"name":"Shop","id":"d-2"}]}""";
        const string again = """{"events":[{"name":"EventTrainingLevel","id":"d-1"},{"name":"Shop","id":"d-2"},{"name":"TowerHeal","id":"d-3"}]}""";

        // The batch with repeated ids must also be answered with 202, so that a resending client
        // can stop. The last event has no id and is stored all the same.
        foreach (var body in new[] { first, again, """{"events":[{"name":"PlayerCards"}]}""" })
        {
            using var answer = await http.SendAsync("POST", Wire.AnalyticsPath, me.Token, body);
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        }

        // Six events were sent and two of them were repeats, so four remain, in the order of their
        // first arrival.
        Assert.Equal(new[] { "EventTrainingLevel", "Shop", "TowerHeal", "PlayerCards" }, await _backend.EventNamesAsync(me.Uid));
    }

    [Fact]
    public async Task A_token_from_one_instance_works_on_another_sharing_the_key_and_not_on_one_without_it()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var one = _backend.NewServer().CreateClient();
        var two = _backend.NewServer().CreateClient();
        // This server differs from the other two in its signing key alone, so its 401 comes from
        // the signature and not from missing data.
        var stranger = _backend.NewServer(signingKey: Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))).CreateClient();
        var me = await one.SignInAsync();

        await one.WriteNodeAsync("users/" + me.Uid, me.Token, "[1]");

        // The value was written through the first server, so this read proves two things at once:
        // the token is accepted and the data is shared.
        Assert.Equal("[1]", await two.ReadNodeAsync("users/" + me.Uid, me.Token));
        using var refused = await stranger.SendAsync("GET", Wire.NodeUrl("users/" + me.Uid), me.Token);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }
}

/// <summary>
/// xUnit cannot run tests on an abstract generic class, so this empty subclass is what makes the
/// inherited rules run on SQLite. A further backend needs a subclass of its own.
/// </summary>
public sealed class ServiceRulesOnSqlite : ServiceRules<SqliteBackend>
{
    public ServiceRulesOnSqlite(SqliteBackend backend) : base(backend) { }
}

/// <summary>
/// Runs the same rules on PostgreSQL, or skips them with the fixture's reason when it is
/// unavailable.
/// </summary>
public sealed class ServiceRulesOnPostgres : ServiceRules<PostgresBackend>
{
    public ServiceRulesOnPostgres(PostgresBackend backend) : base(backend) { }
}
