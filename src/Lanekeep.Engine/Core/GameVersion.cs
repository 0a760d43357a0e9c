using System.Reflection;

namespace Lanekeep.Engine.Core;

/// <summary>The game's version, set once for every assembly by &lt;Version&gt; in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Current { get; } =
        Plain(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version without the "+commit" the build appends; "0.0.0" when the assembly carries none.</summary>
    public static string Plain(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        int plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
