using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.BattleFlow;

/// <summary>
/// The enemy's end of the lane: after an opening delay (7 s, 1 s in the tutorial) it releases five
/// waves, one unit at a time with each wave's interval, freezing with the pause toggle; once the
/// battle has ended every new enemy is destroyed as soon as it is made.
/// </summary>
public class AIEvilSpawner : Component
{
    public bool IsTeacherLevel;
    public List<Entity> _evilMobsWave1 = new();
    public List<Entity> _evilMobsWave2 = new();
    public List<Entity> _evilMobsWave3 = new();
    public List<Entity> _evilMobsWave4 = new();
    public List<Entity> _evilMobsWave5 = new();
    public float _spawnTimeSecWave1;
    public float _spawnTimeSecWave2;
    public float _spawnTimeSecWave3;
    public float _spawnTimeSecWave4;
    public float _spawnTimeSecWave5;
    public bool isStartGame = true;
    public bool isPauseGame;

    /// <summary>Ticks of 0.1 s the waves have waited through so far: how far along their schedule they are.</summary>
    public int TicksDone { get; private set; }

    protected override async void OnActivated()
    {
        var world = World;
        StartRoutine(WaveSpawner());
        EventList.LoseEvent.Add(this, StopGame);
        EventList.WinEvent.Add(this, StopGame);
        if (IsTeacherLevel)
        {
            await world.Tasks.Delay(10);
            EventList.PauseGame.RemoveAll();
        }
        EventList.PauseGame.Add(this, PauseGame);
    }

    public void PauseGame()
    {
        isPauseGame = !isPauseGame;
        Log(isPauseGame ? "True" : "False");
    }

    public void StopGame() => isStartGame = false;

    /// <summary>Readies a freshly made enemy: tutorial flag, tag, place, jitter, facing, and removal after the battle.</summary>
    public void MobParams(Entity mob)
    {
        if (IsTeacherLevel && mob.GetComponent<CreateMob>() is { } m) m.isTeacherLevel = true;
        mob.Tag = BattleTags.Evil;
        if (Entity.ChildCount > 0) mob.Position = Entity.GetChild(0).Position;
        int k = World.Random.Range(-2, 2);
        var p = mob.Position;
        mob.Position = new Vector3(p.X, p.Y + k / 10f, p.Z - k / 10f);
        mob.RotateWorld(new Vector3(0, 180, 0));
        if (!isStartGame) Destroy(mob);
    }

    public IEnumerator WaveSpawner()
    {
        yield return TimePauseGame(IsTeacherLevel ? 10 : 70);
        var waves = new[] { _evilMobsWave1, _evilMobsWave2, _evilMobsWave3, _evilMobsWave4, _evilMobsWave5 };
        var times = new[] { _spawnTimeSecWave1, _spawnTimeSecWave2, _spawnTimeSecWave3, _spawnTimeSecWave4, _spawnTimeSecWave5 };
        for (int w = 0; w < waves.Length; w++)
        {
            int ticks = TickCount(times[w]);
            foreach (var template in waves[w].ToArray())
            {
                while (isPauseGame) yield return Wait.Seconds(0.2);
                if (template is null || !template.Exists)
                {
                    Log($"Wave {w + 1} lists an empty entry; skipped.");
                    continue;
                }
                var copy = Copy(template, Entity);
                MobParams(copy);
                yield return TimePauseGame(ticks);
            }
        }
    }

    /// <summary>The ticks of 0.1 s in a wave's interval: the integers k ≥ 0 with k &lt; 10 × seconds, in single precision.</summary>
    public static int TickCount(float seconds)
    {
        float limit = 10f * seconds;
        if (!(limit > 0)) return 0;
        // Counted by ceiling rather than one by one, so a huge interval cannot stall the frame.
        return limit >= int.MaxValue ? int.MaxValue : (int)MathF.Ceiling(limit);
    }

    /// <summary>
    /// A pausable wait of <paramref name="timerMiliSecond"/> ticks of 0.1 s: a tick that starts paused lasts
    /// only until the pause ends; a pause that begins mid-tick is noticed at the next tick.
    /// </summary>
    public IEnumerator TimePauseGame(int timerMiliSecond)
    {
        for (int i = 0; i < timerMiliSecond; i++)
        {
            if (!isPauseGame)
            {
                yield return Wait.Seconds(0.1);
            }
            else
            {
                do yield return Wait.Seconds(0.1);
                while (isPauseGame);
            }
            TicksDone++;
        }
    }
}
