/*
 * Records level battles with the simulator's --record option and plays them back with the replay
 * command, both through CommandLineRun.Of. A sound replay must print the very line the simulator
 * printed, while a damaged, missing or foreign file must exit 2 with its reason and no output.
 */
namespace Lanekeep.Tests;

public class ReplayCommandTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("lanekeep-replays-");

    /// <summary>
    /// xUnit builds a new instance for each row, so each has its own folder to delete.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_replay_recorded_by_the_sim_prints_the_sims_line(int level)
    {
        var file = PathOf($"level{level}.lkreplay");
        var sim = CommandLineRun.Of($"sim --level {level} --seed 2 --record {file}");
        Assert.Equal(0, sim.ExitCode);

        var replay = CommandLineRun.Of($"replay {file}");

        Assert.Equal(0, replay.ExitCode);
        Assert.Equal(sim.OutLines, replay.OutLines);
        Assert.Equal("", replay.Error);
    }

    [Theory]
    [InlineData("spoiled", "is damaged")]
    [InlineData("missing", "cannot be read")]
    [InlineData("other", "is not a Lanekeep replay")]
    public void A_file_that_is_not_a_sound_replay_is_refused_with_exit_2(string kind, string reason)
    {
        var file = PathOf("r.lkreplay");
        if (kind != "missing") Assert.Equal(0, CommandLineRun.Of($"sim --level 1 --seed 1 --record {file}").ExitCode);
        // The file stays well-formed but no longer matches what was recorded. The replacement
        // relies on "level":1 being written without a space; otherwise nothing changes and the
        // replay would succeed.
        if (kind == "spoiled") File.WriteAllText(file, File.ReadAllText(file).Replace("\"level\":1", "\"level\":2"));
        if (kind == "other") File.WriteAllText(file, "{}");

        var run = CommandLineRun.Of($"replay {file}");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Error);
        Assert.Equal("", run.Out);
    }

    [Theory]
    [InlineData("sim --level 1 --record r.lkreplay --runs 2", "--record keeps one battle")]
    [InlineData("sim --scene Sandbox --record r.lkreplay", "--record keeps a level's battle")]
    [InlineData("replay", "Required argument 'FILE' missing")]
    [InlineData("replay r.lkreplay --size 800x600", "--size sets the window of --window")]
    public void A_replay_line_that_cannot_run_exits_2(string line, string message)
    {
        var run = CommandLineRun.Of(line);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }
}
