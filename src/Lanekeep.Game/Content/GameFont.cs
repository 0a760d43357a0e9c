namespace Lanekeep.Game.Content;

/// <summary>
/// The game's own font file, shipped in the content so that text looks the same on every system
/// (its licence lies beside it). Found like the art: beside the program, or in the source tree.
/// </summary>
public static class GameFont
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    public const string BesideProgram = "Content/Fonts/" + FileName;
    public const string InSourceTree = "src/Lanekeep.Game/Content/Fonts/" + FileName;

    public static string? Find(string? start = null)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, BesideProgram);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, InSourceTree);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
