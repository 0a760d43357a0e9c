using Lanekeep.Cli;

namespace Lanekeep.Tests;

/// <summary>One run of the executable's command line in this process, with what it wrote.</summary>
public sealed record CommandLineRun(int ExitCode, string Out, string Error)
{
    public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static CommandLineRun Of(string line, string? levelsFolder = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = GameCommandLine.Run(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), new CliContext { Out = output, Error = error, LevelsFolder = levelsFolder });
        return new CommandLineRun(code, output.ToString(), error.ToString());
    }
}
