using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Lanekeep.Engine.Core;
using Lanekeep.Modes;

namespace Lanekeep.Cli;

/// <summary>
/// The executable's command line: the game window by default, and one command per other mode. Each
/// mode declares its own options and action in its own file; a new mode is one more line here.
/// </summary>
public static class GameCommandLine
{
    /// <summary>The exit code for a line that cannot be run as written: a bad option, value or name.</summary>
    public const int UsageError = 2;

    public static RootCommand Build(CliContext context)
    {
        var root = new RootCommand("Lanekeep, a lane battle game. Without a mode it opens the game window; F11 or Alt+Enter toggles fullscreen.");
        PlayMode.Attach(root, context);
        root.Subcommands.Add(ScreenshotMode.Create(context));
        root.Subcommands.Add(SimMode.Create(context));
        root.Subcommands.Add(ReplayMode.Create(context));
        root.Subcommands.Add(SavesMode.Create(context));
        root.Subcommands.Add(ProgressModes.Export(context));
        root.Subcommands.Add(ProgressModes.Import(context));

        var version = root.Options.OfType<VersionOption>().Single();
        version.Action = new PrintVersion(context);
        return root;
    }

    public static int Run(IReadOnlyList<string> args, CliContext context)
    {
        // "@name" is a word like any other here, not a file of more words to read.
        var parsed = Build(context).Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help asked for wins over anything else on the line, as usual for command lines.
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            foreach (var message in parsed.Errors.Select(e => e.Message).Distinct()) context.Error.WriteLine(message);
            context.Error.WriteLine($"Try 'Lanekeep {string.Concat(CommandPath(parsed.CommandResult).Select(name => name + " "))}--help'.");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration
        {
            Output = context.Out,
            Error = context.Error,
            // An exception inside a mode is a fault of the game: let it reach the process's own handler.
            EnableDefaultExceptionHandler = false,
        });
    }

    /// <summary>The names from the mode down to the command the line reached ("sim", "level"); none for the root.</summary>
    private static IEnumerable<string> CommandPath(CommandResult? result)
    {
        var names = new Stack<string>();
        for (; result is not null && result.Command is not RootCommand; result = result.Parent as CommandResult) names.Push(result.Command.Name);
        return names;
    }

    /// <summary>Prints the refusal and gives the usage exit code; for faults found after parsing.</summary>
    public static int Refuse(CliContext context, string message)
    {
        context.Error.WriteLine(message);
        return UsageError;
    }

    private sealed class PrintVersion(CliContext context) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            context.Out.WriteLine($"Lanekeep {GameVersion.Current}");
            return 0;
        }
    }
}
