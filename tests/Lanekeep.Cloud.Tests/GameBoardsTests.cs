using System.Text.Json;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Sim;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// The game's own way onto the service's boards: finished runs sent as their replays by the game's
/// submitter over the network client, played again by the real service, and read back on the Boards
/// panel with the times the service reached, whatever time the game claimed.
/// </summary>
public abstract class GameBoards<TBackend> : IClassFixture<TBackend> where TBackend : Backend
{
    private static readonly DateOnly Today = new(2027, 1, 6);
    private static readonly DateTimeOffset Noon = new(Today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
    private static readonly Uri Service = new("http://cloud.test/");
    private readonly TBackend _backend;

    protected GameBoards(TBackend backend) => _backend = backend;

    private sealed class FixedDay : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => Noon;
    }

    private sealed class Watcher : IReplayWatcher
    {
        public readonly List<string> Watched = new();
        public void Watch(string replayPath) => Watched.Add(replayPath);
    }

    /// <summary>A won daily and an endless run as the game keeps them: the replay without a result line.</summary>
    private static (BattleReplay Replay, SimResult Sim, (int Waves, double Seconds) Score)[] PlayRuns()
    {
        // A seasoned player: the four cards' units raised to level 8 in the shop.
        static MemoryPreferenceStore Seasoned()
        {
            var prefs = new MemoryPreferenceStore();
            for (int unit = 1; unit <= 4; unit++) prefs.SetFloat(Lanekeep.Game.Progress.PreferenceKeys.UnitLevel(unit)!, 8);
            return prefs;
        }
        BattleReplay? daily = null, endless = null;
        var won = Enumerable.Range(1, 10).Select(seed => ChallengeSim.RunDaily(Today, seed, prefs: Seasoned(), recorded: r => daily = r)).First(s => s.Result == "win");
        (int, double) score = default;
        var lost = ChallengeSim.RunEndless(4, maxSeconds: 300, recorded: r => endless = r, played: w => score = ChallengeSim.EndlessScoreOf(w));
        Assert.Equal("lose", lost.Result);
        daily!.Line = null;
        endless!.Line = null;
        return [(daily, won, default), (endless, lost, score)];
    }

    [Fact]
    public async Task A_daily_and_an_endless_run_go_through_the_service_onto_the_boards_with_its_own_times()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var runs = await Task.Run(PlayRuns);
        using var server = _backend.NewServer(clock: new FixedDay());
        var folder = Directory.CreateTempSubdirectory("lanekeep-boards-");
        using var game = new GameRun(server, folder.FullName);
        game.World.Services.Set(new GameCalendar(() => Noon));
        var board = RunBoard.Open(folder.FullName, game.Log);
        game.World.Services.Set(board);
        game.World.Services.Set<IRunService>(game.Cloud);
        var lines = new IsolatedReplayLines();
        RunLines Lines() => new(r => lines.LineOf(r, out _));

        // The service is out of reach when the daily ends: the run is kept, said so once, and waits.
        game.Line.Up = false;
        var first = new RunSubmissions(game.World, game.Cloud, game.Cloud.Auth, board, Service, Lines());
        // The game claims one second; only the replay goes out.
        var dailyEntry = board.Keep(runs[0].Replay, won: true, seconds: 1.0, waves: 0, at: 1)!;
        first.Finished(runs[0].Replay, dailyEntry);
        game.Expect(() => game.Log.Lines.Any(l => l.Contains("could not reach the service", StringComparison.Ordinal)));
        game.Run(10);
        Assert.Equal(SubmissionState.Unsent, Assert.Single(first.All).State);
        Assert.Single(game.Log.Lines, l => l.Contains("could not reach the service", StringComparison.Ordinal));
        Assert.True(first.WaitIdle(TimeSpan.FromSeconds(30)));
        first.Dispose();

        // The next start sends it from the kept replay, and the endless run after it.
        game.Line.Up = true;
        using var submissions = new RunSubmissions(game.World, game.Cloud, game.Cloud.Auth, board, Service, Lines());
        game.World.Services.Set(submissions);
        var endlessEntry = board.Keep(runs[1].Replay, won: false, seconds: 2.0, waves: 99, at: 2)!;
        submissions.Finished(runs[1].Replay, endlessEntry);
        game.Expect(() => !submissions.Busy, maxGameSeconds: 600);
        var daily = submissions.All.Single(s => s.Mode == ModeScenes.DailyMode);
        var endless = submissions.All.Single(s => s.Mode == EndlessRun.Mode);
        Assert.Equal((SubmissionState.Accepted, SubmissionState.Accepted), (daily.State, endless.State));
        Assert.Equal(Math.Round(runs[0].Sim.Seconds, 2), Math.Round(daily.Seconds, 2));
        Assert.Equal(runs[1].Score.Waves, endless.Waves);
        Assert.Contains("Boards: 1 kept run goes to the service now.", game.Log.Lines);

        // The Boards panel reads the service's boards: my run, at the service's time, and my rank.
        var watcher = new Watcher();
        game.World.Services.Set<IReplayWatcher>(watcher);
        BoardsPanel panel = null!;
        game.World.Scenes.Register("Boards", s => panel = BoardsPanel.Build(s, Lanekeep.Game.Scenes.UiBuild.Canvas(s, "MapUi", 1)));
        game.World.Scenes.LoadNow("Boards");
        game.Host.RunFrames(1);
        panel.Panel.SetActive(true);
        panel.Show(endless: false);
        game.Expect(() => panel.RowButtons[0].Entity.ActiveSelf);
        Assert.Equal(BoardsPanel.ServiceRowText(new ServiceBoardEntry(1, "", "", runs[0].Sim.Seconds, 0), endless: false, mine: true) + "   · Watch", panel.RowLabels[0].Text);
        Assert.Equal("Your rank: 1 of 1", panel.You.Text);
        panel.Show(endless: true);
        game.Expect(() => panel.RowLabels[0].Text.Contains("waves held", StringComparison.Ordinal));
        Assert.StartsWith("1.  " + EndlessRun.ScoreText(runs[1].Score.Waves, endless.Seconds), panel.RowLabels[0].Text);

        // An entry's replay is fetched and handed to the watch path; it plays out as the service scored it.
        panel.Watch(0);
        game.Expect(() => watcher.Watched.Count == 1);
        var watched = BattleReplay.Load(watcher.Watched[0]);
        Assert.Equal(EndlessRun.Mode, watched.Mode);
        Assert.NotNull(watched.Line);

        // And the service's own boards say the same, without the times the game claimed.
        using var http = server.CreateClient();
        var day = JsonDocument.Parse(await http.GetStringAsync("/v1/leaderboards/daily/2027-01-06")).RootElement.GetProperty("entries")[0];
        Assert.Equal(daily.Seconds, day.GetProperty("seconds").GetDouble());
        Assert.NotEqual(1.0, day.GetProperty("seconds").GetDouble());
        var top = JsonDocument.Parse(await http.GetStringAsync("/v1/leaderboards/endless")).RootElement.GetProperty("entries")[0];
        Assert.Equal(runs[1].Score.Waves, top.GetProperty("waves").GetInt32());
    }
}

[Collection(GameRuns.Name)]
public sealed class GameBoardsOnSqlite(SqliteBackend backend) : GameBoards<SqliteBackend>(backend);

[Collection(GameRuns.Name)]
public sealed class GameBoardsOnPostgres(PostgresBackend backend) : GameBoards<PostgresBackend>(backend);
