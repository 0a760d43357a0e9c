namespace Lanekeep.Engine;

/// <summary>The player's config folder: $XDG_CONFIG_HOME/Lanekeep, else ~/.config/Lanekeep.</summary>
public static class ConfigFolder
{
    public static string Default() => Resolve(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for a given XDG_CONFIG_HOME value (ignored unless an absolute path) and home folder.</summary>
    public static string Resolve(string? xdgConfigHome, string home)
    {
        string root = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome)
            ? xdgConfigHome
            : Path.Combine(home, ".config");
        return Path.Combine(root, "Lanekeep");
    }
}
