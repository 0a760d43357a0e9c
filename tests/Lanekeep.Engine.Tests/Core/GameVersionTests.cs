/*
 * Checks that GameVersion reports the version set in the build properties and drops the commit
 * suffix from an informational version.
 */
using System.Xml.Linq;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Core;

public class GameVersionTests
{
    [Fact]
    public void The_running_version_is_the_one_written_in_Directory_Build_props()
    {
        // Tests run from the build output directory, so the search climbs to the props file; above
        // the root Parent is null, which ends the loop.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string written = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        Assert.Equal(written, GameVersion.Current);
    }

    /// <summary>
    /// The plus sign and what follows it go, while a pre-release part such as -beta.3 stays.
    /// </summary>
    [Theory]
    [InlineData("0.5.0+a460a9d450cdc72de3b563df8ec68c00e9921352", "0.5.0")]
    [InlineData("1.2.0-beta.3+abc", "1.2.0-beta.3")]
    [InlineData("2.0.1", "2.0.1")]
    [InlineData(null, "0.0.0")]
    [InlineData("", "0.0.0")]
    public void The_commit_suffix_is_not_part_of_the_version(string? informational, string shown) =>
        Assert.Equal(shown, GameVersion.Plain(informational));
}
