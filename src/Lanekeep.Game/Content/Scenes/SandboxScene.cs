using System.Numerics;
using Lanekeep.Engine;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Content.Data;
using static Lanekeep.Game.Content.Scenes.UiBuild;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// A battle with no waves, for watching the battle at work: keys field units on either side.
/// 1–4 field the player's slots, 5–9 field enemies (raider, grunt, archer, knight, warlord),
/// S strikes, B bombs, H heals, L raises the tower level, P pauses.
/// </summary>
public static class SandboxScene
{
    public static readonly string[] EnemyKeys = { "EvilRaider", "EvilGrunt", "EvilArcher", "EvilKnight", "EvilWarlord" };

    public static LevelData Level { get; } = new(
        "sandbox", 0, "Sandbox", 600, 600, 3, 1f, "meadow",
        Enumerable.Range(0, LevelData.WaveCount).Select(_ => new WaveData(0, Array.Empty<string>())).ToList());

    /// <param name="demo">when true the sandbox fields both sides by itself on a fixed schedule</param>
    public static BattleParts Build(Scene scene, GameContent content, bool demo = false)
    {
        var parts = BattleScene.Build(scene, Level, content.Catalogue, keys: false);
        var controls = scene.Add(new Entity("SandboxControls"));
        controls.AddComponent(new SandboxControls { Parts = parts, Catalogue = content.Catalogue, AutoSchedule = demo });
        Text(parts.Hud, "Help", "1–4 your units · 5–9 enemies · S strike · B bomb · H heal · L level · P pause",
            new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(1000, 30), 20, Cream);
        return parts;
    }
}

/// <summary>Keyboard control of the sandbox battle.</summary>
public sealed class SandboxControls : Component
{
    public BattleParts Parts = null!;
    public Units.GameCatalogue Catalogue = null!;

    /// <summary>Field both sides on a fixed schedule: the player's slots in turn every 2.5 s, an enemy every 3 s, stronger as time goes on.</summary>
    public bool AutoSchedule;

    private double _nextPlayer = 0.5, _nextEnemy = 1.0, _start = -1;
    private int _playerCount, _enemyCount;
    private bool _decided;

    protected override void OnFirstFrame()
    {
        _start = World.Time;
        EventList.WinEvent.Add(this, () => _decided = true);
        EventList.LoseEvent.Add(this, () => _decided = true);
    }

    protected override void OnFixedStep()
    {
        if (!AutoSchedule || _decided || _start < 0) return;
        double t = World.Time - _start;
        if (t >= _nextPlayer) { Parts.PlayerSpawner.SpawnPlayer(_playerCount++ % 4); _nextPlayer += 2.5; }
        if (t >= _nextEnemy)
        {
            int tier = Math.Min(SandboxScene.EnemyKeys.Length - 1, (int)(t / 25));
            FieldEnemy(SandboxScene.EnemyKeys[_enemyCount++ % (tier + 1)]);
            _nextEnemy += 3;
        }
    }

    protected override void OnFrameStep()
    {
        var k = World.Keyboard;
        for (int i = 0; i < 4; i++)
            if (k.WentDown(Key.D1 + i)) Parts.PlayerSpawner.SpawnPlayer(i);
        for (int i = 0; i < SandboxScene.EnemyKeys.Length; i++)
            if (k.WentDown(Key.D5 + i)) FieldEnemy(SandboxScene.EnemyKeys[i]);
        if (k.WentDown(Key.S)) Parts.PlayerSpawner.SpawnTowerAttack(0);
        if (k.WentDown(Key.B)) Parts.PlayerSpawner.SpawnTowerAttack(1);
        if (k.WentDown(Key.H)) Parts.PlayerSpawner.SpawnTowerAttack(2);
        if (k.WentDown(Key.L) && CreateMob._playerLevel < 3) Parts.TowerCards["levelup"].Entity.GetComponent<PlayerLevelUp>()?.PlayerLevelUpdate();
        if (k.WentDown(Key.P) || World.Pad.WentDown(PadButton.Start)) EventList.PauseGame.Raise();
    }

    /// <summary>Fields one enemy the way the waves do.</summary>
    public Entity FieldEnemy(string name)
    {
        var waves = Parts.Waves;
        var copy = Copy(Catalogue.Enemy(name), waves.Entity);
        waves.MobParams(copy);
        return copy;
    }
}
