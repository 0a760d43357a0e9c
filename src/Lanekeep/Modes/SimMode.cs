/*
 * Builds the `sim` command line and carries out the chosen run. Small factories make the options,
 * so the subcommands and the older option spelling parse alike, and validators turn down bad
 * combinations before an action runs. Apart from the report, an action goes through WithLog, which
 * checks the seeds and opens the log. The runner inside it then plays through PlaySeeds, or
 * through SimTutorial and SimDaily. A replay is caught by a callback during the battle and written
 * by Keep only once the run has returned 0. The class holds no mutable state, so everything a run
 * needs is passed down.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lanekeep.Cli;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Scenes;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim`: a battle played headless on the virtual clock, one JSON line per battle. One
/// subcommand per kind of run: `sim level N` plays a level with the auto-player, `sim sandbox` runs
/// the sandbox on its schedule, `sim tutorial` walks a new player through the tutorial, `sim daily D`
/// and `sim endless` play the challenges. Each takes only the options that mean something to it.
/// `--runs N` plays N seeds from `--seed` on and ends with a summary line. The same line twice gives
/// the same output. `--mix FILE.wav` also writes the battle's whole sound there and prints its peak and
/// loudness on a second line. The older spelling with options (`sim --level N`, `sim --scene Sandbox`,
/// `sim --tutorial`, `sim --daily D`, `sim --endless`) still runs, with the same lines.
/// </summary>
public static class SimMode
{
    /// <summary>The word for level 0, the training battle.</summary>
    public const string TrainingName = "training";

    /// <summary>How the balance report is made now that it is a tool of its own, not part of the game.</summary>
    public const string ReportCommand = "dotnet run -c Release --project tools/BalanceReport --";

    /// <summary>
    /// Shared by the `--level` option and the `sim level` argument, so both describe a refused
    /// value in the same words.
    /// </summary>
    private const string LevelWants = $"a level number (0 is the training battle) or '{TrainingName}'";

    /// <summary>
    /// Builds the older spelling first, with its options on `sim` itself, then hangs the
    /// subcommands under the same command. The subcommands make option instances of their own, so a
    /// value must be read through the instance that belongs to the command being run.
    /// </summary>
    public static Command Create(CliContext context)
    {
        // The value is nullable with a null default because 0 is a real level: null alone means
        // that no level was given, and the action picks the sandbox on it.
        var level = OptionKinds.Strict<int?>("--level", $"The level to play: its number, or 0 or '{TrainingName}' for the training battle.", "N",
            ReadLevel, LevelWants, null);
        var scene = new Option<string>("--scene") { Description = "Run the sandbox instead of a level.", HelpName = GameScenes.Sandbox };
        // The sandbox is the one scene accepted, in any letter case, so the rest of the code asks
        // only whether `--scene` was given and does not look at its value.
        scene.AcceptOnlyFromAmong(StringComparer.OrdinalIgnoreCase, GameScenes.Sandbox);
        var seconds = Seconds();
        var seed = Seed();
        var strategy = Strategy();
        var runs = Runs();
        var mix = Mix();
        var record = Record();
        var logFile = LogFile();
        var verbose = OptionKinds.Verbose();
        // The report has left the game; its options are still read so the old line is told where it went.
        var report = new Option<bool>("--report") { Description = $"The balance report is made by its own tool: {ReportCommand} [--seeds N] [--out DIR] [--workers N] [--levels LIST]." };
        // Hidden from the help yet still parsed, so an old report line reaches ReportMoved instead
        // of failing on unknown options. As plain strings their values are not checked here, only
        // passed on as text.
        var reportOptions = new[] { "--seeds", "--out", "--workers", "--levels" }.Select(n => new Option<string>(n) { Hidden = true }).ToArray();
        var tutorial = SimTutorial.Create();
        var wrongPresses = SimTutorial.WrongPresses();
        var daily = SimDaily.Create();
        var endless = SimDaily.CreateEndless();

        var command = new Command("sim", "Plays a battle headless (no window) and prints one JSON line.")
        {
            level, scene, seconds, seed, strategy, runs, mix, record, logFile, verbose, report, tutorial, wrongPresses, daily, endless,
        };
        foreach (var option in reportOptions) command.Options.Add(option);
        // The checks run from the most particular kind of run to the plainest, and a kind that is
        // recognised returns early. Without those returns, a correct `sim --daily D` would also be
        // told to give a level or a scene.
        command.Validators.Add(line =>
        {
            bool hasLevel = line.Given(level), hasScene = line.Given(scene);
            if (line.Given(report))
            {
                if (hasLevel || hasScene || line.Given(mix) || line.Given(runs)) line.AddError("--report plays every level itself; it takes only --seeds, --out, --workers and --levels.");
                return;
            }
            // Reached only without `--report`, where these four options have nothing to act on.
            if (reportOptions.Any(line.Given)) line.AddError("--seeds, --out, --workers and --levels go with --report.");
            // `--runs` is left out of the refused list because the walk plays a range of seeds
            // too. The call also has work to do without `--tutorial`: it then refuses a stray
            // `--wrong-presses`.
            SimTutorial.Refuse(line, tutorial, wrongPresses, level, scene, seconds, strategy, mix, record, report);
            if (line.Given(tutorial)) return;
            SimDaily.Refuse(line, daily, level, scene, runs, mix, report);
            // `--daily` is listed here but `--endless` is not listed in the call above, so giving
            // both yields one error for the pair, not two.
            SimDaily.Refuse(line, endless, level, scene, runs, mix, report, daily);
            if (line.Given(daily) || line.Given(endless)) return;
            // Equal flags mean both were given or neither was, and either case leaves no single
            // battle to play.
            if (hasLevel == hasScene) line.AddError($"sim plays either --level N or --scene {GameScenes.Sandbox}; give one of the two.");
            if (hasScene && line.Given(strategy)) line.AddError("--strategy steers the auto-player of a level; the sandbox has none.");
            RefuseWithRuns(line, mix, record, runs);
            if (line.Given(record) && hasScene) line.AddError("--record keeps a level's battle; the sandbox has none to keep.");
        });
        // Tries the kinds of run in the same order as the validator. Level or sandbox comes last
        // because it is decided by whether a level is present, which says nothing about the other
        // kinds.
        command.SetAction(line =>
        {
            // Keeps what follows the word `sim`, less `--report` itself: `sim --report --seeds 5`
            // hands on `--seeds 5`, ready to be put after the new tool's command.
            if (line.GetValue(report))
                return ReportMoved(context, line.Tokens.Select(t => t.Value).SkipWhile(t => t != "sim").Skip(1).Where(t => t != "--report"));
            if (line.GetValue(tutorial))
                return WithLog(context, line, seed, runs, logFile, verbose, log =>
                    SimTutorial.Run(context, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), line.GetValue(wrongPresses), log));
            if (line.GetValue(endless))
                return WithLog(context, line, seed, runs, logFile, verbose, log => Endless(context, line, seed, strategy, seconds, record, log));
            // Without `--daily` the value is null, the pattern does not match, and the line falls
            // through to level or sandbox.
            if (line.GetValue(daily) is DateOnly day)
                return WithLog(context, line, seed, runs, logFile, verbose, log => Daily(context, line, day, seed, strategy, seconds, record, log));
            // A null level can stand for the sandbox here because the validator has already
            // required exactly one of `--level` and `--scene`. Level 0 still matches `int`, so the
            // training battle goes to Level.
            return WithLog(context, line, seed, runs, logFile, verbose, log => line.GetValue(level) is int n
                ? Level(context, line, n, seed, strategy, seconds, runs, mix, record, log)
                : Sandbox(context, line, seed, seconds, runs, mix, log));
        });

        command.Subcommands.Add(LevelCommand(context));
        command.Subcommands.Add(SandboxCommand(context));
        command.Subcommands.Add(TutorialCommand(context));
        command.Subcommands.Add(DailyCommand(context));
        command.Subcommands.Add(EndlessCommand(context));
        command.Subcommands.Add(ReportCommandLine(context));
        return command;
    }

    /// <summary>
    /// `sim level` has two sources for its battle, a number or a file. The number is therefore
    /// optional to the parser, and the validator asks for exactly one of the two.
    /// </summary>
    private static Command LevelCommand(CliContext context)
    {
        var level = new Argument<int>("N")
        {
            Description = $"The level to play: its number, or 0 or '{TrainingName}' for the training battle.",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                // No number is not an error at this point, since `--level-file` may stand in for
                // it. The 0 returned is a filler that also happens to be the training battle's
                // number, so the value alone cannot tell whether a level was given.
                if (result.Tokens.Count == 0) return 0;
                string text = result.Tokens[0].Value;
                if (ReadLevel(text, out int? n)) return n!.Value;
                result.AddError($"sim level wants {LevelWants}, not '{text}'.");
                return 0;
            },
        };
        var levelFile = OptionKinds.Text("--level-file", "Play this level file (the game's level format) instead of a level of the game, as a custom level.", "FILE");
        var (seconds, seed, strategy, runs, mix, record, logFile, verbose) = (Seconds(), Seed(), Strategy(), Runs(), Mix(), Record(), LogFile(), OptionKinds.Verbose());
        var command = new Command("level", "Plays a level (or a level file) with the auto-player.") { level, levelFile, seconds, seed, strategy, runs, mix, record, logFile, verbose };
        command.Validators.Add(line =>
        {
            // Counts the tokens instead of reading the value, which tells `sim level 0` (one
            // token) from `sim level --level-file FILE` (none, though the value is 0 as well).
            bool hasNumber = line.GetResult(level) is { Tokens.Count: > 0 };
            if (hasNumber == line.Given(levelFile)) line.AddError("sim level plays either a level N or --level-file FILE; give one of the two.");
            if (line.Given(levelFile) && line.Given(mix)) line.AddError("--mix records a level of the game; it does not go with --level-file.");
            RefuseWithRuns(line, mix, record, runs);
        });
        // The file is asked for first: when it is given, the level's value is only the filler 0
        // and must not be played.
        command.SetAction(line => WithLog(context, line, seed, runs, logFile, verbose, log => line.GetValue(levelFile) is { } file
            ? LevelFile(context, line, file, seed, strategy, seconds, runs, record, log)
            : Level(context, line, line.GetValue(level), seed, strategy, seconds, runs, mix, record, log)));
        return command;
    }

    /// <summary>A level file of the player's, read and checked as the Custom page reads it; a file that cannot be played is said and refused.</summary>
    private static int LevelFile(CliContext context, ParseResult line, string path, Option<int> seed, Option<SimStrategy> strategy, Option<double?> seconds,
        Option<int> runs, Option<string?> record, DebugLog log)
    {
        LevelData level;
        // The file is read once, before the first seed, so a bad one is refused with no battle
        // line printed, and the seeds of a `--runs` line share the same level data.
        try { level = CustomLevelFile.Read(path, CustomLevelShelf.KnownEnemies()); }
        catch (LevelDataException e) { return GameCommandLine.Refuse(context, e.Message); }
        // Filled by the callback while the battle is played. It has room for one replay, which is
        // enough because `--record` together with `--runs` is refused by the validator.
        BattleReplay? kept = null;
        Action<BattleReplay>? keep = line.Given(record) ? r => kept = r : null;
        SimResult Play(int s) => ChallengeSim.RunCustom(level, Path.GetFileName(path), s, line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log: log, recorded: keep);
        int code = PlaySeeds(context, Play, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), sandbox: false);
        // Saves only after a run that returned 0 and did hand over a replay; otherwise the run's
        // own exit code goes back unchanged.
        return code == 0 && kept is not null ? Keep(context, kept, line.GetValue(record)!) : code;
    }

    /// <summary>
    /// Has no `--strategy` and no `--record`: the sandbox has no auto-player to steer and no battle
    /// to keep. The null passed to RefuseWithRuns says that there is no record option to ask about.
    /// </summary>
    private static Command SandboxCommand(CliContext context)
    {
        var (seconds, seed, runs, mix, logFile, verbose) = (Seconds(), Seed(), Runs(), Mix(), LogFile(), OptionKinds.Verbose());
        var command = new Command("sandbox", "Runs the sandbox on its schedule.") { seconds, seed, runs, mix, logFile, verbose };
        command.Validators.Add(line => RefuseWithRuns(line, mix, null, runs));
        command.SetAction(line => WithLog(context, line, seed, runs, logFile, verbose, log => Sandbox(context, line, seed, seconds, runs, mix, log)));
        return command;
    }

    /// <summary>
    /// Needs no validator for `--wrong-presses`, unlike the older spelling, because under this
    /// subcommand the run is already known to be a tutorial walk.
    /// </summary>
    private static Command TutorialCommand(CliContext context)
    {
        var (seed, runs, logFile, verbose) = (Seed(), Runs(), LogFile(), OptionKinds.Verbose());
        var wrongPresses = SimTutorial.WrongPresses();
        var command = new Command("tutorial", "Walks a new player through the whole tutorial; prints every tutorial stage entered.") { seed, runs, wrongPresses, logFile, verbose };
        command.SetAction(line => WithLog(context, line, seed, runs, logFile, verbose,
            log => SimTutorial.Run(context, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), line.GetValue(wrongPresses), log)));
        return command;
    }

    /// <summary>
    /// Plays one battle for one date, so it has no `--runs`. The null given to WithLog in its place
    /// skips the seed range check, as a single seed that parsed is already in range.
    /// </summary>
    private static Command DailyCommand(CliContext context)
    {
        var date = SimDaily.DateArgument();
        var (seconds, seed, strategy, record, logFile, verbose) = (Seconds(), Seed(), Strategy(), Record(), LogFile(), OptionKinds.Verbose());
        var command = new Command("daily", "Plays the daily challenge of a date (UTC) with the auto-player.") { date, seconds, seed, strategy, record, logFile, verbose };
        command.SetAction(line => WithLog(context, line, seed, null, logFile, verbose,
            log => Daily(context, line, line.GetValue(date), seed, strategy, seconds, record, log)));
        return command;
    }

    /// <summary>
    /// Like `sim daily`, it offers no `--runs`, so WithLog gets null for it. How many waves were
    /// held is added to the line by SimDaily.RunEndless.
    /// </summary>
    private static Command EndlessCommand(CliContext context)
    {
        var (seconds, seed, strategy, record, logFile, verbose) = (Seconds(), Seed(), Strategy(), Record(), LogFile(), OptionKinds.Verbose());
        var command = new Command("endless", "Plays an endless run (waves until the tower falls); the line adds the waves held.") { seconds, seed, strategy, record, logFile, verbose };
        command.SetAction(line => WithLog(context, line, seed, null, logFile, verbose, log => Endless(context, line, seed, strategy, seconds, record, log)));
        return command;
    }

    /// <summary>`sim report ...`: says where the report is made now, with the rest of the line carried over.</summary>
    private static Command ReportCommandLine(CliContext context)
    {
        var command = new Command("report", $"The balance report is made by its own tool: {ReportCommand} [--seeds N] [--out DIR] [--workers N] [--levels LIST].")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        // Since unmatched tokens are not errors on this command, whatever follows `report` lands
        // in UnmatchedTokens and is echoed back, whether or not the new tool knows it.
        command.SetAction(line => ReportMoved(context, line.UnmatchedTokens));
        return command;
    }

    /// <summary>
    /// Runs nothing: it prints the command to use to the error stream and returns the usage error
    /// code, so a script that still calls the old line notices.
    /// </summary>
    private static int ReportMoved(CliContext context, IEnumerable<string> rest)
    {
        string tail = string.Join(' ', rest);
        context.Error.WriteLine($"The balance report is made by its own tool now: {ReportCommand}{(tail.Length > 0 ? " " + tail : "")}");
        return GameCommandLine.UsageError;
    }

    /// <summary>
    /// Nullable so that a missing value stays apart from a given one. The default depends on the
    /// kind of battle and is filled in by the runner with `??`.
    /// </summary>
    private static Option<double?> Seconds() => OptionKinds.Seconds("--seconds",
        $"How long the battle may run, in game seconds [default: {BattleSim.DefaultMaxSeconds} for a level, {SandboxSeconds} for the sandbox].", MaxSeconds);
    private static Option<int> Seed() => OptionKinds.WholeNumber("--seed", "The seed of the battle and of the auto-player's hand.", int.MinValue, int.MaxValue, 1);
    private static Option<SimStrategy> Strategy() => OptionKinds.Named("--strategy", "How the auto-player picks among the ready cards (levels only).", SimStrategy.Cheapest);
    private static Option<int> Runs() => OptionKinds.WholeNumber("--runs", "Play this many seeds, from --seed on, then print a summary line.", 1, MaxRuns, 1);
    private static Option<string?> Mix() => OptionKinds.Text("--mix", "Also write the battle's whole sound (music and effects, through the game's mixer) as a WAV file, and print its peak and loudness on a second line.", "FILE.wav");
    private static Option<string?> Record() => OptionKinds.Text("--record", "Also write the battle's replay there (replay FILE plays it again).", "FILE" + BattleReplay.Extension);
    private static Option<string?> LogFile() => OptionKinds.Text("--log", "Write the battle's debug log to this file (the simulation writes no log unless asked).", "FILE");

    /// <summary>
    /// Asks whether `--runs` was given, not how large it is, so even `--runs 1` with `--mix` or
    /// `--record` is refused. Runners rely on this: they hold one recording and one replay.
    /// </summary>
    private static void RefuseWithRuns(CommandResult line, Option mix, Option? record, Option runs)
    {
        if (line.Given(mix) && line.Given(runs)) line.AddError("--mix records one battle; it does not go with --runs.");
        if (record is not null && line.Given(record) && line.Given(runs)) line.AddError("--record keeps one battle; it does not go with --runs.");
    }

    /// <summary>Opens the debug log the line asks for and runs <paramref name="run"/> with it; a seed range past the largest seed, or a log that cannot be written, is refused first.</summary>
    private static int WithLog(CliContext context, ParseResult line, Option<int> seed, Option<int>? runs, Option<string?> logFile, Option<bool> verbose, Func<DebugLog, int> run)
    {
        // The last seed is seed + runs - 1, worked out in long so the sum cannot wrap. Seed
        // 2147483647 with 1 run ends exactly on the largest seed and passes; with 2 runs it would
        // reach 2147483648 and is refused. PlaySeeds adds in int and depends on this check.
        if (runs is not null && (long)line.GetValue(seed) + line.GetValue(runs) - 1 > int.MaxValue)
            return GameCommandLine.Refuse(context, "--seed and --runs together go past the largest seed.");
        // The log is disposed when this method returns, so the run must do all its logging before
        // it hands back its exit code.
        using var log = new DebugLog(capture: false, console: line.GetValue(verbose), filePath: line.GetValue(logFile));
        // Asked before the battle starts, so a path that cannot be written costs no playing time
        // and leaves no battle line on the output.
        if (line.GetValue(logFile) is { } logPath && !log.WritesFile)
            return GameCommandLine.Refuse(context, $"The debug log cannot be written to '{logPath}'.");
        return run(log);
    }

    /// <summary>
    /// Opens the mix, plays the seeds, then saves the replay. `using` keeps the mix open until
    /// after PlaySeeds, which calls Heard to finish it and print its figures.
    /// </summary>
    private static int Level(CliContext context, ParseResult line, int level, Option<int> seed, Option<SimStrategy> strategy, Option<double?> seconds,
        Option<int> runs, Option<string?> mix, Option<string?> record, DebugLog log)
    {
        using var recording = line.GetValue(mix) is { } path ? OpenMix(context, path, line.GetValue(seed)) : null;
        // A null recording has two meanings: no `--mix`, or a file that could not be made. In the
        // second case OpenMix has already given the reason, so only the exit code is left to
        // return.
        if (line.Given(mix) && recording is null) return GameCommandLine.UsageError;
        BattleReplay? kept = null;
        Action<BattleReplay>? keep = line.Given(record) ? r => kept = r : null;
        SimResult Play(int s) => BattleSim.RunLevel(level, s, line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds,
            log: log, levelsFolder: context.LevelsFolder, mix: recording, recorded: keep);
        int code = PlaySeeds(context, Play, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), sandbox: false, Heard(context, recording));
        return code == 0 && kept is not null ? Keep(context, kept, line.GetValue(record)!) : code;
    }

    /// <summary>
    /// The same path as Level without a strategy or a replay. The `sandbox` flag goes along to
    /// ToJsonLine, and the time limit falls back to SandboxSeconds instead of the level default.
    /// </summary>
    private static int Sandbox(CliContext context, ParseResult line, Option<int> seed, Option<double?> seconds, Option<int> runs, Option<string?> mix, DebugLog log)
    {
        using var recording = line.GetValue(mix) is { } path ? OpenMix(context, path, line.GetValue(seed)) : null;
        if (line.Given(mix) && recording is null) return GameCommandLine.UsageError;
        SimResult Play(int s) => BattleSim.RunSandbox(line.GetValue(seconds) ?? SandboxSeconds, s, log: log, mix: recording);
        return PlaySeeds(context, Play, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), sandbox: true, Heard(context, recording));
    }

    /// <summary>
    /// Both spellings of the daily challenge end here. SimDaily.Run prints the line itself, so
    /// PlaySeeds is not involved and there is no summary.
    /// </summary>
    private static int Daily(CliContext context, ParseResult line, DateOnly day, Option<int> seed, Option<SimStrategy> strategy, Option<double?> seconds, Option<string?> record, DebugLog log)
    {
        BattleReplay? kept = null;
        int code = SimDaily.Run(context, day, line.GetValue(seed), line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log,
            line.Given(record) ? r => kept = r : null);
        return code == 0 && kept is not null ? Keep(context, kept, line.GetValue(record)!) : code;
    }

    /// <summary>
    /// The endless twin of Daily: SimDaily.RunEndless prints the line, and this method supplies the
    /// default time limit and takes care of the replay.
    /// </summary>
    private static int Endless(CliContext context, ParseResult line, Option<int> seed, Option<SimStrategy> strategy, Option<double?> seconds, Option<string?> record, DebugLog log)
    {
        BattleReplay? kept = null;
        int code = SimDaily.RunEndless(context, line.GetValue(seed), line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log,
            line.Given(record) ? r => kept = r : null);
        return code == 0 && kept is not null ? Keep(context, kept, line.GetValue(record)!) : code;
    }

    /// <summary>The mix's figures, printed after each battle's line; null without a mix.</summary>
    private static Action<SimResult>? Heard(CliContext context, BattleMix? recording) => recording is null ? null
        : r => context.Out.WriteLine(recording.Finish(r.Result == "undecided" ? null : r.Seconds).ToJsonLine());

    /// <summary>Writes the replay; a file that cannot be written is said and exits 1 (the battle's line is already out).</summary>
    private static int Keep(CliContext context, BattleReplay replay, string path)
    {
        // Only failures that come from the path or the disk become a message and exit code 1.
        // Other exceptions pass through, so a programming error is not reported as an unwritable
        // file.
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

    /// <summary>
    /// Both are in game seconds: the sandbox runs 2 minutes by default, and `--seconds` is given 10
    /// hours as its limit.
    /// </summary>
    private const double SandboxSeconds = 120, MaxSeconds = 36_000;
    /// <summary>
    /// Bounds memory as well as time, because PlaySeeds sets aside room for all the results up
    /// front.
    /// </summary>
    private const int MaxRuns = 10_000;

    /// <summary>The recording for --mix; null, with the reason said, when its file cannot be made.</summary>
    private static BattleMix? OpenMix(CliContext context, string path, int seed)
    {
        // Made before the battle, so a bad path is refused with nothing played. The caller owns
        // the recording and disposes it.
        try { return new BattleMix(path, seed); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameCommandLine.Refuse(context, $"The mix cannot be written to '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Plays seeds firstSeed to firstSeed + runs - 1 in rising order: seed 5 with 3 runs plays 5, 6
    /// and 7. Lines are written as battles end, so the output keeps seed order and shows progress
    /// on a long range.
    /// </summary>
    private static int PlaySeeds(CliContext context, Func<int, SimResult> play, int firstSeed, int runs, bool summary, bool sandbox, Action<SimResult>? after = null)
    {
        var results = new List<SimResult>(runs);
        for (int i = 0; i < runs; i++)
        {
            SimResult result;
            // A battle that cannot be set up ends the whole range. Lines already printed stay, but
            // no summary follows, so a summary line means that all the seeds were played.
            try { result = play(firstSeed + i); }
            catch (SimSetupException e) { return GameCommandLine.Refuse(context, e.Message); }
            results.Add(result);
            context.Out.WriteLine(result.ToJsonLine(sandbox));
            // Must follow the battle's own line: with a mix this prints the peak and loudness,
            // which readers expect as the second line.
            after?.Invoke(result);
        }
        // Hangs on whether `--runs` was given, not on the count, so `--runs 1` prints a summary
        // too and a script can count on the last line.
        if (summary) context.Out.WriteLine(SimSummary.Of(results).ToJsonLine());
        return 0;
    }

    /// <summary>
    /// Null means unreadable, and the caller words the error. Whether a level with that number
    /// exists is not asked here.
    /// </summary>
    private static bool ReadLevel(string text, out int? level)
    {
        // `training` in any letter case gives 0. NumberStyles.None allows digits alone, so `7` and
        // `007` both give 7, while `-1`, `+3`, ` 5` and a number too large for int give null.
        level = string.Equals(text, TrainingName, StringComparison.OrdinalIgnoreCase) ? 0
            : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n
            : null;
        return level is not null;
    }
}
