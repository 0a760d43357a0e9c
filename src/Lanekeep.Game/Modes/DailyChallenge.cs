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

    public static DailyChallenge For(DateOnly date)
    {
        int day = date.DayNumber;
        var random = new GameRandom(day);
        var modifiers = Sets[(int)((long)day * 8 % Sets.Length)];
        string background = LevelBounds.Backgrounds[random.Range(0, LevelBounds.Backgrounds.Count)];
        int lead = random.Range(0, Races.Length);

        var waves = new List<WaveData>();
        for (int w = 0; w < LevelBounds.WaveCount; w++)
        {
            bool last = w == LevelBounds.WaveCount - 1;
            int count = last ? 28 + random.Range(0, 9) : 5 + w / 2 + random.Range(0, 3);
            float interval = last ? 1.6f + random.Range(0, 7) / 10f : 1.8f + random.Range(0, 9) / 10f;
            var units = new List<string>();
            for (int u = 0; u < count; u++)
            {
                int race = random.Range(0, Races.Length + 1);
                var pool = Races[race == Races.Length ? lead : race];
                units.Add(pool[random.Range(0, pool.Length)]);
            }
            if (last) units.Add(Bosses[random.Range(0, Bosses.Length)]);
            if (modifiers.Contains(ChallengeModifier.HealersInEveryWave))
                for (int at = 1; at <= units.Count; at += 4) units.Insert(at, Healer);
            if (units.Count > LevelBounds.MaxUnitsPerWave) units.RemoveRange(0, units.Count - LevelBounds.MaxUnitsPerWave);
            if (modifiers.Contains(ChallengeModifier.FasterWaves)) interval *= 0.6f;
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
