/*
 * Checks two things: how PlayerFolders.Of maps a described machine to its config, data and cache
 * folders, and how EarlierFolders.Settle moves files between such folders on disk. Machine
 * describes a computer from plain strings, so the environment variables of the computer running
 * the tests play no part. The mapping tests use made-up paths under /h and touch no disk. The
 * Settle tests plant files under _temp with Write, call Settle, then compare the returned folders
 * and notes with what is on disk; the planting has to come first, since Settle acts on what it
 * finds.
 */
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>Each system's folders for settings, saves and the art cache, and the one move of what an earlier version left elsewhere.</summary>
public sealed class PlayerFoldersTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Builds a machine from text such as "APPDATA=/r;LOCALAPPDATA=/l". A variable that is not
    /// listed reads as null, while "XDG_DATA_HOME=" reads as an empty string, so both an unset and
    /// an empty variable can be tested.
    /// </summary>
    private static MachineFolders Machine(HostSystem system, string home, string environment, string? roaming = null, string? local = null)
    {
        // The limit of 2 keeps any later '=' inside the value. An entry without '=' or a name
        // given twice throws here, and a value cannot hold ';', because that ends the entry.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return new MachineFolders(system, home, v => vars.GetValueOrDefault(v), roaming, local);
    }

    private const string AllXdg = "XDG_CONFIG_HOME=/x/config;XDG_DATA_HOME=/x/data;XDG_CACHE_HOME=/x/cache";

    /// <summary>
    /// The third row shows that a relative or an empty XDG value counts as unset and the default
    /// under home is used. The Windows rows cover three sources: folders passed in, the APPDATA and
    /// LOCALAPPDATA variables, and AppData under home when neither is given. The Windows and macOS
    /// rows with AllXdg prove that those variables are ignored there.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "", null, null, "/h/.config/Lanekeep", "/h/.local/share/Lanekeep", "/h/.cache/Lanekeep")]
    [InlineData(HostSystem.Linux, AllXdg, null, null, "/x/config/Lanekeep", "/x/data/Lanekeep", "/x/cache/Lanekeep")]
    [InlineData(HostSystem.Linux, "XDG_CONFIG_HOME=relative;XDG_DATA_HOME=", null, null, "/h/.config/Lanekeep", "/h/.local/share/Lanekeep", "/h/.cache/Lanekeep")]
    [InlineData(HostSystem.Windows, AllXdg, "/h/AppData/Roaming", "/h/AppData/Local", "/h/AppData/Roaming/Lanekeep", "/h/AppData/Local/Lanekeep", "/h/AppData/Local/Lanekeep.Cache")]
    [InlineData(HostSystem.Windows, "APPDATA=/r;LOCALAPPDATA=/l", null, null, "/r/Lanekeep", "/l/Lanekeep", "/l/Lanekeep.Cache")]
    [InlineData(HostSystem.Windows, "", null, null, "/h/AppData/Roaming/Lanekeep", "/h/AppData/Local/Lanekeep", "/h/AppData/Local/Lanekeep.Cache")]
    [InlineData(HostSystem.MacOS, AllXdg, null, null, "/h/Library/Preferences/Lanekeep", "/h/Library/Application Support/Lanekeep", "/h/Library/Caches/Lanekeep")]
    public void Each_system_has_its_own_folders_and_only_Linux_reads_the_XDG_variables(HostSystem system, string environment, string? roaming, string? local,
        string config, string data, string cache) =>
        Assert.Equal(new PlayerFolders(config, data, cache), PlayerFolders.Of(Machine(system, "/h", environment, roaming, local)));

    [Fact]
    public void The_cache_never_shares_a_folder_with_the_saves_or_the_settings()
    {
        // Goes through the enum itself, so a system added later is checked without a change here.
        foreach (var system in Enum.GetValues<HostSystem>())
        {
            var f = PlayerFolders.Of(Machine(system, "/h", ""));
            // The two halves differ on purpose. Windows has data in ".../Local/Lanekeep" and the
            // cache in ".../Local/Lanekeep.Cache", so the cache path begins with the data path
            // although it is a sibling; the added "/" lets that pass and still catches a cache
            // inside the data folder. The first half catches data that equals the cache folder or
            // lies within it.
            Assert.False(f.Data.StartsWith(f.Cache, StringComparison.Ordinal) || f.Cache.StartsWith(f.Data + "/", StringComparison.Ordinal), $"{system}: {f}");
            Assert.False(f.Config.StartsWith(f.Cache, StringComparison.Ordinal) || f.Cache.StartsWith(f.Config + "/", StringComparison.Ordinal), $"{system}: {f}");
        }
    }

    /// <summary>
    /// Creates the parent of the full path and not just the folder, so a name may hold a subfolder,
    /// as "replays/level1-001.lkreplay" does. An existing file is overwritten.
    /// </summary>
    private string Write(string folder, string name, string text = "x")
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>An earlier version's settings in ~/.config and saves under $XDG_DATA_HOME, on a system that has its own places for them.</summary>
    public static TheoryData<HostSystem, string, string> EarlierPlaces => new()
    {
        { HostSystem.MacOS, "Library/Preferences/Lanekeep", "Library/Application Support/Lanekeep" },
        { HostSystem.Windows, "AppData/Roaming/Lanekeep", "AppData/Local/Lanekeep" },
    };

    [Theory]
    [MemberData(nameof(EarlierPlaces))]
    public void Settings_and_saves_an_earlier_version_left_are_moved_once_with_everything_beside_them(HostSystem system, string configUnderHome, string dataUnderHome)
    {
        // These are only paths; neither folder exists until Write puts a file in it.
        string home = _temp["home"], xdgData = _temp["xdg-data"];
        // XDG_CONFIG_HOME is left out, so the earlier settings are looked for in .config under
        // home while the saves are found through the variable.
        var machine = Machine(system, home, $"XDG_DATA_HOME={xdgData}");
        string oldConfig = Path.Combine(home, ".config", "Lanekeep"), oldData = Path.Combine(xdgData, "Lanekeep");
        Write(oldConfig, "settings.json", "{\"musicVolume\":0.25}");
        Write(oldData, "preferences.db", "progress");
        // SQLite may hold committed changes in the -wal file that are not yet in the database, so
        // moving one without the other could lose progress.
        Write(oldData, "preferences.db-wal", "journal");
        Write(oldData, "records.json", "{}");
        Write(oldData, "replays/level1-001.lkreplay", "replay");

        var (folders, notes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");

        Assert.Equal(Path.Combine(home, configUnderHome), folders.Config);
        Assert.Equal(Path.Combine(home, dataUnderHome), folders.Data);
        Assert.Equal("{\"musicVolume\":0.25}", File.ReadAllText(Path.Combine(folders.Config, "settings.json")));
        // Lists the whole tree with forward slashes and in ordinal order, so the comparison holds
        // on each system and also fails on a file too many.
        Assert.Equal(["preferences.db", "preferences.db-wal", "records.json", "replays/level1-001.lkreplay"],
            Directory.EnumerateFiles(folders.Data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folders.Data, f).Replace('\\', '/')).Order(StringComparer.Ordinal));
        Assert.Equal("progress", File.ReadAllText(Path.Combine(folders.Data, "preferences.db")));
        Assert.False(Directory.Exists(oldConfig) || Directory.Exists(oldData), "the earlier folders are gone");
        // One note for the settings folder and one for the saves; the next check finds the one
        // that names both ends of the saves' move.
        Assert.Equal(2, notes.Count);
        Assert.Contains(notes, n => n.Contains(oldData) && n.Contains(folders.Data));

        // Only once: what turns up in the earlier place later is not moved, nor is what is here overwritten.
        Write(oldData, "preferences.db", "an older copy");
        var (again, noNotes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");
        // Compares by value: the second call has to settle on the same folders although a store
        // has turned up in the earlier place again.
        Assert.Equal(folders, again);
        Assert.Empty(noNotes);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(folders.Data, "preferences.db")));
        Assert.Equal("an older copy", File.ReadAllText(Path.Combine(oldData, "preferences.db")));
    }

    [Fact]
    public void Into_a_folder_that_exists_already_names_there_are_kept_and_the_save_arrives()
    {
        string home = _temp["home"], xdgData = _temp["xdg-data"];
        var machine = Machine(HostSystem.Windows, home, $"XDG_DATA_HOME={xdgData}");
        // Asks for the target before Settle runs, because this test needs a file waiting in it.
        string data = PlayerFolders.Of(machine).Data, oldData = Path.Combine(xdgData, "Lanekeep");
        // This also creates the target folder, so the earlier folder cannot simply take its place
        // and the names in it have to be dealt with one by one.
        Write(data, "lanekeep.log", "this version's log");
        Write(oldData, "lanekeep.log", "the earlier log");
        Write(oldData, "preferences.db", "progress");

        var (folders, notes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");

        Assert.Equal(data, folders.Data);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(data, "preferences.db")));
        Assert.Equal("this version's log", File.ReadAllText(Path.Combine(data, "lanekeep.log")));
        // The file whose name was taken stays behind with its text, so the earlier folder outlives
        // the move in this case.
        Assert.Equal("the earlier log", File.ReadAllText(Path.Combine(oldData, "lanekeep.log")));
        // No earlier settings were planted, so only the move of the saves is noted.
        Assert.Single(notes);
    }

    [Fact]
    public void On_Windows_the_art_cache_an_earlier_version_kept_beside_the_saves_is_removed_and_nothing_else()
    {
        string home = _temp["home"];
        var machine = Machine(HostSystem.Windows, home, "");
        string data = PlayerFolders.Of(machine).Data;
        // The two files to be removed carry 24 hex digits after "atlas-". The player's
        // "atlas-notes.txt" shares the prefix and an extension with them, so a removal by
        // "atlas-*" alone would delete it and fail the test.
        Write(data, "atlas-0123456789abcdef01234567.png");
        Write(data, "atlas-0123456789abcdef01234567.txt");
        Write(data, "atlas-notes.txt", "the player's own");
        Write(data, "preferences.db", "progress");

        var (_, notes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");

        Assert.Equal(["atlas-notes.txt", "preferences.db"], Directory.EnumerateFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The note counts the .png and the .txt, and so tells the player how much was deleted.
        Assert.Contains(notes, n => n.Contains("Removed 2 files"));
    }

    [Fact]
    public void Saves_that_cannot_be_moved_are_used_where_they_are()
    {
        string home = _temp["home"], xdgData = _temp["xdg-data"];
        var machine = Machine(HostSystem.MacOS, home, $"XDG_DATA_HOME={xdgData}");
        // A plain file named Library makes it impossible to create "Library/Application
        // Support/Lanekeep" below it. This fails for root too, which taking away write permission
        // would not.
        Write(home, "Library", "a file where the Library folder should be");
        string oldData = Path.Combine(xdgData, "Lanekeep");
        Write(oldData, "preferences.db", "progress");

        var (folders, notes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");

        // The returned data folder is the earlier one and not the one PlayerFolders.Of would give,
        // so a caller has to use what Settle returns or it would start without the saves.
        Assert.Equal(oldData, folders.Data);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(oldData, "preferences.db")));
        Assert.Contains(notes, n => n.Contains("used where they are"));
    }

    [Fact]
    public void On_Linux_the_XDG_folders_are_this_versions_own_and_nothing_moves()
    {
        string home = _temp["home"];
        var machine = Machine(HostSystem.Linux, home, "");
        // With no variables set, these are the default Linux folders, the same ones
        // PlayerFolders.Of gives.
        Write(Path.Combine(home, ".config", "Lanekeep"), "settings.json");
        Write(Path.Combine(home, ".local", "share", "Lanekeep"), "preferences.db");

        var (folders, notes) = EarlierFolders.Settle(machine, "settings.json", "preferences.db");

        Assert.Equal(PlayerFolders.Of(machine), folders);
        Assert.Empty(notes);
        // Linux has no earlier places to search at all, so Settle has nothing to move even when
        // files are there.
        Assert.Empty(PlayerFolders.EarlierConfig(machine).Concat(PlayerFolders.EarlierData(machine)));
    }
}
