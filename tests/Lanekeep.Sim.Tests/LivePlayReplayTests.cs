/*
 * Plays level 1 by keys or controller, with clicks, pauses and a menu first, and checks that the
 * recorded replay ends in the same state. The live world is stepped frame by frame while the
 * scene's recorder takes down the inputs. The recording then goes through its file text and is
 * replayed in a world of its own. Of reduces each world to an Outcome, and the two must be equal.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Sim.Tests;

/// <summary>A battle played as in the window: sixtieth-second frames, keys and clicks, a menu before it.</summary>
public class LivePlayReplayTests
{
    /// <summary>
    /// A record compares by value, so one assertion covers every field.
    /// </summary>
    private sealed record Outcome(int PlayerTower, int EnemyTower, int Fielded, int CoinsSpent, int Coins, bool Won, string Places);

    private static Outcome Of(World world)
    {
        var report = world.FindComponent<BattleReport>()!;
        var towers = world.FindComponents<UIHPBarTower>().ToList();
        return new Outcome(
            towers.First(t => t.tower == UIHPBarTower.Tower.Player).HP, towers.First(t => t.tower == UIHPBarTower.Tower.Evil).HP,
            report.ByUnit.Values.Sum(t => t.Fielded), report.CoinsSpent, world.Prefs.GetInt("Coins"), report.Won,
            // Where every unit stands: an enemy's place has a random jitter, so a different draw shows here.
            string.Join(";", world.FindComponents<CreateMob>().Select(m => $"{m.Entity.Name}:{m.Position.X:F3},{m.Position.Y:F3}")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_played_with_keys_and_clicks_replays_to_the_same_end(bool controller)
    {
        BattleState.ResetClassWide();
        var world = new World(new MemoryPreferenceStore(), new DebugLog(capture: false), seed: 9);
        world.Services.Set<IAnalytics>(new LocalAnalytics(world.Log));
        GameScenes.Register(world);
        var stepper = new FrameStepper(world);
        world.Prefs.SetInt("Slot2", 12);
        foreach (int unit in new[] { 1, 12, 3, 4 }) world.Prefs.SetFloat(PreferenceKeys.UnitLevel(unit)!, 1);
        world.Prefs.SetInt("Level complete-1", 7); // past the tutorial: the menu sends no one into it
        world.Scenes.LoadNow(GameScenes.MainMenu);
        // At 16,666 µs a frame, 37 frames come to 616,642 µs, which is no multiple of a 0.02 s
        // step. The frame clock and the fixed clock therefore differ when the battle starts, and
        // the replay has to carry both.
        stepper.Run(37); // the battle then starts between two fixed steps
        // These draws move the random sequence on, so the battle does not begin where a fresh
        // world with seed 9 would.
        for (int i = 0; i < 5; i++) world.Random.Range(0, 100);
        world.Scenes.Load(GameScenes.LevelScene(1));
        stepper.Run(1);

        var keys = new[] { Key.D1, Key.D2, Key.D1, Key.D3, Key.D5, Key.D4, Key.L, Key.D1, Key.D2, Key.D6 };
        var recorder = world.FindComponent<ReplayRecorder>()!;
        // 4,200 frames, or 70 s at sixty a second.
        for (int frame = 0; frame < 60 * 70; frame++)
        {
            // A key every 45 frames, going round the ten in turn: frame 450 gives index 10, which
            // wraps to the first.
            if (frame % 45 == 0) Press(world, keys[frame / 45 % keys.Length], controller);
            if (frame == 600 || frame == 700) Press(world, Key.Escape, controller); // a pause of 100 frames
            if (frame == 900) Press(world, Key.Tab, controller);
            // Every 97 frames the first card is tapped as well, if it has a box on the screen. 45
            // and 97 share no factor, so after frame 0 taps and keys do not fall on the same frame
            // within the loop.
            if (frame % 97 == 0 && world.Ui.BoxOf(world.ActiveScene.Find("UnitCard1")!) is UiBox box) world.Ui.Tap(box.Center);
            stepper.Run(1);
            world.Keyboard.Release(Key.D1);
        }
        var live = Of(world);
        var replay = BattleReplay.Parse(recorder.Take(untilNow: true).ToFileText());
        Assert.Equal(16_666, replay.FrameMicros);
        Assert.NotEqual(replay.StartFrameMicros, replay.StartFixedMicros);
        Assert.Contains(replay.Inputs, i => i.Control == "PauseButton");
        Assert.Contains(replay.Inputs, i => i.Control == "Resume");

        World? played = null;
        ReplaySim.Run(replay, prepare: w => played = w);

        // Two battles in which nothing was fielded could match without proving anything about the
        // inputs.
        Assert.True(live.Fielded > 5, "the keys should have fielded units");
        Assert.Equal(live, Of(played!));
    }

    /// <summary>The key, or the controller's button for the key's action.</summary>
    private static void Press(World world, Key key, bool controller)
    {
        if (controller)
        {
            // Each key used must be bound to an action, since a key without one would throw here.
            var button = PadBindings.Of(new BattleKeyBindings().ActionOf(key)!.Value);
            world.Pad.Press(button);
            world.Pad.Release(button);
            return;
        }
        world.Keyboard.Press(key);
        world.Keyboard.Release(key);
    }
}
