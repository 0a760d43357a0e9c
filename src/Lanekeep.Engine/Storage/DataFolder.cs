namespace Lanekeep.Engine.Storage;

/// <summary>The player's data folder, by the system's convention (see <see cref="PlayerFolders"/>).</summary>
public static class DataFolder
{
    public const string Name = PlayerFolders.Name;

    /// <summary>Where the saves and the log belong on this machine. Only works the path out; nothing is created.</summary>
    public static string Resolve() => PlayerFolders.OfThisMachine().Data;

    /// <summary>Makes sure the folder exists; false, with the reason in words, when it cannot be had.</summary>
    public static bool TryPrepare(string folder, out string? problem)
    {
        problem = null;
        try
        {
            // A file where a folder of the path should be is named, not left to a puzzling "part of the path" message.
            for (var at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                if (Directory.Exists(at)) break;
                if (File.Exists(at)) problem = $"'{at}' is a file, not a folder";
            }
            if (problem is null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        return problem is null;
    }

    /// <summary>The folder, created when it can be; the game's start-up uses <see cref="GameStorage"/> instead.</summary>
    public static string Default()
    {
        var path = Resolve();
        TryPrepare(path, out _);
        return path;
    }
}
