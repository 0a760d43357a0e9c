/*
 * Compares battles watched through the theatre with the same battles replayed headless, and checks
 * what a watch leaves behind. Replay records a sim battle once per key and hands out fresh copies;
 * TheatreWorld.Open builds a game on the test's temp folder, Saved puts the replay on its shelf,
 * Watch starts it and the stepper draws the frames. States are compared as BattleHash numbers and
 * battle time as Theatre.Elapsed, in microseconds. BattleHash also reads static battle values that
 * worlds share, so the order of opening, stepping and hashing worlds matters.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.Theatre;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Sim.Tests.Theatre;

/// <summary>Saved replays watched in the game's own world, through the theatre, as the window steps it.</summary>
public sealed class TheatreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each fact and theory row, so the random name keeps one test
    /// from finding another's replays and records.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-theatre-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before anything is written leaves no folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Static, so a battle simulated for one test serves the others as well. It has no lock: xUnit
    /// does not run the tests of one class in parallel.
    /// </summary>
    private static readonly Dictionary<string, BattleReplay> Recorded = new();

    /// <summary>A sim battle's replay (frames of 20 ms): "level:seed", or "daily:seed".</summary>
    private static BattleReplay Replay(string which)
    {
        // Parsing the text again gives the caller a copy of its own, so a test may change it, as
        // Refusals does with Version and LevelHash, and leave the cached replay as it was.
        if (Recorded.TryGetValue(which, out var known)) return BattleReplay.Parse(known.ToFileText());
        // "3:2" runs level 3 with seed 2, and "daily:4" runs the daily battle with seed 4. The
        // finished replay comes back through the recorded callback.
        var parts = which.Split(':');
        int seed = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        BattleReplay? replay = null;
        if (parts[0] == "daily") ChallengeSim.RunDaily(new DateOnly(2027, 1, 2), seed, recorded: r => replay = r);
        else BattleSim.RunLevel(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), seed, recorded: r => replay = r);
        Recorded[which] = replay!;
        return BattleReplay.Parse(replay!.ToFileText());
    }

    private string Saved(TheatreWorld game, BattleReplay replay) => game.Shelf.Save(replay);

    /// <summary>The headless replay's end: its state without entity numbers, and its result line.</summary>
    private static ulong HeadlessEnd(BattleReplay replay)
    {
        // The prepare callback is the way to get hold of the world the replay runs in, which is
        // hashed once the run is over.
        World? world = null;
        ReplaySim.Run(replay, prepare: w => world = w);
        return TheatreWorld.BattleHash(world!);
    }

    [Theory]
    [InlineData("1:1")]
    [InlineData("3:2")]
    [InlineData("daily:4")]
    public void A_replay_watched_in_the_theatre_ends_where_the_headless_replay_ends(string which)
    {
        var replay = Replay(which);
        ulong expected = HeadlessEnd(replay);
        var game = TheatreWorld.Open(_folder);
        game.Watch(Saved(game, replay));
        var world = game.World;
        // The player clicks on the battle's cards and presses its keys all along: none of it reaches the battle.
        game.ToEnd(n =>
        {
            // ToEnd calls this before each step with n counted from 0. The card is looked up anew
            // each time because the battle is first built at the next drawn frame; while the card
            // or its box is missing, the tap is skipped.
            if (n % 40 == 7 && world.ActiveScene.Find("UnitCard1") is { } card && world.Ui.BoxOf(card) is UiBox box) world.Ui.Tap(box.Center);
            // Press and release fall on neighbouring frames (n = 3 and 4, then 58 and 59), so the
            // key is down for one step at a time.
            if (n % 55 == 3) world.Keyboard.Press(Key.D2);
            if (n % 55 == 4) world.Keyboard.Release(Key.D2);
            if (n % 61 == 5) world.Pad.Press(PadButton.X);
            if (n % 61 == 6) world.Pad.Release(PadButton.X);
        });

        // The time shows that the replay was neither cut short nor overrun; the hash shows that
        // the same battle came of it.
        Assert.Equal(replay.EndAt, game.Theatre.Elapsed);
        Assert.Equal(expected, TheatreWorld.BattleHash(world));
        // At its end the battle report stands, without a way to save the replay again.
        var report = world.FindComponent<BattleReportPanel>();
        Assert.NotNull(report);
        Assert.False(report.SaveButton!.ActiveSelf);
        // Thirty more drawn frames after the end must not move the battle's time.
        game.Stepper.Run(30);
        Assert.Equal(replay.EndAt, game.Theatre.Elapsed);
        // The result panel's own ways on belong to a battle played; the bar's Again and Back stand for them.
        var resultButtons = world.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(e => e.Name is "Repeat" or "Continue" && e.GetComponent<Button>() is not null).ToList();
        // Assert.All passes on an empty list, so the buttons must first be shown to exist.
        Assert.NotEmpty(resultButtons);
        Assert.All(resultButtons, b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void Ten_seconds_on_lands_ten_seconds_later_where_watching_straight_through_would_be()
    {
        var replay = Replay("1:1");
        var straight = TheatreWorld.Open(_folder);
        straight.Watch(Saved(straight, replay));
        var hashes = new Dictionary<long, ulong>();
        // Keeps the battle's hash at each time passed on the way, keyed by microseconds, so that a
        // jump's landing point can be looked up below.
        straight.ToEnd(_ => hashes[straight.Theatre.Elapsed] = TheatreWorld.BattleHash(straight.World));
        // The callback runs before a step and so misses the final state, which is hashed here.
        // This comes before the next world is opened, because opening one resets the class-wide
        // battle values.
        ulong end = TheatreWorld.BattleHash(straight.World);

        var game = TheatreWorld.Open(_folder);
        // Both worlds use the same folder, so the replay the first one saved is the file found on
        // this one's shelf.
        string path = game.Shelf.Folder + "/" + Path.GetFileName(Directory.GetFiles(game.Shelf.Folder)[0]);
        game.Watch(path);
        // Asked before the first frame: the battle starts and goes ten seconds on at once.
        game.Theatre.TogglePause();
        game.Theatre.JumpAhead();
        // The jump was asked for while paused, so this step lands on 10 s exactly, with no
        // ordinary frame added.
        game.Stepper.Run(1);
        Assert.Equal(10_000_000, game.Theatre.Elapsed);
        Assert.Equal(hashes[10_000_000], TheatreWorld.BattleHash(game.World));

        game.Theatre.TogglePause();
        game.Stepper.Run(137);
        // 10 s and 137 frames of 20 ms: 10,000,000 + 2,740,000.
        Assert.Equal(12_740_000, game.Theatre.Elapsed);
        game.Theatre.JumpAhead();
        game.Stepper.Run(1);
        Assert.Equal(22_760_000, game.Theatre.Elapsed); // 22.74 s, then one frame at 1×
        Assert.Equal(hashes[22_760_000], TheatreWorld.BattleHash(game.World));

        game.World.Keyboard.Press(Key.Right); // the key does the same
        game.Stepper.Run(1);
        // 22.76 s, the ten seconds of the jump, and the step's own frame of 20 ms.
        Assert.Equal(32_780_000, game.Theatre.Elapsed);
        game.ToEnd();
        Assert.Equal(end, TheatreWorld.BattleHash(game.World));
    }

    [Fact]
    public void At_eight_times_the_battle_is_where_it_is_at_one_after_the_same_game_time()
    {
        var replay = Replay("3:2");
        var slow = TheatreWorld.Open(_folder);
        slow.Watch(Saved(slow, replay));
        slow.Stepper.Run(1);
        // With the step above these are 960 steps of one 20 ms frame each, which makes 19.2 s.
        for (int i = 1; i < 960; i++) slow.Stepper.Run(1);

        var fast = TheatreWorld.Open(_folder);
        fast.Watch(Saved(fast, replay));
        fast.Theatre.SetSpeed(8);
        // 120 steps at speed 8 are 960 battle frames too, so both worlds must stand at 19,200,000.
        for (int i = 0; i < 120; i++) fast.Stepper.Run(1);

        Assert.Equal(19_200_000, slow.Theatre.Elapsed);
        Assert.Equal(slow.Theatre.Elapsed, fast.Theatre.Elapsed);
        Assert.Equal(TheatreWorld.BattleHash(slow.World), TheatreWorld.BattleHash(fast.World));
    }

    [Fact]
    public void The_bar_answers_while_the_battle_is_held_and_the_battle_stands_still()
    {
        var game = TheatreWorld.Open(_folder);
        game.Watch(Saved(game, Replay("1:1")));
        game.Stepper.Run(50);
        var world = game.World;
        // The bar is found in KeptScene, not in the battle's active scene. A missing control or
        // box throws here and so fails the test.
        void Press(string name) => world.Ui.Tap(world.Ui.BoxOf(world.KeptScene.Find(name)!)!.Value.Center);

        Press("TheatrePlay");
        game.Stepper.Run(1);
        Assert.True(game.Theatre.Paused);
        // Read after the step that took the press, so this is the time at which the battle is
        // held.
        long held = game.Theatre.Elapsed;
        ulong still = TheatreWorld.BattleHash(world);
        game.Stepper.Run(200);
        Assert.Equal(held, game.Theatre.Elapsed);
        Assert.Equal(still, TheatreWorld.BattleHash(world));

        Press("TheatreSpeed3");
        Press("TheatrePlay");
        game.Stepper.Run(1); // a held frame takes the presses
        Assert.False(game.Theatre.Paused);
        Assert.Equal(3, game.Theatre.Speed);
        game.Stepper.Run(10);
        // The step that took the presses moved nothing; the ten after it at speed 3 make 30 battle
        // frames, 600,000 microseconds.
        Assert.Equal(held + 30 * replay20ms, game.Theatre.Elapsed);

        world.Keyboard.Press(Key.Tab);
        game.Stepper.Run(1);
        // Tab moves the speed on from 3 to 8.
        Assert.Equal(8, game.Theatre.Speed);
        world.Keyboard.Press(Key.Space);
        game.Stepper.Run(1);
        Assert.True(game.Theatre.Paused);
        world.Pad.Press(PadButton.Start); // and the controller's Start plays again
        game.Stepper.Run(1);
        Assert.False(game.Theatre.Paused);
    }

    /// <summary>
    /// One frame of the recorded battles in microseconds, the unit of Elapsed.
    /// </summary>
    private const long replay20ms = 20_000;

    [Theory]
    [InlineData("1:1", true)]
    [InlineData("daily:4", false)]
    public void Watching_leaves_the_players_progress_records_boards_and_analytics_as_they_were(string which, bool byKey)
    {
        var replay = Replay(which);
        var game = TheatreWorld.Open(_folder);
        string path = Saved(game, replay);
        // Taken after the replay is saved, because the progress text also lists the shelf's files.
        string before = game.Progress();
        long clock = game.World.Clock.FrameMicros;
        var random = game.World.Random.State;
        Assert.NotNull(replay.Result);

        game.Watch(path);
        game.ToEnd();
        if (byKey) game.World.Keyboard.Press(Key.Escape);
        else
        {
            game.World.Ui.Tap(game.World.Ui.BoxOf(game.World.KeptScene.Find("TheatreBack")!)!.Value.Center);
            game.Stepper.Run(1); // held at the end: the press is taken, the way back comes with the next drawn frame
        }
        game.Stepper.Run(1);

        Assert.Equal(ReplaysScene.Name, game.World.Scenes.ActiveSceneName);
        Assert.False(game.Theatre.IsWatching);
        Assert.Null(game.World.Services.Get<IFrameDriver>());
        Assert.Null(game.World.KeptScene.Find("TheatreBar"));
        // Flushed before comparing, so that a write still pending in the world would show up in
        // the store's text.
        game.World.FlushPrefs();
        Assert.Equal(before, game.Progress());
        // Equal text alone would not show that the world is back on the player's own store object.
        Assert.Same(game.Store, game.World.Prefs);
        Assert.Equal(random, game.World.Random.State);
        // The clock goes on from where the player left it: one frame of the screen come back to.
        Assert.Equal(clock + FrameStepper.SixtiethMicros, game.World.Clock.FrameMicros);
    }

    [Fact]
    public void A_run_on_the_boards_is_watched_in_the_theatre_and_back_on_the_level_map()
    {
        BattleReplay? run = null;
        var result = ChallengeSim.RunEndless(2, maxSeconds: 90, recorded: r => run = r);
        var game = TheatreWorld.Open(_folder);
        var board = game.World.Services.Get<RunBoard>()!;
        board.Keep(BattleReplay.Parse(run!.ToFileText()), won: false, result.Seconds, 3, at: 1);
        // Taken after Keep, because the boards file is part of the progress text.
        string before = game.Progress();
        game.World.Scenes.LoadNow(GameScenes.LevelMap);
        game.Stepper.Run(3);
        var boards = game.World.FindComponent<BoardsPanel>()!;
        boards.Open();
        boards.Show(endless: true);
        boards.Watch(0);
        Assert.Equal("", boards.Status.Text);
        Assert.True(game.Theatre.IsWatching);
        game.Theatre.SetSpeed(8);
        game.ToEnd();
        Assert.Equal(ModeScenes.Endless, game.World.Scenes.ActiveSceneName);

        // The watch was started from the level map, so Escape leads back there and not to the
        // Replays screen.
        game.World.Keyboard.Press(Key.Escape);
        game.Stepper.Run(1);
        Assert.Equal(GameScenes.LevelMap, game.World.Scenes.ActiveSceneName);
        game.World.FlushPrefs();
        Assert.Equal(before, game.Progress());
    }

    /// <summary>
    /// Each row gives a name, a way to spoil the replay and the words expected in the refusal.
    /// Version and LevelHash are changed before the text is written, so those files are refused for
    /// what they say; the seed is changed in the finished text, which is refused as damaged.
    /// </summary>
    public static TheoryData<string, Func<BattleReplay, string>, string> Refusals => new()
    {
        { "another version", r => { r.Version = "0.0.1-old"; return r.ToFileText(); }, "by Lanekeep 0.0.1-old" },
        { "a damaged file", r => r.ToFileText().Replace("\"seed\":1", "\"seed\":2", StringComparison.Ordinal), "is damaged" },
        { "a changed level", r => { r.LevelHash = "0123456789abcdef"; return r.ToFileText(); }, "Level 1 has changed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_watched_is_refused_with_its_reason_on_press(string what, Func<BattleReplay, string> spoil, string reason)
    {
        var game = TheatreWorld.Open(_folder);
        Directory.CreateDirectory(game.Shelf.Folder);
        string path = Path.Combine(game.Shelf.Folder, "level1-001" + BattleReplay.Extension);
        // Written straight into the folder instead of through the shelf, because the damaged text
        // is not one that a replay would write itself.
        File.WriteAllText(path, spoil(Replay("1:1")));
        string before = game.Progress();

        // Watch returns null when it accepts a replay; the fallback text then makes the failure
        // readable.
        Assert.Contains(reason, ReplayTheatre.Watch(game.World, path, ReplaysScene.Name) ?? "(watched)");
        // The list says so too, on the press of its row.
        game.World.Scenes.LoadNow(ReplaysScene.Name);
        var list = game.World.FindComponent<ReplayListPanel>()!;
        Assert.False(list.Entries.Single().CanWatch, what);
        list.Press(0);
        game.Stepper.Run(5);
        Assert.Contains(reason, list.Status.Text);

        Assert.False(game.Theatre.IsWatching);
        Assert.Null(game.World.Services.Get<IFrameDriver>());
        Assert.Equal(ReplaysScene.Name, game.World.Scenes.ActiveSceneName);
        // The text holds the shelf's file names as well, so a refused replay must also stay in its
        // folder under its name.
        Assert.Equal(before, game.Progress());
    }
}
