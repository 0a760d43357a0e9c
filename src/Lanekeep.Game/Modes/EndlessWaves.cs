using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;

namespace Lanekeep.Game.Modes;

/// <summary>
/// The endless run's enemy: beside the side's wave spawner (whose own five lists are empty), it
/// sends wave after wave until the player's tower falls. Wave n (from 1) brings min(40, 3 + n)
/// enemies, max(0.8, 2.4 − 0.1·(n − 1)) s apart, and 4 s of quiet after it; its enemies have
/// 1 + 0.1·(n − 1) times their attack and health; every fifth wave ends with a boss. The enemies
/// come from a pool that widens as the waves go on. Pauses and the battle's end act as on the
/// spawner it stands beside. The enemy's keep cannot fall: a blow that would bring it down finds it
/// whole again, so the run ends only with the player's tower.
/// </summary>
public sealed class EndlessWaves : Component
{
    public const float OpeningSeconds = 7f, QuietSeconds = 4f;

    /// <summary>Enemy templates by name (the catalogue's).</summary>
    public IReadOnlyDictionary<string, Entity> Enemies = new Dictionary<string, Entity>();

    /// <summary>The enemy's tower, kept standing.</summary>
    public UIHPBarTower? Keep;

    /// <summary>The wave being released (0 before the first).</summary>
    public int Wave { get; private set; }

    /// <summary>Waves wholly released, their quiet passed, with the tower still standing.</summary>
    public int WavesHeld { get; private set; }

    public bool Over { get; private set; }

    private static readonly string[][] Pools =
    [
        ["EvilRaider", "EvilArcher"],
        ["EvilRaider", "EvilArcher", "EvilGrunt", "EvilGunner", "EvilShaman"],
        ["EvilRaider", "EvilArcher", "EvilGrunt", "EvilGunner", "EvilShaman", "EvilKnight", "EvilBerserker"],
        ["EvilGrunt", "EvilGunner", "EvilShaman", "EvilKnight", "EvilBerserker", "EvilWarlord", "EvilRaiderBand"],
    ];

    private static readonly string[] Bosses = ["EvilChieftain", "EvilPaladin", "EvilIronLord", "EvilOverlord"];

    public static int CountOf(int wave) => Math.Min(40, 3 + wave);
    public static float IntervalOf(int wave) => MathF.Max(0.8f, 2.4f - 0.1f * (wave - 1));
    public static float StrengthOf(int wave) => 1f + 0.1f * (wave - 1);

    private AIEvilSpawner? _spawner;

    protected override void OnActivated()
    {
        _spawner = GetComponent<AIEvilSpawner>();
        EventList.LoseEvent.Add(this, End);
        EventList.WinEvent.Add(this, End);
        // Heard before the tower's own health hears it: this side wakes before the tower's view.
        EventList.EvilTowerHPBar.Add(this, KeepStanding);
        StartRoutine(Waves());
    }

    private void KeepStanding(int damage)
    {
        if (Keep is { } keep && keep.HP - damage <= 0) keep.HP = (int)keep.MaxHP + damage;
    }

    private void End() => Over = true;

    private bool Paused => _spawner?.isPauseGame ?? false;

    private IEnumerator Seconds(float seconds)
    {
        // Waits in tenths, as the wave spawner does, so a pause holds the waves.
        int ticks = AIEvilSpawner.TickCount(seconds);
        for (int i = 0; i < ticks; i++)
        {
            do yield return Wait.Seconds(0.1);
            while (Paused);
        }
    }

    private IEnumerator Waves()
    {
        yield return Seconds(OpeningSeconds);
        while (!Over)
        {
            Wave++;
            var pool = Pools[Math.Min(Pools.Length - 1, (Wave - 1) / 3)];
            int count = CountOf(Wave);
            for (int i = 0; i < count && !Over; i++)
            {
                bool boss = Wave % 5 == 0 && i == count - 1;
                string name = boss ? Bosses[(Wave / 5 - 1) % Bosses.Length] : pool[World.Random.Range(0, pool.Length)];
                Release(name);
                yield return Seconds(IntervalOf(Wave));
            }
            yield return Seconds(QuietSeconds);
            if (!Over) WavesHeld = Wave;
        }
    }

    private void Release(string name)
    {
        if (!Enemies.TryGetValue(name, out var template) || _spawner is null) return;
        var copy = Copy(template, Entity);
        _spawner.MobParams(copy);
        if (copy.GetComponent<CreateMob>() is { } mob)
        {
            float k = StrengthOf(Wave);
            mob._attack *= k;
            mob._health *= k;
        }
    }
}
