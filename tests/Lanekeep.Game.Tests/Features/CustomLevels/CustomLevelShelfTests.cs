/*
 * Tests how the shelf turns a folder of level files into entries that hold either a loaded level
 * or a one-line problem. Each test arranges real files, links or a pipe in a temp folder, then
 * lists the folder or looks up one name. The set of known enemy names is handed in with each call,
 * and units in a file are checked against it. Problem texts are compared closely because players
 * read them to mend their files.
 */
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;

namespace Lanekeep.Game.Tests.Features.CustomLevels;

/// <summary>The player's levels folder: what is read, in which order, and what is refused unread.</summary>
public sealed class CustomLevelShelfTests : IDisposable
{
    private readonly CustomLevelsFolder _folder = new();
    private readonly ISet<string> _known = CustomLevelShelf.KnownEnemies();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new shelf for each listing, so nothing from an earlier read can hide a change on
    /// disk.
    /// </summary>
    private IReadOnlyList<CustomLevelEntry> List() => new CustomLevelShelf(_folder.Levels).List(_known);

    [Fact]
    public void Files_are_listed_by_name_good_and_bad_with_their_exact_lines_and_nothing_but_the_folders_own_json()
    {
        _folder.Write("b-walls.json", CustomLevelsFolder.Level("Walls", enemyTowerHealth: 250000));
        _folder.Write("a-night.json", CustomLevelsFolder.Level("Night Watch"));
        // The capital C shows that names sort by character code, putting "C" before "a".
        // EvilGoblin is the second unit of the first wave, reported with zero-based indexes as
        // waves[0].units[1].
        _folder.Write("C-goblins.json", CustomLevelsFolder.Level("Goblins", firstWave: "\"EvilRaider\", \"EvilGoblin\""));
        _folder.Write("notes.txt", "not a level");
        // A level in a subfolder must stay out of the list, as must the text file above.
        Directory.CreateDirectory(Path.Combine(_folder.Levels, "old"));
        File.WriteAllText(Path.Combine(_folder.Levels, "old", "deep.json"), CustomLevelsFolder.Level("Deep"));

        var entries = List();

        Assert.Equal(["C-goblins.json", "a-night.json", "b-walls.json"], entries.Select(e => e.FileName));
        Assert.Equal("Night Watch", entries[1].Level!.Title);
        Assert.Null(entries[1].Problem);
        Assert.Equal("b-walls.json: enemyTowerHealth: 250000 is outside 1..100000", entries[2].Problem);
        Assert.StartsWith("C-goblins.json: waves[0].units[1]: unknown enemy 'EvilGoblin' (known: EvilArcher, ", entries[0].Problem);
        // An entry that cannot be played carries no half-read level.
        Assert.All(entries.Where(e => !e.Playable), e => Assert.Null(e.Level));
    }

    [Fact]
    public void A_missing_folder_lists_nothing() =>
        Assert.Empty(new CustomLevelShelf(Path.Combine(_folder.Root, "nowhere")).List(_known));

    [Fact]
    public void A_file_over_the_cap_or_empty_is_refused_unread()
    {
        // Valid JSON throughout, so only the size can refuse it.
        _folder.Write("huge.json", CustomLevelsFolder.Level("Huge").PadRight(70 * 1024));
        _folder.Write("empty.json", "");
        // The level text is plain ASCII, so its characters equal its bytes and padding brings it
        // to exactly the cap. This pins the limit as inclusive: 64 KB loads, 70 KB does not.
        _folder.Write("just-fits.json", CustomLevelsFolder.Level("Fits").PadRight(LevelBounds.MaxFileBytes));

        var byName = List().ToDictionary(e => e.FileName);

        Assert.Equal("huge.json: (file): is 70 KB, a level file may have at most 64 KB", byName["huge.json"].Problem);
        Assert.Equal("empty.json: (file): is empty", byName["empty.json"].Problem);
        Assert.True(byName["just-fits.json"].Playable);
    }

    [Fact]
    public void A_link_out_of_the_folder_is_not_followed_and_one_within_it_is()
    {
        // Root is the parent of the levels folder, so this file is one step outside it.
        string outside = Path.Combine(_folder.Root, "secret.json");
        File.WriteAllText(outside, CustomLevelsFolder.Level("Outside"));
        _folder.Write("inside.json", CustomLevelsFolder.Level("Inside"));
        File.CreateSymbolicLink(Path.Combine(_folder.Levels, "out.json"), outside);
        // A relative target is resolved from the link's own folder, so this one reaches the same
        // outside file as out.json does.
        File.CreateSymbolicLink(Path.Combine(_folder.Levels, "up.json"), Path.Combine("..", "secret.json"));
        // The target is inside the folder, so the link loads as a level under its own name.
        File.CreateSymbolicLink(Path.Combine(_folder.Levels, "same.json"), Path.Combine(_folder.Levels, "inside.json"));
        // The target is never created, which must give a problem line and not an exception that
        // ends the listing.
        File.CreateSymbolicLink(Path.Combine(_folder.Levels, "gone.json"), Path.Combine(_folder.Levels, "missing.json"));

        var byName = List().ToDictionary(e => e.FileName);

        Assert.Equal("out.json: (file): is a link to a file outside the levels folder; it is not followed", byName["out.json"].Problem);
        Assert.Equal("up.json: (file): is a link to a file outside the levels folder; it is not followed", byName["up.json"].Problem);
        Assert.Equal("Inside", byName["same.json"].Level!.Title);
        Assert.Equal("gone.json: (file): is a link to a file that is not there", byName["gone.json"].Problem);
    }

    [Fact]
    public void A_pipe_named_like_a_level_file_is_refused_without_waiting_on_it()
    {
        // The test makes its pipe with mkfifo and on other systems returns early, counting as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Path.Combine(_folder.Levels, "pipe.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        // File.Exists is true for a pipe, so an existence check alone would not keep it from being
        // opened.
        Assert.True(File.Exists(pipe));

        // Opening a pipe for reading waits for a writer: the listing would never come back.
        Assert.Equal("pipe.json: (file): is empty", Assert.Single(List()).Problem);
    }

    [Theory]
    [InlineData("../secret.json")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("sub/inner.json")]
    public void A_name_that_is_not_a_plain_file_of_the_folder_is_not_looked_up(string name)
    {
        // Real level files wait at both paths that could be reached, so null shows that the name
        // was refused and not that the file was missing.
        File.WriteAllText(Path.Combine(_folder.Root, "secret.json"), CustomLevelsFolder.Level("Outside"));
        Directory.CreateDirectory(Path.Combine(_folder.Levels, "sub"));
        File.WriteAllText(Path.Combine(_folder.Levels, "sub", "inner.json"), CustomLevelsFolder.Level("Inner"));

        Assert.Null(new CustomLevelShelf(_folder.Levels).Find(name, _known));
    }

    [Fact]
    public void Past_the_cap_only_the_first_files_by_name_are_read()
    {
        // "{}" is no playable level, but broken files are listed too and count towards the cap.
        // Three digits keep name order equal to number order; numbering starts at 0, so the last
        // one kept is MaxFiles - 1.
        for (int i = 0; i < CustomLevelShelf.MaxFiles + 3; i++) _folder.Write($"l{i:000}.json", "{}");

        var entries = List();

        Assert.Equal(CustomLevelShelf.MaxFiles, entries.Count);
        Assert.Equal($"l{CustomLevelShelf.MaxFiles - 1:000}.json", entries[^1].FileName);
    }
}
