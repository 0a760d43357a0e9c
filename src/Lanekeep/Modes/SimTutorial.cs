using System.CommandLine;
using System.CommandLine.Parsing;
using Lanekeep.Cli;
using Lanekeep.Engine;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep sim --tutorial [--seed S]`: a new player walked through the whole tutorial headless, pressing
/// whatever the guides point at, until the tutorial is over; one JSON line with every stage entered,
/// the scene of each and the game time. Exit code 1 when the tutorial did not end within an hour of game time.
/// </summary>
public static class SimTutorial
{
    public static Option<bool> Create() =>
        new("--tutorial") { Description = "Walk a new player through the whole tutorial instead of playing one battle; prints every tutorial stage entered." };

    /// <summary>The options that steer one battle and mean nothing to the walk.</summary>
    public static void Refuse(CommandResult line, Option tutorial, params Option[] others)
    {
        if (!line.Given(tutorial)) return;
        foreach (var other in others)
            if (line.Given(other)) line.AddError($"--tutorial walks the whole tutorial; {other.Name} does not go with it.");
    }

    public static int Run(CliContext context, int seed, DebugLog log)
    {
        var result = TutorialWalk.Run(seed, log: log, levelsFolder: context.LevelsFolder);
        context.Out.WriteLine(result.ToJsonLine());
        return result.Finished ? 0 : 1;
    }
}
