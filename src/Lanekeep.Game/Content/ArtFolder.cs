namespace Lanekeep.Game.Content;

/// <summary>Finds the game's SVG folder: copied beside the program, or in the source tree when run from it.</summary>
public static class ArtFolder
{
    public const string BesideProgram = "Content/Art";
    public const string InSourceTree = "src/Lanekeep.Game/Content/Art";

    public static string? Find(string? start = null)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, BesideProgram);
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, InSourceTree);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Where <see cref="Find"/> looks, for a log line when it finds nothing.</summary>
    public static string Searched => $"'{BesideProgram}' beside the program and '{InSourceTree}' above it";
}
