using System.Text.RegularExpressions;

namespace Lanekeep.Engine.Storage;

/// <summary>Comparing the version recorded in a save file with the running game's.</summary>
internal static partial class WriterVersion
{
    /// <summary>
    /// True when <paramref name="written"/> is a later major.minor.patch than <paramref name="running"/>
    /// (a pre-release or build suffix does not count). A text that is no version at all says nothing
    /// about its writer (a damaged row): it is not taken for a newer game.
    /// </summary>
    public static bool IsNewer(string written, string running)
    {
        if (Numbers(written) is not { } w) return false;
        return w > (Numbers(running) ?? new Version(0, 0, 0));
    }

    /// <summary>True when <paramref name="written"/> starts with a major.minor version.</summary>
    public static bool IsReadable(string written) => Numbers(written) is not null;

    private static Version? Numbers(string text)
    {
        var m = Leading().Match(text.Trim());
        return m.Success ? new Version(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), m.Groups[3].Success ? int.Parse(m.Groups[3].Value) : 0) : null;
    }

    [GeneratedRegex(@"^(\d{1,9})\.(\d{1,9})(?:\.(\d{1,9}))?")]
    private static partial Regex Leading();
}
