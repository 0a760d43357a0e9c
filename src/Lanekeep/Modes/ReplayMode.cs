using System.CommandLine;
using Lanekeep.Cli;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep replay FILE`: plays a recorded battle headless and prints its result line, the line the
/// sim printed for a battle it recorded; `--window` shows it instead. A file that is damaged, from
/// another version or of a level that has changed is refused with the reason (exit code 2). A battle
/// that goes differently from the line in its file is said so (exit code 1).
/// </summary>
public static class ReplayMode
{
    public static Command Create(CliContext context)
    {
        var file = new Argument<string>("FILE") { Description = "The replay file (" + BattleReplay.Extension + ") to play." };
        var window = new Option<bool>("--window") { Description = "Show the battle in the game window instead of printing its line." };
        var size = OptionKinds.Size();
        var verbose = OptionKinds.Verbose();
        var command = new Command("replay", "Plays a recorded battle again: headless, printing its result line, or in the window.")
        {
            file, window, size, verbose,
        };
        command.Validators.Add(line =>
        {
            if (line.Given(size) && !line.GetValue(window)) line.AddError("--size sets the window of --window; a headless replay has none.");
        });
        command.SetAction(line =>
        {
            BattleReplay replay;
            try { replay = BattleReplay.Load(line.GetValue(file)!); }
            catch (ReplayRefusedException e) { return GameCommandLine.Refuse(context, e.Message); }
            if (line.GetValue(window))
                return WindowRun.Run(context, new WindowRequest(replay.Scene, line.GetValue(size), line.GetValue(verbose)) { Replay = replay });

            using var log = new DebugLog(capture: false, console: line.GetValue(verbose));
            SimResult result;
            try { result = ReplaySim.Run(replay, log, context.LevelsFolder); }
            catch (ReplayRefusedException e) { return GameCommandLine.Refuse(context, e.Message); }
            string printed = result.ToJsonLine(false);
            context.Out.WriteLine(printed);
            if (replay.Line is { } recorded && recorded != printed)
            {
                context.Error.WriteLine("The battle went differently from its recording, which printed:");
                context.Error.WriteLine(recorded);
                return 1;
            }
            return 0;
        });
        return command;
    }
}
