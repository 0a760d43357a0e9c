namespace Lanekeep.Cli;

/// <summary>Where a run of the executable writes and which level files it reads; tests hand in their own.</summary>
public sealed class CliContext
{
    public required TextWriter Out { get; init; }
    public required TextWriter Error { get; init; }

    /// <summary>The folder of level files; null for the ones shipped beside the game.</summary>
    public string? LevelsFolder { get; init; }

    public static CliContext FromConsole() => new() { Out = Console.Out, Error = Console.Error };
}
