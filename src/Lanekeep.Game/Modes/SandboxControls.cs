/*
 * Fields units in the sandbox battle from the keyboard and, with AutoSchedule on, from a
 * timetable. The timetable runs in the fixed step and stops once a win or lose event sets
 * _decided, while the keys are read each frame whatever its state. Both ways field enemies through
 * FieldEnemy.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Modes;

/// <summary>Keyboard control of the sandbox battle.</summary>
public sealed class SandboxControls : Component
{
    public BattleHandles Parts = null!;
    public Content.Units.GameCatalogue Catalogue = null!;

    /// <summary>Field both sides on a fixed schedule: the player's slots in turn every 2.5 s, an enemy every 3 s, stronger as time goes on.</summary>
    public bool AutoSchedule;

    /// <summary>
    /// Due times count seconds from _start, which stays at -1 until the first frame and so holds
    /// the schedule back.
    /// </summary>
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
        // Slots run 0, 1, 2, 3, 0. The due time moves on from its old value, not from t, so one
        // late step does not shift the later ones.
        if (t >= _nextPlayer) { Parts.PlayerSpawner.SpawnPlayer(_playerCount++ % 4); _nextPlayer += 2.5; }
        if (t >= _nextEnemy)
        {
            // The tier rises by one every 25 s up to the last key: at t = 60 it is 2, so enemies
            // rotate through the first three keys.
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
