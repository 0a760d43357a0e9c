namespace Lanekeep.Engine.Storage;

/// <summary>The player's config folder, by the system's convention (see <see cref="PlayerFolders"/>).</summary>
public static class ConfigFolder
{
    public static string Default() => PlayerFolders.OfThisMachine().Config;
}
