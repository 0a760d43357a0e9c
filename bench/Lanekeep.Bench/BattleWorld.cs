using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Sim;

namespace Lanekeep.Bench;

/// <summary>
/// Headless battles for the benchmarks, stepped by whole 20 ms frames with a 20 ms fixed step as the
/// simulation does. The sandbox battle (no waves) is filled with units that cannot die and towers that
/// cannot fall, so a busy battle or a siege stays the same however long it is stepped.
/// </summary>
public sealed class BattleWorld
{
    public const double FrameSeconds = 0.02;
    private const float Unbreakable = 1e9f;

    private BattleWorld(HeadlessHost host, BattleHandles parts)
    {
        Host = host;
        Parts = parts;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public BattleHandles Parts { get; }

    public static World NewWorld(int seed)
    {
        BattleState.ResetClassWide();
        var world = new World(new MemoryPreferenceStore(), new DebugLog(capture: false), seed: seed);
        world.Services.Set<IAnalytics>(new LocalAnalytics());
        return world;
    }

    /// <summary>The sandbox battle with <paramref name="players"/> player units and <paramref name="enemies"/> enemies fielded, then stepped until they are engaged.</summary>
    public static BattleWorld Sandbox(int players, int enemies, double settleSeconds = 60, int seed = 1)
    {
        var host = new HeadlessHost(NewWorld(seed), FrameSeconds, FrameSeconds);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(GameScenes.Sandbox);
        var controls = host.World.FindComponent<SandboxControls>()!;
        var battle = new BattleWorld(host, controls.Parts);
        host.RunFrames(1);
        foreach (var tower in new[] { battle.Parts.PlayerTower, battle.Parts.EnemyTower })
        {
            tower.HP = int.MaxValue / 2;
            tower.MaxHP = tower.HP;
        }
        // Fielded a few at a time, as a player would, so they spread along the lane.
        int fieldedPlayers = 0, fieldedEnemies = 0;
        while (fieldedPlayers < players || fieldedEnemies < enemies)
        {
            for (int i = 0; i < 4 && fieldedPlayers < players; i++, fieldedPlayers++) controls.Parts.PlayerSpawner.SpawnPlayer(fieldedPlayers % 4);
            for (int i = 0; i < 4 && fieldedEnemies < enemies; i++, fieldedEnemies++)
                controls.FieldEnemy(SandboxScene.EnemyKeys[fieldedEnemies % SandboxScene.EnemyKeys.Length]);
            MakeUnitsUnbreakable(battle);
            host.Advance(0.5);
        }
        host.Advance(settleSeconds);
        return battle;
    }

    private static void MakeUnitsUnbreakable(BattleWorld battle)
    {
        foreach (var side in new[] { battle.Parts.PlayerSpawner.Entity, battle.Parts.Waves.Entity })
            foreach (var child in side.Children)
                if (child.GetComponent<CreateMob>() is { } mob && mob._health < Unbreakable)
                {
                    mob._health = Unbreakable;
                    if (child.GetComponent<MobVisualEffects>() is { } overlay) overlay._startMobHP = Unbreakable;
                }
    }

    public void Step() => World.Step(Host.FrameMicros);

    /// <summary>Every playable level, the training battle (0) first.</summary>
    public static int[] LevelNumbers()
    {
        var content = GameScenes.Register(NewWorld(1));
        return content.Levels.Keys.Order().ToArray();
    }

    /// <summary>A level played by the auto-player as the simulation plays it; the steps are driven by the caller.</summary>
    public sealed class Level
    {
        public Level(int level, int seed = 1, SimStrategy strategy = SimStrategy.Cheapest)
        {
            Host = new HeadlessHost(NewWorld(seed), FrameSeconds, FrameSeconds);
            GameScenes.Register(Host.World);
            // As the simulation plays it: the four slot units bought.
            BattleSim.BuySlotUnits(Host.World);
            Host.World.Scenes.LoadNow(level == 0 ? GameScenes.Training : GameScenes.LevelScene(level));
            Player = new AutoPlayer(Host.World, strategy, seed);
            EventList.WinEvent.Add(null, () => Decided = true);
            EventList.LoseEvent.Add(null, () => Decided = true);
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }
        public AutoPlayer Player { get; }
        public bool Decided { get; private set; }
        public double Time => Host.Time;
    }
}
