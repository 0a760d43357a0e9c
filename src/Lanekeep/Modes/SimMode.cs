using System.CommandLine;
using System.Globalization;
using Lanekeep.Cli;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Content.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim`: a battle played headless on the virtual clock, one JSON line per battle.
/// `--level N` plays a level with the auto-player, `--scene Sandbox` runs the sandbox on its schedule;
/// `--runs N` plays N seeds from `--seed` on and ends with a summary line. The same line twice gives
/// the same output.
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
        var verbose = OptionKinds.Verbose();

        var command = new Command("sim", "Plays a battle headless (no window) and prints one JSON line.")
        {
            level, scene, seconds, seed, strategy, runs, verbose,
        };
        command.Validators.Add(line =>
        {
            bool hasLevel = line.Given(level), hasScene = line.Given(scene);
            if (hasLevel == hasScene) line.AddError($"sim plays either --level N or --scene {GameScenes.Sandbox}; give one of the two.");
            if (hasScene && line.Given(strategy)) line.AddError("--strategy steers the auto-player of a level; the sandbox has none.");
        });
        command.SetAction(line =>
        {
            if ((long)line.GetValue(seed) + line.GetValue(runs) - 1 > int.MaxValue)
                return GameCommandLine.Refuse(context, "--seed and --runs together go past the largest seed.");
            using var log = new DebugLog(capture: false, console: line.GetValue(verbose));
            int? levelNumber = line.GetValue(level);
            Func<int, SimResult> play = levelNumber is int n
                ? s => BattleSim.RunLevel(n, s, line.GetValue(strategy), line.GetValue(seconds) ?? BattleSim.DefaultMaxSeconds, log: log, levelsFolder: context.LevelsFolder)
                : s => BattleSim.RunSandbox(line.GetValue(seconds) ?? SandboxSeconds, s, log: log);
            return Play(context, play, line.GetValue(seed), line.GetValue(runs), summary: line.Given(runs), sandbox: levelNumber is null);
        });
        return command;
    }

    private const double SandboxSeconds = 120, MaxSeconds = 36_000;
    private const int MaxRuns = 10_000;

    private static int Play(CliContext context, Func<int, SimResult> play, int firstSeed, int runs, bool summary, bool sandbox)
    {
        var results = new List<SimResult>(runs);
        for (int i = 0; i < runs; i++)
        {
            SimResult result;
            try { result = play(firstSeed + i); }
            catch (SimSetupException e) { return GameCommandLine.Refuse(context, e.Message); }
            results.Add(result);
            context.Out.WriteLine(result.ToJsonLine(sandbox));
        }
        if (summary) context.Out.WriteLine(SimSummary.Of(results).ToJsonLine());
        return 0;
    }

    private static bool ReadLevel(string text, out int? level)
    {
        level = string.Equals(text, TrainingName, StringComparison.OrdinalIgnoreCase) ? 0
            : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n
            : null;
        return level is not null;
    }
}
