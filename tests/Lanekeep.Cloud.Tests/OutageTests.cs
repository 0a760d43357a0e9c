/*
 * Takes the database away from a running service and checks the answers, the log and the recovery.
 * For SQLite the data folder is moved aside; for PostgreSQL the service connects through a relay
 * that can be cut and mended. Both tests sign in before the outage, because the later requests
 * need the token, then alternate reads and writes during it, and at the end write a new value and
 * read it back from the same server.
 */
using System.Net;
using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud.Tests;

/// <summary>While the database cannot be reached: 503 with Retry-After and a problem body, one log line for the whole outage.</summary>
public sealed class OutageTests : IClassFixture<SqliteBackend>
{
    private readonly SqliteBackend _backend;

    public OutageTests(SqliteBackend backend) => _backend = backend;

    [Fact]
    public async Task Requests_during_an_outage_get_503_and_the_outage_is_logged_once()
    {
        using var server = _backend.NewServer();
        var http = server.CreateClient();
        var me = await http.SignInAsync();
        // A sibling path keeps the move on one volume, where Directory.Move is a plain rename.
        string away = _backend.DataFolder + "-away";
        Directory.Move(_backend.DataFolder, away);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); // pooled connections would still hold the moved file
        try
        {
            // The cast gives the array its tuple type, which a bare null could not. A null body
            // sends a request without content.
            foreach (var (method, body) in new[] { ("GET", (string?)null), ("PUT", "[1]"), ("GET", null), ("PUT", "[2]") })
            {
                using var answer = await http.SendAsync(method, Wire.NodeUrl("users/" + me.Uid), me.Token, body);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                // Delta is null when the header is missing or holds a date, and comparing null
                // gives false, so both cases fail here.
                Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
                Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
                // Stack trace lines of .NET begin with this text, so finding it would mean that an
                // exception's trace had reached the client.
                Assert.DoesNotContain("   at ", await answer.Content.ReadAsStringAsync());
            }
            using (var health = await http.GetAsync(Wire.HealthPath)) Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }
        finally
        {
            // Moved back even when an assertion fails, since the fixture still owns this folder.
            Directory.Move(away, _backend.DataFolder);
        }

        // The value differs from the refused [1] and [2], so reading it back cannot succeed on a
        // write from the outage.
        await http.WriteNodeAsync("users/" + me.Uid, me.Token, "[3]");
        Assert.Equal("[3]", await http.ReadNodeAsync("users/" + me.Uid, me.Token));
        var lines = server.Log.Lines;
        // Five requests were refused above, four on the node and one on health, yet the log may
        // hold only one such line.
        Assert.Single(lines, l => l.StartsWith("The database does not answer"));
        Assert.Single(lines, l => l.StartsWith("The database answers again"));
        Assert.DoesNotContain(lines, l => l.Contains("   at "));
    }
}

/// <summary>The same on PostgreSQL: the line to the database cut and mended while the service runs.</summary>
public sealed class PostgresOutageTests : IClassFixture<PostgresBackend>
{
    private readonly PostgresBackend _backend;

    public PostgresOutageTests(PostgresBackend backend) => _backend = backend;

    [Fact]
    public async Task Requests_while_the_database_is_cut_off_get_503_and_the_service_recovers_by_itself()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var direct = new NpgsqlConnectionStringBuilder(_backend.ConnectionString);
        using var relay = new TcpRelay(direct.Host!, direct.Port);
        // Copies the direct settings, so user and database stay the same, and changes only the
        // route. Timeout is in seconds and limits how long opening a connection may take.
        var relayed = new NpgsqlConnectionStringBuilder(direct.ConnectionString) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 };
        using var server = _backend.NewServer(settings: new Dictionary<string, string> { ["Cloud:Database"] = relayed.ConnectionString });
        var http = server.CreateClient();
        var me = await http.SignInAsync();
        // Shows that the route through the relay works before it is cut.
        await http.WriteNodeAsync("users/" + me.Uid, me.Token, "[1]");

        relay.Cut();
        foreach (var (method, body) in new[] { ("GET", (string?)null), ("PUT", "[2]"), ("GET", null), ("PUT", "[3]") })
        {
            using var answer = await http.SendAsync(method, Wire.NodeUrl("users/" + me.Uid), me.Token, body);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
            Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
        }
        relay.Mend();

        // Connections the pool held from before the cut fail once each; a bounded number of tries, no clock.
        int status = 0;
        // Stops at the first 204. Until then 503 is tolerated, and any other status fails at once.
        for (int i = 0; i < 200 && status != 204; i++)
        {
            using var answer = await http.SendAsync("PUT", Wire.NodeUrl("users/" + me.Uid), me.Token, "[4]");
            status = (int)answer.StatusCode;
            Assert.True(status is 204 or 503, $"answered {status}");
        }
        Assert.Equal(204, status);
        Assert.Equal("[4]", await http.ReadNodeAsync("users/" + me.Uid, me.Token));
        var lines = server.Log.Lines;
        Assert.Single(lines, l => l.StartsWith("The database does not answer"));
        Assert.DoesNotContain(lines, l => l.Contains("   at "));
    }
}
