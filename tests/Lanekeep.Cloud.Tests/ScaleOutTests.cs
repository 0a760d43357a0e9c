/*
 * Drives real writes and watches through two servers over one PostgreSQL database and checks three
 * ways a change can arrive: the normal path, a change whose notice is suppressed, and one written
 * just after the listening connections are cut. Each test signs in through the writer and uses the
 * same token on the watcher, so the servers must agree on the signing key as well as the data. The
 * order is fixed: open the watch, consume its first value, disturb the system if needed, then
 * write.
 */
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Lanekeep.Cloud.Tests;

/// <summary>Several instances on one PostgreSQL: a change made through any of them reaches watchers on all.</summary>
public sealed class ScaleOutTests : IClassFixture<PostgresBackend>
{
    private readonly PostgresBackend _backend;

    public ScaleOutTests(PostgresBackend backend) => _backend = backend;

    [Fact]
    public async Task A_write_through_one_instance_reaches_a_watcher_on_another()
    {
        // A non-null Unavailable is the reason shown for the skip, so a machine without this
        // backend skips the test instead of failing it.
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var writer = _backend.NewServer().CreateClient();
        var watcher = _backend.NewServer().CreateClient();
        var me = await writer.SignInAsync();
        string node = "users/" + me.Uid;

        await using var watch = await Requests.Watch.OpenAsync(watcher, node, me.Token);
        // Consuming the initial null first proves the watch is running before the write; otherwise
        // the written value could arrive as the initial one and prove nothing about change
        // delivery.
        Assert.Equal("null", await watch.NextValueAsync());

        await writer.WriteNodeAsync(node, me.Token, """{"SceneName":["Training Training"]}""");
        Assert.Equal("""{"SceneName":["Training Training"]}""", await watch.NextValueAsync());

        // A second write shows that the watch stays open after its first delivery.
        await writer.WriteNodeAsync(node, me.Token, "7");
        Assert.Equal("7", await watch.NextValueAsync());
    }

    [Fact]
    public async Task A_change_whose_notice_never_went_out_still_reaches_a_watcher_on_another_instance()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var writerServer = _backend.NewServer();
        var writer = writerServer.CreateClient();
        // The sweep interval of 20 ms is set on the watcher alone, because that side has to find
        // the change by itself.
        var watcher = _backend.NewServer(settings: new Dictionary<string, string> { ["Cloud:ChangeSweepMilliseconds"] = "20" }).CreateClient();
        var me = await writer.SignInAsync();
        string node = "users/" + me.Uid;
        await using var watch = await Requests.Watch.OpenAsync(watcher, node, me.Token);
        Assert.Equal("null", await watch.NextValueAsync());

        // As if the writing instance died between its commit and its notice.
        writerServer.Services.GetRequiredService<ChangeNotifier>().Silenced = true;
        // The write still has to succeed; only its announcement is held back, and only from here
        // on, after the watch was seen working.
        await writer.WriteNodeAsync(node, me.Token, "[\"committed, never announced\"]");

        Assert.Equal("[\"committed, never announced\"]", await watch.NextValueAsync());
    }

    [Fact]
    public async Task A_watcher_catches_up_after_its_instance_loses_the_listening_connection()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var writer = _backend.NewServer().CreateClient();
        var watcher = _backend.NewServer().CreateClient();
        var me = await writer.SignInAsync();
        string node = "users/" + me.Uid;
        await using var watch = await Requests.Watch.OpenAsync(watcher, node, me.Token);
        Assert.Equal("null", await watch.NextValueAsync());

        // Cut every listening connection of this database, as a failover or a restart of PostgreSQL would.
        await using (var c = await _backend.OpenAsync())
        await using (var cut = new NpgsqlCommand("SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE datname = current_database() AND query LIKE 'LISTEN%' AND pid <> pg_backend_pid()", (NpgsqlConnection)c))
            Assert.True((long)(await cut.ExecuteScalarAsync())! >= 1);
        // The cut had to end at least one session, or this write would travel the ordinary way. It
        // goes through the other server immediately, without waiting for the watcher to listen
        // again.
        await writer.WriteNodeAsync(node, me.Token, "[\"written while nobody listened\"]");

        Assert.Equal("[\"written while nobody listened\"]", await watch.NextValueAsync());
    }
}
