/*
 * Builds the unpartitioned analytics table by hand in the backend's own schema, then starts a
 * service on it and checks both the old rows and the handling of repeated event ids. The order
 * matters: the table must be there before the first client is made, since making it starts the
 * server.
 */
using System.Net;
using Lanekeep.Cloud.Common;
using Npgsql;

namespace Lanekeep.Cloud.Tests;

/// <summary>A PostgreSQL whose analytics predate the partitions by day: the service moves them in at start, nothing lost or counted twice.</summary>
public sealed class AnalyticsMigrationTests : IClassFixture<PostgresBackend>
{
    private readonly PostgresBackend _backend;

    public AnalyticsMigrationTests(PostgresBackend backend) => _backend = backend;

    [Fact]
    public async Task Events_of_the_unpartitioned_log_are_kept_and_their_ids_still_count_once()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        await using (var c = (NpgsqlConnection)await _backend.OpenAsync())
        await using (var old = new NpgsqlCommand("""
            CREATE TABLE analytics_events (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, uid text, name text NOT NULL, client_event_id text, received_at timestamptz NOT NULL DEFAULT now());
            CREATE UNIQUE INDEX analytics_events_once ON analytics_events (uid, client_event_id);
            INSERT INTO analytics_events (uid, name, client_event_id) VALUES ('old-user', 'EventTrainingLevel', 'd-1'), ('old-user', 'Shop', NULL);
            """, c))
            await old.ExecuteNonQueryAsync();

        // CreateClient starts the host, so the old rows are read back only after its start-up
        // work.
        var http = _backend.NewServer().CreateClient();
        Assert.Equal(new[] { "EventTrainingLevel", "Shop" }, await _backend.EventNamesAsync("old-user"));

        var me = await http.SignInAsync();
        foreach (var body in new[] { """{"events":[{"name":"A","id":"x"},{"name":"B","id":"x"},{"name":"C"}]}""", """{"events":[{"name":"A","id":"x"}]}""" })
        {
            using var answer = await http.SendAsync("POST", Wire.AnalyticsPath, me.Token, body);
            Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
        }
        // B repeats A's id and is dropped, C has no id to clash with, and the second request's A
        // is a repeat too. Each request is still answered Accepted.
        Assert.Equal(new[] { "A", "C" }, await _backend.EventNamesAsync(me.Uid));
    }
}
