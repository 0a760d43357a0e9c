using SysEnv = System.Environment;

namespace Lanekeep.Engine.Storage;

/// <summary>The systems the game runs on, each with its own convention for a player's folders.</summary>
public enum HostSystem { Linux, Windows, MacOS }

/// <summary>
/// What the player's folders are worked out from: the system, the home folder, the environment and,
/// on Windows, the roaming and local application data folders the system names.
/// </summary>
public sealed record MachineFolders(HostSystem System, string Home, Func<string, string?> Environment,
    string? RoamingAppData = null, string? LocalAppData = null)
{
    public static MachineFolders ThisMachine()
    {
        var system = OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;
        static string Special(SysEnv.SpecialFolder folder) => SysEnv.GetFolderPath(folder, SysEnv.SpecialFolderOption.DoNotVerify);
        return new MachineFolders(system, Special(SysEnv.SpecialFolder.UserProfile), SysEnv.GetEnvironmentVariable,
            system == HostSystem.Windows ? Special(SysEnv.SpecialFolder.ApplicationData) : null,
            system == HostSystem.Windows ? Special(SysEnv.SpecialFolder.LocalApplicationData) : null);
    }

    /// <summary>An environment variable's value when it is an absolute path (as the XDG rules ask), else null.</summary>
    public string? AbsolutePath(string variable) =>
        Environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;
}
