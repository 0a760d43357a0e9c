using System.Reflection;

namespace Lanekeep.Cli;

/// <summary>The game's version as the build stamped it on the assembly.</summary>
public static class GameVersion
{
    /// <summary>"0.5.0": the informational version without the source revision the build may append.</summary>
    public static string Text
    {
        get
        {
            var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
                ?? "unknown";
            int plus = stamped.IndexOf('+');
            return plus < 0 ? stamped : stamped[..plus];
        }
    }
}
