using System.CommandLine;
using System.Globalization;
using Lanekeep.Cli;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Replays;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim`: a battle played headless on the virtual clock, one JSON line per battle.
/// `--level N` plays a level with the auto-player, `--scene Sandbox` runs the sandbox on its schedule;
/// `--runs N` plays N seeds from `--seed` on and ends with a summary line. The same line twice gives
/// the same output. `--mix FILE.wav` also writes the battle's whole sound there and prints its peak and
/// loudness on a second line.
/// </summary>
public static class SimMode
{
    /// <summary>The word for level 0, the training battle.</summary>
    public const string TrainingName = "training";

    public static Command Create(CliContext context)
    {
        var level = OptionKinds.Strict<int?>("--level", $"The level to play: its number, or 0 or '{TrainingName}' for the training battle.", "N",
            ReadLevel, $"a level number (0 is the training battle) or '{TrainingName}'", null);
        var scene = new Option<string>("--scene") { Description = "Run the sandbox instead of a level.", HelpName = GameScenes.Sandbox };
        scene.AcceptOnlyFromAmong(StringComparer.OrdinalIgnoreCase, GameScenes.Sandbox);
        var seconds = OptionKinds.Seconds("--seconds",
            $"How long the battle may run, in game seconds [default: {BattleSim.DefaultMaxSeconds} for a level, {SandboxSeconds} for the sandbox].", MaxSeconds);
        var seed = OptionKinds.WholeNumber("--seed", "The seed of the battle and of the auto-player's hand.", int.MinValue, int.MaxValue, 1);
        var strategy = OptionKinds.Named("--strategy", "How the auto-player picks among the ready cards (levels only).", SimStrategy.Cheapest);
        var runs = OptionKinds.WholeNumber("--runs", "Play this many seeds, from --seed on, then print a summary line.", 1, MaxRuns, 1);
        var mix = OptionKinds.Text("--mix", "Also write the battle's whole sound (music and effects, through the game's mixer) as a WAV file, and print its peak and loudness on a second line.", "FILE.wav");
        var record = OptionKinds.Text("--record", "Also write the battle's replay there (replay FILE plays it again).", "FILE" + BattleReplay.Extension);
        var logFile = OptionKinds.Text("--log", "Write the battle's debug log to this file (the simulation writes no log unless asked).", "FILE");
        var verbose = OptionKinds.Verbose();
        var report = new Option<bool>("--report") { Description = "Play every level with every auto-player over many seeds and write the balance report (balance.md and balance.png)." };
        var seeds = OptionKinds.WholeNumber("--seeds", "Seeds per level and player in the report.", 1, 1000, 40);
        var reportOut = OptionKinds.Text("--out", "The folder the report is written to.", "DIR", "docs");
        var workers = OptionKinds.WholeNumber("--workers", "Battles the report plays side by side [default: one less than the processors].", 0, 256, 0);
        var levels = OptionKinds.Strict<int[]?>("--levels", "Only these levels in the report, e.g. 1,10,20 or 16-20 (a trial run; the written report then covers them alone).", "LIST",
            ReadLevels, "level numbers separated by commas, or a range like 16-20", null);
        var tutorial = SimTutorial.Create();
        var wrongPresses = SimTutorial.WrongPresses();
        var daily = SimDaily.Create();
        var endless = SimDaily.CreateEndless();

        var command = new Command("sim", "Plays a battle headless (no window) and prints one JSON line.")
        {
            level, scene, seconds, seed, strategy, runs, mix, record, logFile, verbose, report, seeds, reportOut, workers, levels, tutorial, wrongPresses, daily, endless,
        };
        command.Validators.Add(line =>
        {
            bool hasLevel = line.Given(level), hasScene = line.Given(scene);
            if (line.Given(report))
            {
                if (hasLevel || hasScene || line.Given(mix) || line.Given(runs)) line.AddError("--report plays every level itself; it takes only --seeds, --out, --workers and --levels.");
                return;
            }
            if (line.Given(seeds) || line.Given(reportOut) || line.Given(workers) || line.Given(levels)) line.AddError("--seeds, --out, --workers and --levels go with --report.");
            SimTutorial.Refuse(line, tutorial, wrongPresses, level, scene, seconds, strategy, mix, record, report);
            if (line.Given(tutorial)) return;
            SimDaily.Refuse(line, daily, level, scene, runs, mix, report);
            SimDaily.Refuse(line, endless, level, scene, runs, mix, report, daily);
            if (line.Given(daily) || line.Given(endless)) return;
            if (hasLevel == hasScene) line.AddError($"sim plays either --level N or --scene {GameScenes.Sandbox}; give one of the two.");
            if (hasScene && line.Given(strategy)) line.AddError("--strategy steers the auto-player of a level; the sandbox has none.");
            if (line.Given(mix) && line.Given(runs)) line.AddError("--mix records one battle; it does not go with --runs.");
            if (line.Given(record) && line.Given(runs)) line.AddError("--record keeps one battle; it does not go with --runs.");
            if (line.Given(record) && hasScene) line.AddError("--record keeps a level's battle; the sandbox has none to keep.");
        });
        command.SetAction(line =>
        {
            if (line.GetValue(report))
            {
                using var reportLog = new DebugLog(capture: false, console: line.GetValue(verbose));
                return BalanceCommand.Run(context, line.GetValue(seeds), line.GetValue(reportOut)!, reportLog, line.GetValue(workers), line.GetValue(levels) is { Length: > 0 } only ? only : null);
            }
            if ((long)line.GetValue(seed) + line.GetValue(runs) - 1 > int.MaxValue)
                return GameCommandLine.Refuse(context, "--seed and --runs together go past the largest seed.");
            using var log = new DebugLog(capture: false, console: line.GetValue(verbose), filePath: line.GetValue(logFile));
            if (line.GetValue(logFile) is { } logPath && !log.WritesFile)
                return GameCommandLine.Refuse(context, $"The debug log cannot be written to '{logPath}'.");
            if (line.GetValue(tutorial))
                return SimTutorial.Run(context, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), line.GetValue(wrongPresses), log);
            if (line.GetValue(endless))
            {
                BattleReplay? endlessReplay = null;
                int endlessCode = SimDaily.RunEndless(context, line.GetValue(seed), line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log,
                    line.Given(record) ? r => endlessReplay = r : null);
                return endlessCode == 0 && endlessReplay is not null ? Keep(context, endlessReplay, line.GetValue(record)!) : endlessCode;
            }
            if (line.GetValue(daily) is DateOnly day)
            {
                BattleReplay? dailyReplay = null;
                int dailyCode = SimDaily.Run(context, day, line.GetValue(seed), line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log,
                    line.Given(record) ? r => dailyReplay = r : null);
                return dailyCode == 0 && dailyReplay is not null ? Keep(context, dailyReplay, line.GetValue(record)!) : dailyCode;
            }
            using var recording = line.GetValue(mix) is { } path ? OpenMix(context, path, line.GetValue(seed)) : null;
            if (line.Given(mix) && recording is null) return GameCommandLine.UsageError;
            int? levelNumber = line.GetValue(level);
            BattleReplay? kept = null;
            Action<BattleReplay>? keep = line.Given(record) ? r => kept = r : null;
            Func<int, SimResult> play = levelNumber is int n
                ? s => BattleSim.RunLevel(n, s, line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log: log, levelsFolder: context.LevelsFolder, mix: recording, recorded: keep)
                : s => BattleSim.RunSandbox(line.GetValue(seconds) ?? SandboxSeconds, s, log: log, mix: recording);
            Action<SimResult>? heard = recording is null ? null
                : r => context.Out.WriteLine(recording.Finish(r.Result == "undecided" ? null : r.Seconds).ToJsonLine());
            int code = Play(context, play, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), sandbox: levelNumber is null, heard);
            return code == 0 && kept is not null ? Keep(context, kept, line.GetValue(record)!) : code;
        });
        return command;
    }

    /// <summary>Writes the replay; a file that cannot be written is said and exits 1 (the battle's line is already out).</summary>
    private static int Keep(CliContext context, BattleReplay replay, string path)
    {
        try
        {
            replay.Save(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            context.Error.WriteLine($"The replay could not be written to '{path}': {e.Message}");
            return 1;
        }
    }

    private const double SandboxSeconds = 120, MaxSeconds = 36_000;
    private const int MaxRuns = 10_000;

    /// <summary>The recording for --mix; null, with the reason said, when its file cannot be made.</summary>
    private static BattleMix? OpenMix(CliContext context, string path, int seed)
    {
        try { return new BattleMix(path, seed); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameCommandLine.Refuse(context, $"The mix cannot be written to '{path}': {e.Message}");
            return null;
        }
    }

    private static int Play(CliContext context, Func<int, SimResult> play, int firstSeed, int runs, bool summary, bool sandbox, Action<SimResult>? after = null)
    {
        var results = new List<SimResult>(runs);
        for (int i = 0; i < runs; i++)
        {
            SimResult result;
            try { result = play(firstSeed + i); }
            catch (SimSetupException e) { return GameCommandLine.Refuse(context, e.Message); }
            results.Add(result);
            context.Out.WriteLine(result.ToJsonLine(sandbox));
            after?.Invoke(result);
        }
        if (summary) context.Out.WriteLine(SimSummary.Of(results).ToJsonLine());
        return 0;
    }

    private static bool ReadLevels(string text, out int[]? levels)
    {
        var list = new List<int>();
        levels = null;
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return false;
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (from < 1 || to > GameScenes.LevelCount || from > to) return false;
            for (int n = from; n <= to; n++) list.Add(n);
        }
        levels = list.Distinct().Order().ToArray();
        return levels.Length > 0;
    }

    private static bool ReadLevel(string text, out int? level)
    {
        level = string.Equals(text, TrainingName, StringComparison.OrdinalIgnoreCase) ? 0
            : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n
            : null;
        return level is not null;
    }
}
