/*
 * Checks where the data folder is placed and that GameStorage opens even when that folder is
 * unusable. Start plays one short session: open, log, read, write, flush and report. When nothing
 * can be stored, the session still runs through and NotSaving carries the reason, while a save
 * that can be read is still used. Each test works in its own temporary folder, removed by Dispose.
 */
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>Where saves go, and a start-up that gets on with a folder it cannot use.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Working_the_folder_out_creates_nothing()
    {
        var home = _folder["home"];

        // The lambda plays the environment and knows XDG_DATA_HOME alone, so the result does not
        // depend on the real machine.
        var folder = PlayerFolders.Of(new MachineFolders(HostSystem.Linux, "/h", v => v == "XDG_DATA_HOME" ? home : null)).Data;

        Assert.Equal(Path.Combine(home, "Lanekeep"), folder);
        Assert.False(Directory.Exists(home));
        Assert.StartsWith(Path.GetTempPath(), DataFolder.Resolve()); // the tests' own data home
    }

    /// <summary>The data home as the player's machine has it, and whether saving works there.</summary>
    public static TheoryData<string, bool> Homes => new()
    {
        { "a folder that can be used", true },
        { "a data home that is a regular file", false },
        { "a read-only data home without a Lanekeep folder", false },
        { "a read-only Lanekeep folder holding a save", false },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void Starting_up_never_fails_and_says_in_one_line_when_progress_is_not_saved(string home, bool saves)
    {
        string dataHome = _folder["data"];
        string folder = Path.Combine(dataHome, DataFolder.Name);
        bool asVisitor = home.StartsWith("a read-only", StringComparison.Ordinal);
        // A file where the data home should be prevents the game folder from being made inside it.
        if (home == "a data home that is a regular file") File.WriteAllText(dataHome, "not a folder");
        else Directory.CreateDirectory(dataHome);
        if (home == "a read-only Lanekeep folder holding a save")
        {
            // Disposed at the end of this block, which stores the value and gives up the folder;
            // still open, it would make Start see another game running.
            using var earlier = GameStorage.Open(folder, console: false);
            earlier.Prefs.SetInt("Level complete1", 1);
        }

        // The read-only cases go through AsVisitor, given the folder with the save or, where there
        // is none, the data home.
        var (notSaving, won) = asVisitor ? AsVisitor.Run(home.Contains("holding") ? folder : dataHome, () => Start(folder)) : Start(folder);

        // Null means progress is saved; otherwise the text is the reason.
        Assert.Equal(saves, notSaving is null);
        if (!saves) Assert.Contains("not saved", notSaving);
        if (home == "a data home that is a regular file") Assert.Contains($"'{dataHome}' is a file, not a folder", notSaving);
        // The earlier win must be readable even though nothing new can be stored.
        Assert.Equal(home == "a read-only Lanekeep folder holding a save", won);
    }

    /// <summary>
    /// Reads the win before writing, and takes NotSaving after the flush, so a failure met while
    /// writing could still be reported.
    /// </summary>
    private static (string? NotSaving, bool Won) Start(string folder)
    {
        using var storage = GameStorage.Open(folder, console: false);
        storage.Log.Write("a line");
        bool won = storage.Prefs.GetInt("Level complete1") == 1;
        storage.Prefs.SetInt("Coins", 9);
        storage.Prefs.Flush();
        return (storage.NotSaving, won);
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        File.WriteAllText(_folder["lanekeep.log"], "what the last run said\n");

        // Storage is disposed before the files are read. The exact match below shows that the old
        // text was moved aside, not added to.
        using (var storage = GameStorage.Open(_folder.Path, console: false)) storage.Log.Write("this run");

        Assert.Equal("what the last run said\n", File.ReadAllText(_folder["lanekeep.previous.log"]));
        Assert.Equal("this run\n", File.ReadAllText(_folder["lanekeep.log"]));
    }
}
