using System.Globalization;
using System.Text;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Sim;

namespace Lanekeep.Tools.Balance;

/// <summary>One line of the report: an auto-player strategy, with or without the upgrades bought by then.</summary>
public sealed record BalancePlayer(string Name, SimStrategy Strategy, bool Upgraded);

/// <summary>How one player fared on one level over all seeds.</summary>
public sealed record BalanceCell(int Wins, int Seeds, double MedianSeconds, double MedianTowerHealth, double WinMedianSeconds)
{
    public double WinRate => Seeds == 0 ? 0 : (double)Wins / Seeds;

    /// <summary>Battles still running when the time ran out.</summary>
    public int Undecided { get; init; }

    /// <summary>Wins in which the player's tower was struck at least once.</summary>
    public int WinsTowerHurt { get; init; }

    /// <summary>Wins by the finishing strike, the enemy tower still standing.</summary>
    public int CometWins { get; init; }

    /// <summary>Median seconds from the first strike on the enemy tower to its fall, over the wins where it fell; 0 for none.</summary>
    public double MedianFallSeconds { get; init; }

    /// <summary>Coins earned and spent over all the cell's battles.</summary>
    public long CoinsEarned { get; init; }
    public long CoinsSpent { get; init; }

    public double SpendShare => CoinsEarned == 0 ? 0 : (double)CoinsSpent / CoinsEarned;
}

/// <summary>The figures of one level, and both towers' health over one battle of the best player (seed 1).</summary>
public sealed record BalanceLevel(int Level, string Title, int Enemies, double WaveFiveAt, int EnemyTowerHealth, string UnitLevels, IReadOnlyList<BalanceCell> Cells)
{
    public int PlayerTowerHealth { get; init; }
    public IReadOnlyList<(double Seconds, int Player, int Enemy)> Timeline { get; init; } = [];
}

/// <summary>Everything the report shows.</summary>
public sealed record BalanceTable(IReadOnlyList<BalancePlayer> Players, IReadOnlyList<BalanceLevel> Levels, int Seeds, IReadOnlyList<string> Checks, bool ShapeHolds)
{
    /// <summary>The pressing player without upgrades that won the fewest battles.</summary>
    public int WeakestPresser { get; init; } = BalanceReport.WeakestPresser;
}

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

    /// <summary>The weakest pressing player as first assumed, and the best player with upgrades.</summary>
    public const int WeakestPresser = 1, BestUpgraded = 4;

    /// <summary>The shortest a tower's fall should take, first strike to fall, for a player to read the race.</summary>
    public const double ReadableFallSeconds = 20;

    public static BalanceTable Run(GameContent content, int seeds, int workers, Action<string>? say = null, IReadOnlyCollection<int>? only = null)
    {
        var levelNumbers = Enumerable.Range(1, GameScenes.LevelCount).Where(l => only is null || only.Contains(l)).ToList();
        var jobs = new List<SimJob>();
        foreach (int level in levelNumbers)
            foreach (var p in Players)
                for (int seed = 1; seed <= seeds; seed++)
                    jobs.Add(new SimJob(level, seed, p.Strategy, Prefs(level, p.Upgraded)));
        // Longest first, so that no slow battle is left to run alone at the end: the pressing players of the late
        // levels hold out longest, the idle player falls within a minute.
        jobs = jobs.OrderByDescending(j => j.Strategy == SimStrategy.Idle ? 0 : 1).ThenByDescending(j => j.Level).ToList();
        say?.Invoke($"Playing {jobs.Count} battles on {workers} workers…");
        int step = Math.Max(1, jobs.Count / 20);
        var outcomes = IsolatedRuns.Play(jobs, workers, done => { if (done % step == 0) say?.Invoke($"  {done}/{jobs.Count}"); });

        var levels = new List<BalanceLevel>();
        foreach (int level in levelNumbers)
        {
            content.Levels.TryGetValue(level, out var data);
            int towerHealth = data?.PlayerTowerHealth ?? 0;
            var cells = new List<BalanceCell>();
            IReadOnlyList<(double, int, int)> timeline = [];
            foreach (var (p, i) in Players.Select((p, i) => (p, i)))
            {
                var mine = outcomes.Where(o => o.Job.Level == level && o.Job.Strategy == p.Strategy && o.Job.PrefsJson == Prefs(level, p.Upgraded)).ToList();
                var wins = mine.Where(o => o.Result == "win").ToList();
                var falls = wins.Select(o => o.FallSeconds).Where(s => s >= 0).ToList();
                cells.Add(new BalanceCell(wins.Count, mine.Count, Median(mine.Select(o => o.Seconds)),
                    Median(mine.Select(o => (double)Math.Max(0, o.PlayerTowerHealth))), wins.Count == 0 ? 0 : Median(wins.Select(o => o.Seconds)))
                {
                    Undecided = mine.Count(o => o.Result is not ("win" or "lose")),
                    WinsTowerHurt = wins.Count(o => o.PlayerTowerLowest < towerHealth),
                    CometWins = wins.Count(o => o.WonByComet),
                    MedianFallSeconds = Median(falls),
                    CoinsEarned = mine.Sum(o => (long)o.CoinsEarned),
                    CoinsSpent = mine.Sum(o => (long)o.CoinsSpent),
                });
                if (i == BestUpgraded) timeline = mine.OrderBy(o => o.Job.Seed).FirstOrDefault()?.TowerTimeline ?? [];
            }
            levels.Add(new BalanceLevel(level, data?.Title ?? $"Level {level} (not loadable)", data?.EnemyCount ?? 0,
                data is null ? 0 : WaveFiveStart(data), data?.EnemyTowerHealth ?? 0, UpgradePlan.Describe(level), cells)
            {
                PlayerTowerHealth = towerHealth,
                Timeline = timeline,
            });
        }
        int weakest = WeakestOf(levels);
        var checks = CheckShape(levels, weakest, seeds, out bool holds);
        return new BalanceTable(Players, levels, seeds, checks, holds) { WeakestPresser = weakest };
    }

    /// <summary>Of the pressing players without upgrades, the one with the fewest wins over the whole campaign.</summary>
    private static int WeakestOf(IReadOnlyList<BalanceLevel> levels) =>
        Enumerable.Range(0, Players.Count).Where(i => Players[i].Strategy != SimStrategy.Idle && !Players[i].Upgraded)
            .OrderBy(i => levels.Sum(l => l.Cells[i].Wins)).ThenBy(i => i).First();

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
    private static List<string> CheckShape(List<BalanceLevel> levels, int weakestPresser, int seeds, out bool holds)
    {
        var lines = new List<string>();
        bool all = true;
        void Check(bool ok, string what)
        {
            all &= ok;
            lines.Add((ok ? "✔ " : "✘ ") + what);
        }
        string Fails(Func<BalanceLevel, bool> ok) =>
            levels.Where(l => !ok(l)).Select(l => l.Level.ToString(CultureInfo.InvariantCulture)).DefaultIfEmpty("none").Aggregate((a, b) => a + ", " + b);
        bool Covers(int from, int to) => levels.Any(l => l.Level >= from && l.Level <= to);

        Check(levels.All(l => l.Cells[0].Wins == 0), $"the idle player loses every level (wins on: {Fails(l => l.Cells[0].Wins == 0)})");
        string weakName = Players[weakestPresser].Name;
        if (Covers(1, 3))
            Check(levels.Where(l => l.Level <= 3).All(l => l.Cells[weakestPresser].WinRate > 0.5),
                $"the weakest pressing player ({weakName}) wins levels 1 to 3 on most seeds");
        if (Covers(16, 20))
            Check(levels.Where(l => l.Level >= 16).All(l => l.Cells[weakestPresser].WinRate < 0.5),
                $"…and loses levels 16 to 20 on most seeds (wins most on: {Fails(l => l.Level < 16 || l.Cells[weakestPresser].WinRate < 0.5)})");
        Check(levels.All(l => l.Cells[BestUpgraded].WinRate > 0.5),
            $"the best player with the upgrades of its time wins every level on most seeds (not on: {Fails(l => l.Cells[BestUpgraded].WinRate > 0.5)})");
        Check(levels.All(l => l.Cells[BestUpgraded].WinMedianSeconds is >= 120 and <= 300),
            $"a won battle of the best player lasts 2 to 5 minutes (median) on every level (not on: {Fails(l => l.Cells[BestUpgraded].WinMedianSeconds is >= 120 and <= 300)})");

        var cells = levels.SelectMany(l => l.Cells).ToList();
        int allWins = cells.Sum(c => c.Wins), hurt = cells.Sum(c => c.WinsTowerHurt), comet = cells.Sum(c => c.CometWins);
        Check(hurt * 2 >= allWins, $"the player's tower is struck in at least half the wins ({hurt} of {allWins})");
        Check(levels.All(l => l.Cells[BestUpgraded].MedianFallSeconds >= ReadableFallSeconds),
            $"the enemy tower falls over at least {ReadableFallSeconds:0} s from its first strike (median of the best player's wins; not on: {Fails(l => l.Cells[BestUpgraded].MedianFallSeconds >= ReadableFallSeconds)})");
        int undecided = cells.Sum(c => c.Undecided);
        Check(undecided == 0, $"no battle is undecided at {BattleSim.DefaultMaxSeconds:0} s ({undecided} are)");

        // Within noise: a level may win more often than an easier one by no more than two standard deviations of a
        // count of wins over the seeds (at most √seeds, for a rate of one half).
        double noise = Math.Sqrt(seeds);
        var rising = new List<string>();
        for (int i = 1; i < Players.Count; i++)
        {
            int lowest = int.MaxValue;
            foreach (var l in levels)
            {
                int w = l.Cells[i].Wins;
                if (w > lowest + noise) rising.Add($"{Players[i].Name} on {l.Level}");
                lowest = Math.Min(lowest, w);
            }
        }
        Check(rising.Count == 0, $"wins fall with the level within noise (±{noise:0.#} wins; rises: {(rising.Count == 0 ? "none" : string.Join(", ", rising))})");
        Check(levels.All(l => l.Cells[BestUpgraded].SpendShare >= 0.5),
            $"the best player spends at least half of the coins it earns (not on: {Fails(l => l.Cells[BestUpgraded].SpendShare >= 0.5)})");
        lines.Add($"ℹ the finishing strike (Comet) decided {comet} of {allWins} wins ({(allWins == 0 ? 0 : (double)comet / allWins):P0})");
        holds = all;
        return lines;
    }

    public static string ToMarkdown(BalanceTable t, string plotFile, string command)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance");
        sb.AppendLine();
        sb.AppendLine($"Generated by `{command}`: every battle level played headless by each auto-player over {t.Seeds} seeds (1 to {t.Seeds}), for at most {BattleSim.DefaultMaxSeconds:0} s each.");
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
        sb.AppendLine();
        sb.AppendLine("## The race, per level");
        sb.AppendLine();
        sb.AppendLine("*Median win* is the best player's (strongest + upgrades). *Tower struck* counts the wins of every player in which the");
        sb.AppendLine("player's tower was struck at least once; *fall* is the median time from the first strike on the enemy tower to its fall");
        sb.AppendLine("in the best player's wins; *Comet* the wins of every player decided by the finishing strike with the enemy tower still");
        sb.AppendLine("standing; *spent* the share of its earned coins the best player spent; *undecided* the battles of every player still");
        sb.AppendLine($"running at {BattleSim.DefaultMaxSeconds:0} s.");
        sb.AppendLine();
        sb.AppendLine("| Level | Player tower | Median win | Tower struck | Fall | Comet | Spent | Undecided |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var l in t.Levels)
        {
            var best = l.Cells[BestUpgraded];
            int wins = l.Cells.Sum(c => c.Wins);
            sb.AppendLine($"| {l.Level} | {l.PlayerTowerHealth} | {best.WinMedianSeconds:0} s | {l.Cells.Sum(c => c.WinsTowerHurt)}/{wins} | {best.MedianFallSeconds:0} s | " +
                $"{l.Cells.Sum(c => c.CometWins)}/{wins} | {best.SpendShare:P0} ({best.CoinsSpent}/{best.CoinsEarned}) | {l.Cells.Sum(c => c.Undecided)} |");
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
