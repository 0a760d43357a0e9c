using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lanekeep.Cli;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim --tutorial [--seed S] [--runs N] [--wrong-presses P]`: a new player walked through the
/// whole tutorial headless, pressing whatever the guides point at, until the tutorial is over; one JSON
/// line per seed with every stage entered, the scene of each and the game time. With --wrong-presses the
/// player, at each step, presses something else instead with that chance. With --runs a summary line
/// follows. Exit code 1 when a walk did not end within an hour of game time, got stuck, logged an
/// exception or left the store in a state no normal player could reach.
/// </summary>
public static class SimTutorial
{
    public static Option<bool> Create() =>
        new("--tutorial") { Description = "Walk a new player through the whole tutorial instead of playing one battle; prints every tutorial stage entered." };

    public static Option<double> WrongPresses() =>
        OptionKinds.Strict("--wrong-presses", "With --tutorial: the chance, at each step, that the player presses something other than what the lesson points at.", "P",
            (string text, out double p) => double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out p) && p >= 0 && p <= 1,
            "a chance from 0 to 1", () => 0);

    /// <summary>The options that steer one battle and mean nothing to the walk.</summary>
    public static void Refuse(CommandResult line, Option tutorial, Option wrongPresses, params Option[] others)
    {
        if (!line.Given(tutorial))
        {
            if (line.Given(wrongPresses)) line.AddError("--wrong-presses goes with --tutorial.");
            return;
        }
        foreach (var other in others)
            if (line.Given(other)) line.AddError($"--tutorial walks the whole tutorial; {other.Name} does not go with it.");
    }

    public static int Run(CliContext context, int firstSeed, int runs, bool summary, double wrongPresses, DebugLog log)
    {
        var results = new List<TutorialWalkResult>(runs);
        for (int i = 0; i < runs; i++)
        {
            var result = TutorialWalk.Run(firstSeed + i, log: log, levelsFolder: context.LevelsFolder, wrongPresses: wrongPresses);
            results.Add(result);
            context.Out.WriteLine(result.ToJsonLine());
        }
        var total = TutorialWalkSummary.Of(results);
        if (summary) context.Out.WriteLine(total.ToJsonLine());
        return total.Sound ? 0 : 1;
    }
}
