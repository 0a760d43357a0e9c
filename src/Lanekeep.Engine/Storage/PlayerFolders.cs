namespace Lanekeep.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files, by each system's convention: settings, saves (with the
/// log, records and replays) and the art cache, which is safe to delete and so never shares a folder
/// with the saves.
/// <list type="bullet">
/// <item>Linux: XDG, $XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_CACHE_HOME (when absolute), else ~/.config, ~/.local/share, ~/.cache.</item>
/// <item>Windows: %APPDATA%\Lanekeep (settings roam with the profile), %LOCALAPPDATA%\Lanekeep (saves) and
/// %LOCALAPPDATA%\Lanekeep.Cache; not under %TEMP%, which disk clean-up empties, so the art would be rasterised again.</item>
/// <item>macOS: ~/Library/Preferences/Lanekeep, ~/Library/Application Support/Lanekeep, ~/Library/Caches/Lanekeep.</item>
/// </list>
/// The XDG variables are a Linux convention and are not read elsewhere.
/// </summary>
public sealed record PlayerFolders(string Config, string Data, string Cache)
{
    public const string Name = "Lanekeep";

    public static PlayerFolders OfThisMachine() => Of(MachineFolders.ThisMachine());

    public static PlayerFolders Of(MachineFolders m) => m.System switch
    {
        HostSystem.Windows => new PlayerFolders(
            Path.Combine(WindowsRoaming(m), Name),
            Path.Combine(WindowsLocal(m), Name),
            Path.Combine(WindowsLocal(m), Name + ".Cache")),
        HostSystem.MacOS => new PlayerFolders(
            Path.Combine(m.Home, "Library", "Preferences", Name),
            Path.Combine(m.Home, "Library", "Application Support", Name),
            Path.Combine(m.Home, "Library", "Caches", Name)),
        _ => new PlayerFolders(
            Path.Combine(m.AbsolutePath("XDG_CONFIG_HOME") ?? Path.Combine(m.Home, ".config"), Name),
            Path.Combine(m.AbsolutePath("XDG_DATA_HOME") ?? Path.Combine(m.Home, ".local", "share"), Name),
            Path.Combine(m.AbsolutePath("XDG_CACHE_HOME") ?? Path.Combine(m.Home, ".cache"), Name)),
    };

    /// <summary>Where earlier versions put the settings on this machine: the XDG rule on every system.</summary>
    public static IReadOnlyList<string> EarlierConfig(MachineFolders m) => m.System == HostSystem.Linux ? [] : Distinct(m,
        m.AbsolutePath("XDG_CONFIG_HOME") is { } xdg ? Path.Combine(xdg, Name) : null,
        Path.Combine(m.Home, ".config", Name));

    /// <summary>Where earlier versions put the saves on this machine: $XDG_DATA_HOME when set, on every system.</summary>
    public static IReadOnlyList<string> EarlierData(MachineFolders m) => m.System == HostSystem.Linux ? [] : Distinct(m,
        m.AbsolutePath("XDG_DATA_HOME") is { } xdg ? Path.Combine(xdg, Name) : null,
        Path.Combine(m.Home, ".local", "share", Name));

    private static IReadOnlyList<string> Distinct(MachineFolders m, params string?[] folders)
    {
        var mine = Of(m);
        return folders.OfType<string>()
            .Where(f => !Same(f, mine.Config) && !Same(f, mine.Data))
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .ToList();
    }

    private static bool Same(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.OrdinalIgnoreCase);

    private static string WindowsRoaming(MachineFolders m) =>
        NonEmpty(m.RoamingAppData) ?? NonEmpty(m.Environment("APPDATA")) ?? Path.Combine(m.Home, "AppData", "Roaming");

    private static string WindowsLocal(MachineFolders m) =>
        NonEmpty(m.LocalAppData) ?? NonEmpty(m.Environment("LOCALAPPDATA")) ?? Path.Combine(m.Home, "AppData", "Local");

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
