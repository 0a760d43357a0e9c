namespace Lanekeep.Game.Modes;

/// <summary>A twist a daily challenge puts on its battle.</summary>
public enum ChallengeModifier
{
    DoubleCoins,
    HealersInEveryWave,
    NoTowerCards,
    FasterWaves,
    UnitsAtLevel5,
    HalfHealthTower,
}

public static class ChallengeModifiers
{
    public static readonly IReadOnlyList<ChallengeModifier> All = Enum.GetValues<ChallengeModifier>();

    /// <summary>The word a modifier is written as in a replay and in the sim's line.</summary>
    public static string Key(ChallengeModifier m) => m switch
    {
        ChallengeModifier.DoubleCoins => "doubleCoins",
        ChallengeModifier.HealersInEveryWave => "healersInEveryWave",
        ChallengeModifier.NoTowerCards => "noTowerCards",
        ChallengeModifier.FasterWaves => "fasterWaves",
        ChallengeModifier.UnitsAtLevel5 => "unitsAtLevel5",
        ChallengeModifier.HalfHealthTower => "halfHealthTower",
        _ => m.ToString(),
    };

    /// <summary>What the Daily panel says of it.</summary>
    public static string Text(ChallengeModifier m) => m switch
    {
        ChallengeModifier.DoubleCoins => "Double coin income",
        ChallengeModifier.HealersInEveryWave => "Enemy healers in every wave",
        ChallengeModifier.NoTowerCards => "No tower cards",
        ChallengeModifier.FasterWaves => "Faster waves",
        ChallengeModifier.UnitsAtLevel5 => "Your units at level 5",
        ChallengeModifier.HalfHealthTower => "Your tower starts at half health",
        _ => m.ToString(),
    };
}
