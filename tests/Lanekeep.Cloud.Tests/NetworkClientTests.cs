/*
 * Plays whole headless game runs against an in-process service and checks what is left afterwards:
 * the stored profile, the stored events, the token file and the log. The tests sit in a generic
 * base class, and the two sealed subclasses at the end run them on one database each. A test makes
 * its runs through NewRun, and they all use the same player folder, so a second run in a test
 * carries on as the same player. The game moves only while Expect or Run steps its frames. Stored
 * events are read with Names, straight from the backend and not through the game's line.
 */
using System.Net;
using Lanekeep.Cloud.Common;
using Lanekeep.Game.Platform.Cloud;

namespace Lanekeep.Cloud.Tests;

/// <summary>The game's network client against the service: the profile, analytics through outages, the dependency check.</summary>
public abstract class NetworkClient<TBackend> : IClassFixture<TBackend>, IDisposable where TBackend : Backend
{
    private const string Record = """{"SceneName":["Training Menu"]}""";
    private readonly TBackend _backend;
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with an empty folder and a
    /// player without an identity, while the backend fixture is shared by the tests of one
    /// subclass.
    /// </summary>
    private readonly string _player = Directory.CreateTempSubdirectory("lanekeep-player-").FullName;

    protected NetworkClient(TBackend backend) => _backend = backend;

    private GameRun NewRun(CloudServer server, Line? line = null) => new(server, _player, line);

    [Fact]
    public async Task A_new_player_gets_one_profile_record_that_no_other_user_can_read_or_write()
    {
        // A backend that gives a reason in Unavailable ends the test here as skipped, before a
        // server is asked for.
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var server = _backend.NewServer();
        string uid;
        using (var run = NewRun(server))
        {
            run.Expect(() => run.Count("Player loaded") == 2);
            uid = run.Cloud.CurrentUser!.UserId;
        }
        var http = server.CreateClient();
        var stranger = await http.SignInAsync();
        // The stranger holds a valid token of its own, so Forbidden is about the right to this
        // node and not about a missing sign-in.
        using (var read = await http.SendAsync("GET", Wire.NodeUrl("users/" + uid), stranger.Token))
            Assert.Equal(HttpStatusCode.Forbidden, read.StatusCode);
        using (var write = await http.SendAsync("PUT", Wire.NodeUrl("users/" + uid), stranger.Token, "{}"))
            Assert.Equal(HttpStatusCode.Forbidden, write.StatusCode);

        using var next = NewRun(server);
        next.Expect(() => next.Count("Player loaded") == 1);
        Assert.Equal(uid, next.Cloud.CurrentUser!.UserId);
        // Strangers are refused, so the record has to be read with the player's own token, which
        // the client left in the folder.
        var token = new IdentityFileReader(_player).Token;
        Assert.Equal(Record, await http.ReadNodeAsync("users/" + uid, token));
    }

    [Fact]
    public async Task Events_of_a_session_without_the_service_arrive_in_the_next_one_once_and_in_order()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var server = _backend.NewServer();
        using (var offline = NewRun(server, new Line { Up = false }))
        {
            // Two events are logged before the first frame and the third after 30 game seconds
            // without a line, so the events come from both before and after the failed sign-in.
            offline.Cloud.LogEvent("EventTrainingLevel");
            offline.Cloud.LogEvent("EventTrainingMainMenu");
            offline.Run(30);
            offline.Cloud.LogEvent("Shop");
            Assert.Equal(1, offline.Count("Error authorization"));
        }

        using var online = NewRun(server);
        online.Cloud.LogEvent("PlayerCards");
        // The database is read last, only in frames where a user is signed in and the client
        // reports idle.
        online.Expect(() => online.Cloud.CurrentUser is not null && online.Cloud.WaitIdle(TimeSpan.Zero) && Names(online).Count == 4);
        // Ten more game seconds give a repeated batch time to arrive; without them a duplicate
        // could come in after the check.
        online.Run(10);
        Assert.Equal(new[] { "EventTrainingLevel", "EventTrainingMainMenu", "Shop", "PlayerCards" }, Names(online));
    }

    [Fact]
    public void Events_logged_while_the_line_is_down_arrive_once_when_it_is_back()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        using var run = NewRun(_backend.NewServer());
        run.Expect(() => run.Count("Player loaded") == 2);

        run.Line.Up = false;
        run.Cloud.LogEvent("TowerHeal");
        run.Cloud.LogEvent("Human One");
        run.Run(20);
        // Names does not use the cut line, so an empty list means that nothing was stored, not
        // that the reading failed.
        Assert.Empty(Names(run));

        run.Line.Up = true;
        run.Expect(() => Names(run).Count == 2);
        run.Run(10);
        Assert.Equal(new[] { "TowerHeal", "Human One" }, Names(run));
    }

    [Fact]
    public void A_batch_whose_answer_was_lost_is_sent_again_and_counted_once()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        using var run = NewRun(_backend.NewServer());
        run.Expect(() => run.Cloud.CurrentUser is not null);

        // The line passes the next batch on to the service and then throws its answer away, so the
        // service has handled a batch that the client sees as failed. The flag clears itself, and
        // the batch sent again gets its answer.
        run.Line.LoseNextAnalyticsAnswer = true;
        run.Cloud.LogEvent("EventTrainingChangeLevel");
        run.Cloud.LogEvent("TrainingShop");
        // A post is counted before its answer is dropped, so the lost batch is part of this
        // number.
        run.Expect(() => run.Line.AnalyticsPosts >= 2 && run.Cloud.WaitIdle(TimeSpan.Zero));
        run.Run(10);

        Assert.Equal(new[] { "EventTrainingChangeLevel", "TrainingShop" }, Names(run));
    }

    [Fact]
    public async Task An_expired_sign_in_is_renewed_without_the_player_noticing()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var clock = new ManualClock();
        var server = _backend.NewServer(clock: clock);
        using var run = NewRun(server);
        run.Expect(() => run.Count("Player loaded") == 2);
        string uid = run.Cloud.CurrentUser!.UserId;
        string before = new IdentityFileReader(_player).Token;

        // Only the server is given this clock. The run is not told of the jump, and the event
        // logged next gives it something to send.
        clock.Advance(TimeSpan.FromHours(25));
        run.Cloud.LogEvent("TowerHeal");
        run.Expect(() => Names(run).Count == 1);

        // The same user id with a different token shows a renewed sign-in, where a fresh sign-in
        // would have made another user.
        Assert.Equal(uid, run.Cloud.CurrentUser!.UserId);
        string after = new IdentityFileReader(_player).Token;
        Assert.NotEqual(before, after);
        Assert.Equal(Record, await server.CreateClient().ReadNodeAsync("users/" + uid, after));
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("could not be sent"));
    }

    [Fact]
    public void The_dependency_check_passes_with_the_service_and_names_the_status_without_it()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var server = _backend.NewServer();
        using (var up = NewRun(server))
            up.Expect(() => up.Setup.app is not null);

        // Same server and same folder as the run above, which is disposed by now; only the line
        // differs.
        using var down = NewRun(server, new Line { Up = false });
        down.Expect(() => down.Log.Contains("Could not resolve all cloud service dependencies: Unreachable"));
        Assert.Null(down.Setup.app);
    }

    /// <summary>The user's stored events; read off the main loop, which only runs when the test steps it.</summary>
    private List<string> Names(GameRun run) =>
        run.Cloud.CurrentUser is { } user ? Task.Run(() => _backend.EventNamesAsync(user.UserId)).GetAwaiter().GetResult() : new List<string>();

    public void Dispose()
    {
        // A file that is still held must not fail a test that has already passed, so the folder is
        // then left behind.
        try { Directory.Delete(_player, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Reads the token the client keeps in the player's folder.</summary>
internal sealed class IdentityFileReader
{
    /// <summary>
    /// Needs exactly one matching file, as Single throws on none or on two. The token is read once,
    /// here, so a test that expects a renewed token must make a new reader.
    /// </summary>
    public IdentityFileReader(string folder)
    {
        var file = Directory.GetFiles(folder, "cloud-identity-*.json").Single();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        Token = doc.RootElement.GetProperty("token").GetString()!;
    }

    public string Token { get; }
}

/// <summary>Game runs share the game's class-wide values, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GameRuns
{
    public const string Name = "Game runs";
}

/// <summary>
/// The inherited tests run through this class, as xUnit does not run an abstract one. Classes that
/// start game runs must join this collection, or they would run in parallel and disturb each
/// other's class-wide values.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class NetworkClientOnSqlite : NetworkClient<SqliteBackend>
{
    public NetworkClientOnSqlite(SqliteBackend backend) : base(backend) { }
}

[Collection(GameRuns.Name)]
public sealed class NetworkClientOnPostgres : NetworkClient<PostgresBackend>
{
    public NetworkClientOnPostgres(PostgresBackend backend) : base(backend) { }
}
