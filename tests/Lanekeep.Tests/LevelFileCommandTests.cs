/*
 * Checks battles played from a level file named on the command line, and replays recorded from
 * them. The files are copies of shipped levels, sometimes with one text edit, so the tests depend
 * on the wording of those levels. xUnit builds a new instance for every test case and disposes it
 * afterwards, which gives each case its own temporary folder. The replay test also writes to the
 * levels folder under the data folder, because the replay command is given only the replay's path.
 */
using Lanekeep.Game.Content.Data;

namespace Lanekeep.Tests;

/// <summary>`--level-file` on the command line: a player's level file opened directly, or played headless.</summary>
public sealed class LevelFileCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lanekeep-level-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Copies a shipped level into this test's folder under a new name and returns the path for the
    /// command line. The edit gets the whole text; null leaves it as it was.
    /// </summary>
    private string Copy(string shipped, string name, Func<string, string>? edit = null)
    {
        string path = Path.Combine(_folder, name);
        string text = File.ReadAllText(Path.Combine(LevelLoader.LevelsFolder, shipped));
        File.WriteAllText(path, edit is null ? text : edit(text));
        return path;
    }

    [Fact]
    public void A_level_file_that_cannot_be_played_says_its_line_and_opens_nothing()
    {
        // Replace returns the text unchanged when it finds nothing, so the level must contain
        // EvilShaman; otherwise the copy would be playable and the test would fail.
        string bad = Copy("level3.json", "goblins.json", t => t.Replace("\"EvilShaman\"", "\"EvilGoblin\"", StringComparison.Ordinal));

        var run = CommandLineRun.Of($"--level-file {bad}");

        Assert.Equal(2, run.ExitCode);
        // The indexes count from 0: first wave, third unit. The message starts with the bare file
        // name, not the folder.
        Assert.StartsWith("goblins.json: waves[0].units[2]: unknown enemy 'EvilGoblin' (known: EvilArcher, ", run.Error);
        Assert.Equal("", run.Out);
        // Opening the file and simulating it must report the same error, word for word.
        Assert.Equal(run.Error, CommandLineRun.Of($"sim level --level-file {bad}").Error);
    }

    /// <summary>
    /// The {0} becomes the temporary folder. Neither file is created, so the second row expects the
    /// clash of options to be reported even though x.json is missing.
    /// </summary>
    [Theory]
    [InlineData("--level-file {0}/missing.json", "missing.json: (file): is not there")]
    [InlineData("--level-file {0}/x.json --scene Shop", "--level-file opens its own battle; give --scene or --level-file, not both.")]
    public void A_level_file_line_that_cannot_run_is_refused(string line, string message)
    {
        var run = CommandLineRun.Of(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, _folder));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void A_copy_of_a_level_played_as_a_level_file_plays_out_as_the_level_does()
    {
        string copy = Copy("level3.json", "my-pass.json");

        var file = CommandLineRun.Of($"sim level --level-file {copy} --seed 3 --seconds 40");
        var level = CommandLineRun.Of("sim level 3 --seed 3 --seconds 40");

        Assert.Equal(0, file.ExitCode);
        Assert.StartsWith("{\"levelFile\":\"my-pass.json\",\"seed\":3,", file.Out);
        // Only the leading field differs, naming the level or the file. With it cut from both, the
        // rest must match character for character.
        Assert.Equal(level.Out.Replace("{\"level\":3,", "", StringComparison.Ordinal), file.Out.Replace("{\"levelFile\":\"my-pass.json\",", "", StringComparison.Ordinal));
    }

    [Fact]
    public void The_help_lists_the_level_file_option()
    {
        Assert.Contains("--level-file <FILE>", CommandLineRun.Of("--help").Out);
        Assert.Contains("--level-file <FILE>", CommandLineRun.Of("sim level --help").Out);
    }
}

/// <summary>A custom battle's replay plays back from the levels folder, and only while its file there is unchanged.</summary>
public sealed class LevelFileReplayTests : IDisposable
{
    private readonly string _levels = Path.Combine(Lanekeep.Engine.Storage.DataFolder.Resolve(), "levels");
    private readonly string _replay = Path.Combine(Directory.CreateTempSubdirectory("lanekeep-custom-replay-").FullName, "r.lkreplay");

    /// <summary>
    /// Does nothing when the folder already exists.
    /// </summary>
    public LevelFileReplayTests() => Directory.CreateDirectory(_levels);

    public void Dispose()
    {
        // Removes only the test's own file, since the folder may hold other levels. Delete accepts
        // a missing file, so this also works when the test failed before copying.
        File.Delete(Path.Combine(_levels, "replayed.json"));
        Directory.Delete(Path.GetDirectoryName(_replay)!, recursive: true);
    }

    [Fact]
    public void A_custom_battles_replay_prints_the_sims_line_until_its_file_changes()
    {
        string file = Path.Combine(_levels, "replayed.json");
        // This overload does not overwrite, so a replayed.json already in the folder makes the
        // test fail here.
        File.Copy(Path.Combine(LevelLoader.LevelsFolder, "level2.json"), file);
        var sim = CommandLineRun.Of($"sim level --level-file {file} --seed 2 --seconds 30 --record {_replay}");
        Assert.Equal(0, sim.ExitCode);

        var replay = CommandLineRun.Of($"replay {_replay}");
        Assert.Equal((0, ""), (replay.ExitCode, replay.Error));
        Assert.Equal(sim.OutLines, replay.OutLines);

        // Changes one number after the first replay has passed, so the refusal below can only come
        // from the changed file; the recording itself is the same.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"coinsOneStep\": 1", "\"coinsOneStep\": 2", StringComparison.Ordinal));
        var changed = CommandLineRun.Of($"replay {_replay}");
        Assert.Equal(2, changed.ExitCode);
        Assert.Contains("The level file 'replayed.json' has changed since this replay was recorded", changed.Error);
    }
}
