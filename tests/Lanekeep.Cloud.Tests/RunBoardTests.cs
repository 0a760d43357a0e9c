/*
 * Sends recorded battles to the service as replay text and compares its verdicts with the same
 * battles simulated in the test. Daily or RunEndless plays and records a battle, SubmitAsync posts
 * the text, and VerdictAsync waits for the service's worker and fetches the stored result. The
 * boards are read last, since they depend on which runs were accepted before. Two smaller classes
 * test the size cap on a real socket server and the limits of the waiting queue without any
 * server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Lanekeep.Cloud.Runs;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Sim;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Lanekeep.Cloud.Tests;

/// <summary>Runs sent to the service as replays: what it plays again goes on the boards with its own times; cheats are turned away with their reasons.</summary>
public abstract class RunBoards<TBackend> : IClassFixture<TBackend> where TBackend : Backend
{
    /// <summary>
    /// Used for the simulated challenge and for the server's clock. The expected refusal reason and
    /// the board's address spell out dates that follow from it, so they must change together.
    /// </summary>
    private static readonly DateOnly Today = new(2027, 1, 6);
    private readonly TBackend _backend;

    protected RunBoards(TBackend backend) => _backend = backend;

    private sealed class FixedDay : TimeProvider
    {
        /// <summary>
        /// Noon UTC keeps the day clear of midnight. Only the date and time are fixed; timers of
        /// the base class still run in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
    }

    /// <summary>
    /// Plays one daily battle to its end and returns the result with the replay's file text. The
    /// replay arrives through the recorded callback, which must have run by the time RunDaily
    /// returns. Call it inside Task.Run, since the simulation changes the synchronisation context
    /// of its thread.
    /// </summary>
    private static (SimResult Sim, string Text) Daily(DateOnly date, int seed)
    {
        BattleReplay? replay = null;
        // A seasoned player: the four cards' units raised to level 8 in the shop.
        var prefs = new Lanekeep.Engine.Storage.MemoryPreferenceStore();
        for (int unit = 1; unit <= 4; unit++) prefs.SetFloat(Lanekeep.Game.Progress.PreferenceKeys.UnitLevel(unit)!, 8);
        var sim = ChallengeSim.RunDaily(date, seed, prefs: prefs, recorded: r => replay = r);
        return (sim, replay!.ToFileText());
    }

    /// <summary>
    /// Returns the answer unchecked, because some tests expect the submission itself to be refused.
    /// </summary>
    private static async Task<HttpResponseMessage> SubmitAsync(HttpClient http, string token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, RunRoutes.RunsPath) { Content = new StringContent(body, Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new("Bearer", token);
        return await http.SendAsync(request);
    }

    /// <summary>The verdict once the worker has stored it.</summary>
    private static async Task<JsonElement> VerdictAsync(HttpClient http, RunQueue queue, HttpResponseMessage submitted)
    {
        Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        var answer = JsonDocument.Parse(await submitted.Content.ReadAsStringAsync()).RootElement;
        // Accepted only means that the run is queued. Waiting on the queue by id lets the single
        // poll below find the final status, with no need to poll in a loop.
        await queue.VerifiedAsync(answer.GetProperty("id").GetString()!);
        var run = JsonDocument.Parse(await http.GetStringAsync(answer.GetProperty("poll").GetString())).RootElement;
        Assert.NotEqual(RunTable.Queued, run.GetProperty("status").GetString());
        return run;
    }

    [Fact]
    public async Task Runs_are_scored_by_the_service_and_cheats_are_refused_with_their_reasons()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        using var server = _backend.NewServer();
        // This makes a second host, derived from the server's. Test services are registered after
        // the application's own, so the fixed clock wins.
        using var factory = server.WithWebHostBuilder(b => b.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(new FixedDay())));
        using var http = factory.CreateClient();
        // Must come from the derived host, whose worker handles the runs sent below; waiting on
        // the first server's queue would watch the wrong one.
        var queue = factory.Services.GetRequiredService<RunQueue>();
        var me = await http.SignInAsync();
        var rival = await http.SignInAsync();

        // The sims run on a thread of their own: a headless host makes its thread's context the world's.
        // The first seed whose auto-player wins today's challenge.
        var (sim, text) = await Task.Run(() => Enumerable.Range(1, 10).Select(seed => Daily(Today, seed)).First(d => d.Sim.Result == "win"));
        var accepted = await VerdictAsync(http, queue, await SubmitAsync(http, me.Token, text));
        Assert.Equal(RunTable.Accepted, accepted.GetProperty("status").GetString());
        // Compared without tolerance: the service plays the same inputs again and must reach the
        // very same time.
        Assert.Equal(sim.Seconds, accepted.GetProperty("seconds").GetDouble());

        BattleReplay? endlessReplay = null;
        (int Waves, double Seconds) endless = default;
        // Both callbacks fill their locals inside the task, so they are set once it has been
        // awaited.
        await Task.Run(() => ChallengeSim.RunEndless(4, recorded: r => endlessReplay = r, played: w => endless = ChallengeSim.EndlessScoreOf(w)));
        var run = await VerdictAsync(http, queue, await SubmitAsync(http, rival.Token, endlessReplay!.ToFileText()));
        Assert.Equal(RunTable.Accepted, run.GetProperty("status").GetString());
        Assert.Equal(endless.Waves, run.GetProperty("waves").GetInt32());

        // Cheats, each with the reason it is turned away.
        var earlier = BattleReplay.Parse(text);
        // Picks the first press after 20,000,000 and moves it forward by 3,000,000, so one at
        // 21,000,000 would land on 18,000,000. Without such a press the index is -1 and the next
        // line throws.
        var press = earlier.Inputs.FindIndex(i => i.Kind == ReplayInput.Press && i.At > 20_000_000);
        earlier.Inputs[press] = earlier.Inputs[press] with { At = earlier.Inputs[press].At - 3_000_000 };
        // Restores the time order that the moved press may have broken, so the replay differs in
        // its timing and not in the order of its list.
        earlier.Inputs.Sort((a, b) => a.At.CompareTo(b.At));
        // Parsed again from the text, so this cheat differs in its version alone and does not
        // carry the moved press.
        var otherVersion = BattleReplay.Parse(text);
        otherVersion.Version = "0.0.1";
        var cheats = new (string Body, string Reason)[]
        {
            (earlier.ToFileText(), "does not play out"),
            ((await Task.Run(() => Daily(Today.AddDays(-1), seed: 1))).Text, "challenge of 2027-01-05"),
            (otherVersion.ToFileText(), "Lanekeep 0.0.1"),
            (text[..(text.Length / 2)], "damaged"),
        };
        // These four are all taken into the queue first, as VerdictAsync asserts, and are refused
        // only by the verdict.
        foreach (var (body, reason) in cheats)
        {
            var verdict = await VerdictAsync(http, queue, await SubmitAsync(http, rival.Token, body));
            Assert.Equal(RunTable.Refused, verdict.GetProperty("status").GetString());
            Assert.Contains(reason, verdict.GetProperty("reason").GetString());
        }
        // The next three are turned away at submission, without a verdict: one byte over the cap,
        // a replay that another player has already had accepted, and a token that is not valid.
        using (var huge = await SubmitAsync(http, rival.Token, new string('x', RunVerifier.MaxReplayBytes + 1))) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        using (var again = await SubmitAsync(http, rival.Token, text)) Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        using (var nobody = await SubmitAsync(http, "junk", text)) Assert.Equal(HttpStatusCode.Unauthorized, nobody.StatusCode);

        // The boards hold what the service reached: my daily win, once, and the rival's endless run.
        using var board = Requests.Make("GET", "/v1/leaderboards/daily/2027-01-06", me.Token);
        var daily = JsonDocument.Parse(await (await http.SendAsync(board)).Content.ReadAsStringAsync()).RootElement;
        // The rival also sent this replay and other daily ones, so a single entry shows that no
        // refused run reached the board.
        var entry = Assert.Single(daily.GetProperty("entries").EnumerateArray());
        Assert.Equal(me.Uid, entry.GetProperty("uid").GetString());
        Assert.Equal(sim.Seconds, entry.GetProperty("seconds").GetDouble());
        // Asked with my token, since the rank under "you" depends on who is asking.
        Assert.Equal(1, daily.GetProperty("you").GetProperty("rank").GetInt32());
        var top = JsonDocument.Parse(await http.GetStringAsync("/v1/leaderboards/endless")).RootElement.GetProperty("entries")[0];
        Assert.Equal((rival.Uid, endless.Waves), (top.GetProperty("uid").GetString(), top.GetProperty("waves").GetInt32()));
        // Any entry's replay can be watched.
        var watched = BattleReplay.Parse(await http.GetStringAsync($"{RunRoutes.RunsPath}/{entry.GetProperty("run").GetString()}/replay"));
        // The downloaded replay is simulated here once more and the whole result line compared, so
        // a change in any printed field would show.
        Assert.Equal(sim.ToJsonLine(false), (await Task.Run(() => ReplaySim.Run(watched))).ToJsonLine(false));
    }
}

/// <summary>On the real server, whose cap on bodies is far below a replay's: a long battle's replay still gets in.</summary>
public sealed class RunBodyLimits(SqliteBackend backend) : IClassFixture<SqliteBackend>
{
    /// <summary>
    /// Each x is one byte in UTF-8, so the first case sends 102,400 bytes and the second one byte
    /// more than the cap. The body is no real replay; Accepted only says that it was let in.
    /// </summary>
    [Theory]
    [InlineData(100 * 1024, HttpStatusCode.Accepted)]
    [InlineData(RunVerifier.MaxReplayBytes + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_replay_larger_than_other_bodies_is_taken_up_to_the_replay_cap(int bytes, HttpStatusCode expected)
    {
        using var server = backend.NewServer();
        // Port 0 lets the system choose a free port, so the address is read only after this.
        server.UseKestrel(0);
        using var http = new HttpClient { BaseAddress = server.Address };
        Assert.True(bytes > Common.Wire.MaxBodyBytes);
        var me = await http.SignInAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, RunRoutes.RunsPath) { Content = new StringContent(new string('x', bytes), Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new("Bearer", me.Token);
        using var answer = await http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
        // The message names the cap in words, so changing MaxReplayBytes means checking this text
        // too.
        if (expected == HttpStatusCode.RequestEntityTooLarge) Assert.Contains("512 KiB", await answer.Content.ReadAsStringAsync());
    }
}

// Battles share the game's class-wide values within a process: these run one at a time, with the game runs.
[Collection(GameRuns.Name)]
public sealed class RunBoardsOnSqlite(SqliteBackend backend) : RunBoards<SqliteBackend>(backend);

[Collection(GameRuns.Name)]
public sealed class RunBoardsOnPostgres(PostgresBackend backend) : RunBoards<PostgresBackend>(backend);

/// <summary>
/// Tests the queue's bookkeeping alone. No worker takes runs out, so a reserved place stays taken
/// until Release gives it back.
/// </summary>
public class RunQueueTests
{
    [Fact]
    public void A_flood_from_one_player_is_held_to_a_few_waiting_and_a_full_queue_turns_runs_away()
    {
        var queue = new RunQueue();
        // Fills one player's share. The next try fails although the queue has room, as the
        // reservation for someone else shows.
        for (int i = 0; i < RunQueue.PerPlayer; i++) Assert.True(queue.TryReserve("flooder", out _));
        Assert.False(queue.TryReserve("flooder", out var why));
        Assert.Contains("waiting", why);
        Assert.True(queue.TryReserve("someone else", out _));
        // Gives back one place, which is enough for one more reservation by the same player.
        queue.Release("flooder");
        Assert.True(queue.TryReserve("flooder", out _));

        var full = new RunQueue();
        // A new name each time keeps every player below the personal limit, so only the total
        // capacity can refuse the late one.
        for (int i = 0; i < RunQueue.Capacity; i++) Assert.True(full.TryReserve("p" + i, out _));
        Assert.False(full.TryReserve("late", out why));
        Assert.Contains("too many", why);
    }
}
