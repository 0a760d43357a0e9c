namespace Lanekeep.Engine;

/// <summary>The game's version, as the build stamped it on this assembly (one number for every project).</summary>
public static class GameVersion
{
    /// <summary>Major, minor and patch; the build's revision part is left out.</summary>
    public static Version Current { get; } = Trim(typeof(GameVersion).Assembly.GetName().Version ?? new Version(0, 0, 0));

    /// <summary>"0.5.0".</summary>
    public static string Text => Current.ToString(3);

    internal static Version Trim(Version v) => new(v.Major, v.Minor, Math.Max(0, v.Build));
}
