using System.Globalization;
using System.Text;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Progress;

namespace Lanekeep.Sim;

/// <summary>One line of the report: an auto-player strategy, with or without the upgrades bought by then.</summary>
public sealed record BalancePlayer(string Name, SimStrategy Strategy, bool Upgraded);

/// <summary>How one player fared on one level over all seeds.</summary>
public sealed record BalanceCell(int Wins, int Seeds, double MedianSeconds, double MedianTowerHealth, double WinMedianSeconds)
{
    public double WinRate => Seeds == 0 ? 0 : (double)Wins / Seeds;
}

/// <summary>The figures of one level.</summary>
public sealed record BalanceLevel(int Level, string Title, int Enemies, double WaveFiveAt, int EnemyTowerHealth, string UnitLevels, IReadOnlyList<BalanceCell> Cells);

/// <summary>Everything the report shows.</summary>
public sealed record BalanceTable(IReadOnlyList<BalancePlayer> Players, IReadOnlyList<BalanceLevel> Levels, int Seeds, IReadOnlyList<string> Checks, bool ShapeHolds);

/// <summary>
/// The balance report: every level played by every auto-player over many seeds, headless, with the
/// win count, the median battle length and the median health left on the player's tower.
/// The upgraded players start each level with the unit levels a player can have bought by then (see
/// <see cref="UpgradePlan"/>); the others field the four slot units at level 0, as a player who never shopped.
/// </summary>
public static class BalanceReport
{
    public static readonly IReadOnlyList<BalancePlayer> Players = new BalancePlayer[]
    {
        new("idle", SimStrategy.Idle, false),
        new("cheapest", SimStrategy.Cheapest, false),
        new("units", SimStrategy.Units, false),
        new("strongest", SimStrategy.Strongest, false),
        new("strongest + upgrades", SimStrategy.Strongest, true),
    };

    /// <summary>The weakest pressing player, and the best player with upgrades.</summary>
    public const int WeakestPresser = 1, BestUpgraded = 4;

    public static BalanceTable Run(GameContent content, int seeds, int workers, Action<string>? say = null)
    {
        var jobs = new List<SimJob>();
        for (int level = 1; level <= GameScenes.LevelCount; level++)
            foreach (var p in Players)
                for (int seed = 1; seed <= seeds; seed++)
                    jobs.Add(new SimJob(level, seed, p.Strategy, Prefs(level, p.Upgraded)));
        say?.Invoke($"Playing {jobs.Count} battles on {workers} workers…");
        int step = Math.Max(1, jobs.Count / 20);
        var outcomes = IsolatedRuns.Play(jobs, workers, done => { if (done % step == 0) say?.Invoke($"  {done}/{jobs.Count}"); });

        var levels = new List<BalanceLevel>();
        for (int level = 1; level <= GameScenes.LevelCount; level++)
        {
            var cells = new List<BalanceCell>();
            foreach (var p in Players)
            {
                var mine = outcomes.Where(o => o.Job.Level == level && o.Job.Strategy == p.Strategy && o.Job.PrefsJson == Prefs(level, p.Upgraded)).ToList();
                var wins = mine.Where(o => o.Result == "win").ToList();
                cells.Add(new BalanceCell(wins.Count, mine.Count, Median(mine.Select(o => o.Seconds)),
                    Median(mine.Select(o => (double)Math.Max(0, o.PlayerTowerHealth))), wins.Count == 0 ? 0 : Median(wins.Select(o => o.Seconds))));
            }
            content.Levels.TryGetValue(level, out var data);
            levels.Add(new BalanceLevel(level, data?.Title ?? $"Level {level} (not loadable)", data?.EnemyCount ?? 0,
                data is null ? 0 : WaveFiveStart(data), data?.EnemyTowerHealth ?? 0, UpgradePlan.Describe(level), cells));
        }
        var checks = CheckShape(levels, out bool holds);
        return new BalanceTable(Players, levels, seeds, checks, holds);
    }

    /// <summary>The stored keys a player starts the level with: the tutorial done, the levels before it won, and maybe upgrades.</summary>
    public static string Prefs(int level, bool upgraded)
    {
        var keys = new SortedDictionary<string, double>(StringComparer.Ordinal)
        {
            [PreferenceKeys.TutorialStage] = TutorialStages.Finished,
        };
        for (int i = 0; i < level; i++) keys[PreferenceKeys.LevelComplete(i)] = 1;
        if (upgraded)
            foreach (var (unit, unitLevel) in UpgradePlan.LevelsBefore(level))
                keys[PreferenceKeys.UnitLevel(unit)!] = unitLevel;
        return "{" + string.Join(", ", keys.Select(k => $"\"{k.Key}\": {k.Value.ToString(CultureInfo.InvariantCulture)}")) + "}";
    }

    /// <summary>When the first unit of wave 5 comes out, with no pause: the 7 s opening and every earlier unit's wait.</summary>
    public static double WaveFiveStart(LevelData data)
    {
        double t = 7;
        for (int w = 0; w < 4; w++)
        {
            float product = data.Waves[w].Interval * 10f;
            int ticks = product <= 0 ? 0 : (int)MathF.Ceiling(product);
            t += data.Waves[w].Units.Count * ticks * 0.1;
        }
        return t;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The shape the campaign is meant to have, checked line by line.</summary>
    private static List<string> CheckShape(List<BalanceLevel> levels, out bool holds)
    {
        var lines = new List<string>();
        bool all = true;
        void Check(bool ok, string what)
        {
            all &= ok;
            lines.Add((ok ? "✔ " : "✘ ") + what);
        }

        Check(levels.All(l => l.Cells[0].Wins == 0), "the idle player loses every level");
        var weak = levels.Select(l => l.Cells[WeakestPresser]).ToList();
        Check(weak.Take(3).All(c => c.WinRate >= 0.5), "the weakest pressing player without upgrades wins levels 1 to 3 on most seeds");
        Check(weak.Skip(15).All(c => c.WinRate <= 0.25), "…and loses levels 16 to 20 on most seeds");
        var best = levels.Select(l => l.Cells[BestUpgraded]).ToList();
        Check(best.All(c => c.WinRate > 0.5), "the best player with the upgrades of its time wins every level on most seeds");
        var early = levels.Take(10).Average(l => l.Cells.Skip(1).Average(c => c.WinRate));
        var late = levels.Skip(10).Average(l => l.Cells.Skip(1).Average(c => c.WinRate));
        Check(late < early, $"difficulty rises: the pressing players win {early:P0} of levels 1–10 and {late:P0} of levels 11–20");
        var lengths = levels.Select(l => l.Cells[BestUpgraded].WinMedianSeconds).ToList();
        Check(lengths.All(s => s is >= 120 and <= 300), "a won battle of the best player lasts 2 to 5 minutes (median) on every level");
        Check(levels.All(l => l.Cells.All(c => c.Wins == 0 || c.WinMedianSeconds >= l.WaveFiveAt)), "no player's median win comes before wave 5 is out");
        holds = all;
        return lines;
    }

    public static string ToMarkdown(BalanceTable t, string plotFile, string command)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine($"Generated by `{command}`: every battle level played headless by each auto-player over {t.Seeds} seeds (1 to {t.Seeds}).");
        sb.AppendLine("Each cell: wins / seeds · median battle length · median health left on the player's tower (0 when it fell).");
        sb.AppendLine();
        sb.AppendLine($"![Win rate and battle length by level]({plotFile})");
        sb.AppendLine();
        sb.AppendLine("## The players");
        sb.AppendLine();
        sb.AppendLine("- **idle** never presses a card.");
        sb.AppendLine("- **cheapest** presses the cheapest ready card, about twice a second; **units** the cheapest ready unit card only;");
        sb.AppendLine("  **strongest** the dearest ready card. Without upgrades they field the four default slot units (Footman, Archer,");
        sb.AppendLine("  Knight, Cleric) at level 0, as a player who never shopped.");
        sb.AppendLine("- **strongest + upgrades** fields the same four units at the levels a player can have bought by then (column *unit levels*).");
        sb.AppendLine();
        sb.AppendLine("## Assumed unit levels");
        sb.AppendLine();
        sb.AppendLine(UpgradePlan.Explanation);
        sb.AppendLine();
        sb.AppendLine("## The shape");
        sb.AppendLine();
        foreach (var c in t.Checks) sb.AppendLine("- " + c);
        sb.AppendLine();
        sb.AppendLine("## Per level");
        sb.AppendLine();
        sb.Append("| Level | Enemies | Wave 5 at | Enemy tower |");
        foreach (var p in t.Players) sb.Append($" {p.Name} |");
        sb.AppendLine(" unit levels (upgraded) |");
        sb.Append("|---|---|---|---|");
        foreach (var _ in t.Players) sb.Append("---|");
        sb.AppendLine("---|");
        foreach (var l in t.Levels)
        {
            sb.Append($"| {l.Level} {LevelMapScene.ShortTitle(l.Title, l.Level)} | {l.Enemies} | {l.WaveFiveAt:0} s | {l.EnemyTowerHealth} |");
            foreach (var c in l.Cells) sb.Append($" {c.Wins}/{c.Seeds} · {c.MedianSeconds:0} s · {c.MedianTowerHealth:0} |");
            sb.AppendLine($" {l.UnitLevels} |");
        }
        return sb.ToString();
    }
}

/// <summary>
/// The unit levels a player has bought before a level, from the diamonds the campaign has paid by then.
/// The tutorial leaves Human One to Four unlocked (4 × 100 of the 465 it starts with); its win pays 50 and
/// every first win 50 more. The diamonds then go round the four slot units in turn (Knight, Archer,
/// Cleric, Footman), each raise at the shop's own price: the unit's base price for its first upgrade,
/// half as much again for each one after.
/// </summary>
public static class UpgradePlan
{
    public const float StartDiamonds = 465, FirstWin = 50;
    public static float UnlockPrice => Lanekeep.Game.Content.Balance.GameBalance.Current.UnlockPrice;
    public static readonly int[] Order = { 3, 2, 4, 1 };

    public static string Explanation =>
        $"After the tutorial the player owns Footman, Archer, Knight and Cleric at level 1 ({StartDiamonds:0} diamonds to start, 100 per unlock, " +
        $"{FirstWin:0} for the tutorial win) and earns {FirstWin:0} for every first win. Before level N the player has spent what the " +
        "campaign paid so far on raising the four slot units in turn (Knight, Archer, Cleric, Footman), at the shop's prices: a raise to " +
        $"level k ≥ 2 costs the unit's base price B × {ShopPrices.Multiplier.ToString(CultureInfo.InvariantCulture)}^(k − 2), with B = " +
        string.Join(", ", Order.Select(u => $"{Lanekeep.Game.Content.Units.UnitDesigns.Player[u - 1].Title} {ShopPrices.BaseOf(u):0}")) +
        ". Replays, which pay 30 each, are not counted; neither are the other sixteen units, whose unlocks (100 each) wait for them. " +
        "A unit at level k fights with 2(k − 1) more attack and 10(k − 1) more health.";

    /// <summary>The diamonds paid before <paramref name="level"/> and not spent on the four tutorial unlocks.</summary>
    public static float WalletBefore(int level) => StartDiamonds - 4 * UnlockPrice + FirstWin + FirstWin * (level - 1);

    /// <summary>Unit number → level, for the player about to play <paramref name="level"/>.</summary>
    public static IReadOnlyList<(int Unit, int Level)> LevelsBefore(int level)
    {
        var levels = Order.ToDictionary(u => u, _ => 1);
        float wallet = WalletBefore(level);
        for (int turn = 0; ; turn = (turn + 1) % Order.Length)
        {
            int unit = Order[turn];
            float price = ShopPrices.UpgradePrice(unit, levels[unit] + 1);
            if (price > wallet) break;
            wallet -= price;
            levels[unit]++;
        }
        return levels.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)).ToList();
    }

    public static string Describe(int level) =>
        string.Join(", ", LevelsBefore(level).Select(p => $"{Lanekeep.Game.Content.Units.UnitDesigns.Player[p.Unit - 1].Title} {p.Level}"));
}
