using BenchmarkDotNet.Attributes;

namespace Lanekeep.Bench;

/// <summary>
/// One 20 ms frame of a headless battle (fixed step, routines, contacts, tweens; no drawing):
/// "Busy" has 40 units a side locked in fights, "Siege" 40 player units striking the enemy tower,
/// "Empty" the battle scene with nobody on the lane.
/// </summary>
[MemoryDiagnoser]
public class BattleBench
{
    private BattleWorld _battle = null!;

    [Params("Busy", "Siege", "Crowd", "Empty")]
    public string Battle = "Busy";

    [GlobalSetup]
    public void Setup() => _battle = Make(Battle);

    public static BattleWorld Make(string battle) => battle switch
    {
        "Busy" => BattleWorld.Sandbox(players: 40, enemies: 40),
        "Siege" => BattleWorld.Sandbox(players: 40, enemies: 0),
        // A lane where neither side breaks through and the player's side piles up, as in a long stalemate.
        "Crowd" => BattleWorld.Sandbox(players: 260, enemies: 40),
        "Empty" => BattleWorld.Sandbox(players: 0, enemies: 0),
        _ => throw new ArgumentException($"No battle '{battle}'."),
    };

    [Benchmark]
    public long Step()
    {
        _battle.Step();
        return _battle.World.FrameCount;
    }
}

/// <summary>A whole level played by the auto-player, from the first frame to 1.5 s after the result (at most 600 game seconds); the scene is built outside the timing.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelBench
{
    private BattleWorld.Level _level = null!;

    [ParamsSource(nameof(Levels))]
    public int Level;

    public static IEnumerable<int> Levels() => BattleWorld.LevelNumbers();

    [IterationSetup]
    public void Setup() => _level = new BattleWorld.Level(Level);

    [Benchmark]
    public double Play() => LevelRun.Play(_level, static (level, frames) => level.Host.RunFrames(frames));
}

public static class LevelRun
{
    public const double MaxSeconds = 600;

    /// <summary>Plays to the end as the simulation does; <paramref name="step"/> runs the frames, so a caller can time only them.</summary>
    public static double Play(BattleWorld.Level level, Action<BattleWorld.Level, int> step)
    {
        double decidedAt = -1;
        while (level.Time < MaxSeconds)
        {
            level.Player.Step();
            step(level, 1);
            if (level.Decided && decidedAt < 0) decidedAt = level.Time;
            if (decidedAt >= 0 && level.Time - decidedAt >= 1.5) break;
        }
        return level.Time;
    }
}
