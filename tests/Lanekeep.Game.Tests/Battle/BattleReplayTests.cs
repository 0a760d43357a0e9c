using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tests.Battle;

/// <summary>A battle is a function of its seed and its input: the state hash after every fixed step shows it.</summary>
public class BattleReplayTests
{
    private sealed record Run(List<ulong> Hashes, int UnitsFielded);

    /// <summary>Level 1 with the first unit card pressed at the given times, for <paramref name="seconds"/> of game time.</summary>
    private static Run Play(int seed, double[] presses, double seconds = 30)
    {
        BattleState.ResetClassWide();
        var world = new World(seed: seed);
        Fixtures.BattleFixture.OwnSlotUnits(world.Prefs);
        var host = new HeadlessHost(world);
        var content = GameContent.Load(world.Log, LevelLoader.LevelsFolder);
        BattleHandles parts = null!;
        world.Scenes.Register("Battle", s => parts = BattleScene.Build(s, content.RequireLevel(1), content.Catalogue));
        world.Scenes.LoadNow("Battle");
        var hashes = WorldStateHash.RecordEachFixedStep(world);

        foreach (double at in presses)
        {
            host.Advance(at - world.Time);
            world.Ui.Tap(world.Ui.BoxOf(parts.UnitCards[0].Entity)!.Value.Center);
        }
        // Counted a moment after the last press: by the end the waves may have cut them all down.
        host.Advance(0.1);
        int fielded = parts.PlayerSpawner.Entity.Children.Count(c => c.Tag == BattleTags.Player);
        host.Advance(seconds - world.Time);
        return new Run(hashes, fielded);
    }

    [Fact]
    public void The_hash_sees_the_class_wide_values_a_battle_plays_by()
    {
        BattleState.ResetClassWide();
        var world = new World(seed: 7);
        GameScenes.Register(world);
        ulong start = WorldStateHash.Of(world);
        var changes = new (string What, Action Change)[]
        {
            ("tower level", () => CreateMob._playerLevel = 2),
            ("enemy hit bonus", () => CreateMob._evilLevel = 1),
            ("bomb switch", () => CreateMob.isBomb = false),
            ("defence zone's hit clock", () => TowerAttacs.timerPeriod = 0.5f),
            ("defence zone's running clock", () => TowerAttacs.globalTimer = 4.5f),
            ("strike's target", () => TestTowerAttack.EvilPosition = new Entity("enemy")),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(start != WorldStateHash.Of(world), $"the hash misses the {what}");
            BattleState.ResetClassWide();
            Assert.Equal(start, WorldStateHash.Of(world));
        }
    }

    // The first card (3 coins) cools down for 3 s at the start; the battle opens with 9 coins.
    private static readonly double[] Presses = { 4.0, 8.0, 12.5 };

    [Fact]
    public void The_same_seed_and_the_same_presses_give_the_same_hash_after_every_fixed_step()
    {
        var first = Play(seed: 7, Presses);
        var second = Play(seed: 7, Presses);

        Assert.True(first.UnitsFielded > 0, "the presses fielded units");
        Assert.Equal(1500, first.Hashes.Count);
        Assert.True(first.Hashes.Distinct().Count() > 1000, "the hash follows the battle");
        Assert.Equal(first.Hashes, second.Hashes);
    }

    [Fact]
    public void A_press_a_second_later_parts_the_streams_from_that_step_on()
    {
        var first = Play(seed: 7, Presses);
        var later = Play(seed: 7, new[] { 5.0, 8.0, 12.5 });

        int parted = first.Hashes.Zip(later.Hashes).TakeWhile(p => p.First == p.Second).Count();
        // Hash k is taken after the fixed step at (k + 1) × 0.02 s. The tap at 4.00 s is handled in the
        // input phase of the frame at 4.02 s, after that frame's fixed step: the first unit of one run
        // and not the other shows from the fixed step at 4.04 s on, hash 201.
        Assert.Equal(201, parted);
        Assert.NotEqual(first.Hashes[^1], later.Hashes[^1]);
    }

    [Fact]
    public void Another_seed_gives_another_stream()
    {
        var first = Play(seed: 7, Presses);
        var other = Play(seed: 8, Presses);

        Assert.NotEqual(first.Hashes, other.Hashes);
    }
}
