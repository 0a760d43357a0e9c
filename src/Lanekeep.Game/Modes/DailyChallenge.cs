using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Game.Modes;

/// <summary>
/// The challenge of one calendar day (UTC), made from the date alone so every player meets the same
/// battle, offline too: a level drawn by rule from the date's seed (waves of the four races within
/// the level bounds, one of the four backdrops) and one or two modifiers.
/// </summary>
public sealed record DailyChallenge(DateOnly Date, IReadOnlyList<ChallengeModifier> Modifiers, LevelData Level)
{
    /// <summary>The level index a daily battle carries (outside the campaign's, so it writes no level key).</summary>
    public const int LevelIndex = 201;

    public const string DateFormat = "yyyy-MM-dd";

    public string DateText => Date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public bool Has(ChallengeModifier m) => Modifiers.Contains(m);

    /// <summary>"2027-01-02" → the date; null for anything else.</summary>
    public static DateOnly? ParseDate(string? text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    // Enemies by race; a day's waves draw from all four, its lead race twice as often.
    private static readonly string[][] Races =
    [
        ["EvilRaider", "EvilGrunt", "EvilShaman"],   // Orc
        ["EvilArcher"],                              // Elf
        ["EvilGunner", "EvilBerserker"],             // Dwarf
        ["EvilKnight"],                              // Human
    ];

    private static readonly string[] Bosses = ["EvilChieftain", "EvilPaladin", "EvilIronLord"];
    private const string Healer = "EvilShaman";

    /// <summary>Every set of one or two modifiers, in a fixed order; day n takes set 8n mod 21, so 21 days in a row never repeat one.</summary>
    private static readonly ChallengeModifier[][] Sets = MakeSets();

    private static ChallengeModifier[][] MakeSets()
    {
        var all = ChallengeModifiers.All;
        var sets = new List<ChallengeModifier[]>();
        foreach (var m in all) sets.Add([m]);
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++) sets.Add([all[i], all[j]]);
        return sets.ToArray();
    }

    /// <summary>The strength of the first wave; each later early wave adds <see cref="WaveGrowth"/> of it.</summary>
    public const float FirstWaveStrength = 3600, WaveGrowth = 0.4f;

    /// <summary>The last wave's strength (a full wave of the lane's units reaches it first on most days).</summary>
    public const float LastWaveStrength = 60_000;

    /// <summary>The shortest an early wave lasts, in seconds: the last wave comes a minute or more into the battle.</summary>
    public const float EarlyWaveSeconds = 12;

    /// <summary>The gaps between a wave's enemies on a day of faster waves, against the usual.</summary>
    public const float FasterWavesInterval = 0.85f;

    /// <summary>
    /// How much harder a modifier makes the battle: the early waves' strength is divided by the square
    /// root of the day's product, the last wave's by the product itself. Measured with the auto-players
    /// on a fresh player's units: without it the days of faster waves with a weak tower, or of no tower
    /// cards, were lost in nearly every battle and the days of double coins or strong units never.
    /// </summary>
    public static float Weight(ChallengeModifier m) => m switch
    {
        ChallengeModifier.DoubleCoins => 0.6f,
        ChallengeModifier.UnitsAtLevel5 => 0.5f,
        ChallengeModifier.FasterWaves => 1.5f,
        ChallengeModifier.HalfHealthTower => 1.35f,
        ChallengeModifier.NoTowerCards => 1.3f,
        _ => 1f,
    };

    /// <summary>An enemy's weight in a wave: what it deals (by blow or shot, or heals) times what it takes.</summary>
    public static float StrengthOf(string enemy) =>
        Content.Units.UnitDesigns.FindEnemy(enemy) is { } d ? (d.Attack + MathF.Abs(d.ShotPoints)) * d.Health : 500;

    public static DailyChallenge For(DateOnly date)
    {
        int day = date.DayNumber;
        var random = new GameRandom(day);
        var modifiers = Sets[(int)((long)day * 8 % Sets.Length)];
        string background = LevelBounds.Backgrounds[random.Range(0, LevelBounds.Backgrounds.Count)];
        int lead = random.Range(0, Races.Length);

        // The day's modifiers weigh on the waves: a harder day brings weaker ones, an easier day stronger.
        float pressure = modifiers.Aggregate(1f, (p, m) => p * Weight(m));
        var waves = new List<WaveData>();
        for (int w = 0; w < LevelBounds.WaveCount; w++)
        {
            bool last = w == LevelBounds.WaveCount - 1;
            float budget = last ? LastWaveStrength / pressure : FirstWaveStrength * (1 + WaveGrowth * w) / MathF.Sqrt(pressure);
            float interval = last ? 1.6f + random.Range(0, 7) / 10f : 1.8f + random.Range(0, 9) / 10f;
            if (modifiers.Contains(ChallengeModifier.FasterWaves)) interval *= FasterWavesInterval;
            // An early wave lasts long enough for the player's side to grow before the last wave comes.
            float lasting = last ? 0 : EarlyWaveSeconds;
            var units = new List<string>();
            float strength = 0;
            while ((strength < budget || units.Count < 3 || units.Count * interval < lasting) && units.Count < LevelBounds.MaxUnitsPerWave - 1)
            {
                int race = random.Range(0, Races.Length + 1);
                var pool = Races[race == Races.Length ? lead : race];
                string unit = pool[random.Range(0, pool.Length)];
                units.Add(unit);
                strength += StrengthOf(unit);
            }
            if (last) units.Add(Bosses[random.Range(0, Bosses.Length)]);
            if (modifiers.Contains(ChallengeModifier.HealersInEveryWave))
                for (int at = 1; at <= units.Count; at += 4) units.Insert(at, Healer);
            if (units.Count > LevelBounds.MaxUnitsPerWave) units.RemoveRange(0, units.Count - LevelBounds.MaxUnitsPerWave);
            waves.Add(new WaveData(interval, units));
        }

        int playerTower = 4000 + random.Range(0, 9) * 100;
        int enemyTower = 76_000 + random.Range(0, 9) * 1000;
        if (modifiers.Contains(ChallengeModifier.HalfHealthTower)) playerTower /= 2;
        int coins = modifiers.Contains(ChallengeModifier.DoubleCoins) ? 2 : 1;
        string title = "Daily challenge — " + date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        var level = new LevelData("daily-" + date.ToString(DateFormat, CultureInfo.InvariantCulture), LevelIndex, title,
            playerTower, enemyTower, coins, 1.0f, background, waves);
        return new DailyChallenge(date, modifiers, level);
    }
}
