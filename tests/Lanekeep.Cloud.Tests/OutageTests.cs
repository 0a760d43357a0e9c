using System.Net;
using Lanekeep.Cloud.Common;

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
        string away = _backend.DataFolder + "-away";
        Directory.Move(_backend.DataFolder, away);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); // pooled connections would still hold the moved file
        try
        {
            foreach (var (method, body) in new[] { ("GET", (string?)null), ("PUT", "[1]"), ("GET", null), ("PUT", "[2]") })
            {
                using var answer = await http.SendAsync(method, Wire.NodeUrl("users/" + me.Uid), me.Token, body);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
                Assert.Equal("application/problem+json", answer.Content.Headers.ContentType?.MediaType);
                Assert.DoesNotContain("   at ", await answer.Content.ReadAsStringAsync());
            }
            using (var health = await http.GetAsync(Wire.HealthPath)) Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }
        finally
        {
            Directory.Move(away, _backend.DataFolder);
        }

        await http.WriteNodeAsync("users/" + me.Uid, me.Token, "[3]");
        Assert.Equal("[3]", await http.ReadNodeAsync("users/" + me.Uid, me.Token));
        var lines = server.Log.Lines;
        Assert.Single(lines, l => l.StartsWith("The database does not answer"));
        Assert.Single(lines, l => l.StartsWith("The database answers again"));
        Assert.DoesNotContain(lines, l => l.Contains("   at "));
    }
}
