/*
 * Runs command lines in this process and checks exit code, output and error text. Most tests go
 * through CommandLineRun.Of, which splits the line at spaces, so a temporary path with a space in
 * it would break into two arguments. A refused line is expected to give 2 and a message on the
 * error side; an accepted one gives 0, and the sim's output is then read back as one JSON object
 * per line. The class holds no fields, so its tests do not depend on each other's order, and those
 * that need files make and remove their own folder.
 */
using System.Text.Json;
using System.Xml.Linq;
using Lanekeep.Cli;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The second value is a fragment searched for in the error text: a bare option name only pins
    /// that the option is mentioned, a full sentence pins the wording. In the '--seed 2147483647
    /// --runs 2' row the second battle would need a seed one past the largest int, so the line is
    /// refused before anything is played. The '1,5' row keeps a decimal comma from being read as a
    /// number, whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("shoot", "'shoot'")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--frames 3", "'--frames'")]
    [InlineData("--verbose=yes", "'yes'")]
    [InlineData("--scene Gallery stray", "'stray'")]
    [InlineData("screenshot --out", "'--out'")]
    [InlineData("screenshot --out --verbose", "Option '--out' wants FILE.png, not '--verbose'.")]
    [InlineData("--size 10x10", "Option '--size' wants WIDTHxHEIGHT")]
    [InlineData("--size", "--size")]
    [InlineData("--cloud ftp://127.0.0.1", "Option '--cloud' wants the service's http or https address (for example http://127.0.0.1:5080), not 'ftp://127.0.0.1'.")]
    [InlineData("--cloud", "--cloud")]
    [InlineData("screenshot --cloud http://127.0.0.1:5080", "'--cloud'")]
    [InlineData("screenshot --frames 0", "Option '--frames' wants a whole number from 1")]
    [InlineData("screenshot --out a.png --out b.png", "'--out' expects a single argument")]
    [InlineData("sim", "either --level N or --scene Sandbox")]
    [InlineData("sim --level 1 --scene Sandbox", "either --level N or --scene Sandbox")]
    [InlineData("sim --level 1 --seconds NaN", "Option '--seconds' wants a number of seconds above 0 and at most 36000, not 'NaN'.")]
    [InlineData("sim --level 1 --seconds Infinity", "not 'Infinity'")]
    [InlineData("sim --level 1 --seconds 0", "not '0'")]
    [InlineData("sim --level 1 --seconds 1,5", "not '1,5'")]
    [InlineData("sim --level 1 --strategy 7", "Option '--strategy' wants one of cheapest, strongest, units, idle, not '7'.")]
    [InlineData("sim --level 1 --strategy Bravest", "not 'Bravest'")]
    [InlineData("sim --level 1 --seed 1 --seed 2", "'--seed' expects a single argument but 2 were provided")]
    [InlineData("sim --level 1 --level 2", "'--level' expects a single argument")]
    [InlineData("sim --level 1 --seed x", "Option '--seed' wants a whole number")]
    [InlineData("sim --level 1 --runs 0", "Option '--runs' wants a whole number from 1")]
    [InlineData("sim --level 1 --seed 2147483647 --runs 2", "past the largest seed")]
    [InlineData("sim --level nine", "Option '--level' wants a level number (0 is the training battle) or 'training', not 'nine'.")]
    [InlineData("sim --level 99", "There is no level 99. Levels: 0 (training), 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20.")]
    [InlineData("sim --scene Shop", "'Shop'")]
    [InlineData("sim --level @levels", "'@levels'")]
    [InlineData("sim --scene Sandbox --strategy idle", "--strategy steers the auto-player of a level")]
    [InlineData("sim --level 1 --mix a.wav --runs 2", "--mix records one battle")]
    [InlineData("sim --level 1 --mix", "'--mix'")]
    [InlineData("sim --tutorial --level 1", "--tutorial walks the whole tutorial; --level does not go with it.")]
    [InlineData("sim --level 1 --wrong-presses 0.3", "--wrong-presses goes with --tutorial.")]
    [InlineData("sim --tutorial --wrong-presses 1.5", "Option '--wrong-presses' wants a chance from 0 to 1, not '1.5'.")]
    [InlineData("sim --tutorial --strategy idle", "--strategy does not go with it")]
    [InlineData("sim --level 1 --levels 2", "--seeds, --out, --workers and --levels go with --report.")]
    public void A_line_that_cannot_run_as_written_exits_2_with_a_message_and_prints_nothing(string line, string message)
    {
        var run = CommandLineRun.Of(line);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        // Compared exactly, so usage text or a half-finished battle line written to the output
        // would fail the row as well.
        Assert.Equal("", run.Out);
    }

    /// <summary>
    /// Goes through Build and Parse without invoking the command, so the values can be read and no
    /// picture g.png is made.
    /// </summary>
    [Fact]
    public void Options_are_read_in_both_spellings_and_the_short_verbose()
    {
        // The line mixes '--name value' with '--name=value', and the size uses a capital X, which
        // must give the same size as a small one.
        var line = GameCommandLine.Build(new CliContext { Out = TextWriter.Null, Error = TextWriter.Null })
            .Parse(["screenshot", "--scene", "Gallery", "--frames=60", "--out", "g.png", "-v", "--size=640X360"]);
        Assert.Empty(line.Errors);
        Assert.Equal("screenshot", line.CommandResult.Command.Name);
        // Comparing tuples checks the five values at once; it relies on WindowSize comparing by
        // value, since the expected one is built here.
        Assert.Equal(("Gallery", 60, "g.png", true, new WindowSize(640, 360)),
            (line.GetValue<string>("--scene"), line.GetValue<int>("--frames"), line.GetValue<string>("--out"), line.GetValue<bool>("--verbose"), line.GetValue<WindowSize>("--size")));
    }

    /// <summary>
    /// The rows with false carry 0, 0 only to fill the parameters. '10x10' is well formed but
    /// refused for its bounds, while '64x16384' shows that 64 is still accepted as a width and
    /// 16384 as a height.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("640X360", true, 640, 360)]
    [InlineData("64x16384", true, 64, 16384)]
    [InlineData("1280", false, 0, 0)]
    [InlineData("axb", false, 0, 0)]
    [InlineData("10x10", false, 0, 0)]
    [InlineData("-640x360", false, 0, 0)]
    [InlineData("640x360x2", false, 0, 0)]
    public void Sizes_are_width_x_height_within_bounds(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, WindowSize.TryParse(text, out var size));
        // After a failed parse the out value is left unchecked, so callers should not rely on what
        // it holds.
        if (ok) Assert.Equal(new WindowSize(width, height), size);
    }

    [Fact]
    public void A_broken_level_file_exits_2_with_its_file_and_field()
    {
        using var levels = new TempLevelFolder();
        // Puts one bad number into an otherwise usable folder, so the message can only come from
        // this field.
        levels.SetNumber("level2.json", "enemyTowerHealth", "-1");
        // The folder travels in the CliContext, not in the line; without it the run would not see
        // the edited level.
        var run = CommandLineRun.Of("sim --level 2 --seed 1", levels.Path);
        Assert.Equal((2, ""), (run.ExitCode, run.Out));
        // Equality instead of a search pins the whole message: file, field, the value found and
        // the allowed range.
        Assert.Equal("Level file could not be loaded: level2.json: enemyTowerHealth: -1 is outside 1..100000", run.Error.Trim());
    }

    /// <summary>
    /// The listed words must all appear in the help of that mode, but further text is allowed, so
    /// adding an option does not break a row while renaming or dropping a listed one does.
    /// </summary>
    [Theory]
    [InlineData("--help", new[] { "--scene", "--size", "--verbose", "--version", "screenshot", "sim" })]
    [InlineData("-h", new[] { "--scene", "screenshot", "sim" })]
    [InlineData("screenshot --help", new[] { "--scene", "--frames", "--out", "--size" })]
    [InlineData("sim level --help", new[] { "<N>", "--seconds", "--seed", "--strategy", "--runs", "--mix", "--record", "--log" })]
    [InlineData("sim tutorial --help", new[] { "--seed", "--runs", "--wrong-presses", "--log" })]
    [InlineData("sim --help", new[] { "--level", "--scene", "--seconds", "--seed", "--strategy", "cheapest|strongest|units|idle", "--runs", "--mix", "--log" })]
    public void Each_mode_answers_help_with_its_own_options(string line, string[] mentions)
    {
        var run = CommandLineRun.Of(line);
        // Help counts as a successful answer: code 0, with the text on the output and nothing on
        // the error side.
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        Assert.All(mentions, m => Assert.Contains(m, run.Out));
    }

    [Fact]
    public void Version_prints_the_version_the_build_props_name()
    {
        var run = CommandLineRun.Of("--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("Lanekeep " + VersionInBuildProps(), run.Out.Trim());
    }

    /// <summary>
    /// Reads the expected version from the build's own file, so raising the version there needs no
    /// edit in this test.
    /// </summary>
    private static string VersionInBuildProps()
    {
        // Starts at the folder of the test binaries and climbs until a folder holds
        // Directory.Build.props; the nearest one wins, and folder becomes null once the root has
        // been passed.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        // Single throws when there is no Version element or more than one, so the expected value
        // cannot be ambiguous.
        return XDocument.Load(Path.Combine(folder.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
    }

    [Fact]
    public void Sim_prints_one_line_for_a_level_and_the_same_line_for_the_same_seed()
    {
        var run = CommandLineRun.Of("sim --level 1 --seed 4");
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        // Fails on zero lines as well as on two, so a single run must not add a summary line.
        var line = Assert.Single(run.OutLines);
        using var json = JsonDocument.Parse(line);
        Assert.Equal((1, 4), (json.RootElement.GetProperty("level").GetInt32(), json.RootElement.GetProperty("seed").GetInt32()));
        // Plays the battle a second time with the other option spelling and the strategy in
        // capitals. Equal output shows that the seed fixes the result, that case does not matter,
        // and that leaving out --strategy gives the same battle as cheapest.
        Assert.Equal(run.Out, CommandLineRun.Of("sim --level=1 --seed=4 --strategy=CHEAPEST").Out);
    }

    [Fact]
    public void Sim_tutorial_prints_one_line_with_the_stages_0_to_7_and_exits_0()
    {
        var run = CommandLineRun.Of("sim --tutorial --seed 2");
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        using var json = JsonDocument.Parse(Assert.Single(run.OutLines));
        Assert.Equal(2, json.RootElement.GetProperty("seed").GetInt32());
        Assert.True(json.RootElement.GetProperty("finished").GetBoolean());
        // The second argument of Range is a count, so this is 0 to 7; the sequence comparison also
        // fails on a missing, repeated or misplaced stage.
        Assert.Equal(Enumerable.Range(0, 8), json.RootElement.GetProperty("stages").EnumerateArray().Select(s => s.GetProperty("stage").GetInt32()));
    }

    [Fact]
    public void Sim_tutorial_with_wrong_presses_prints_a_line_per_seed_and_a_summary_and_exits_0_when_every_walk_is_sound()
    {
        var run = CommandLineRun.Of("sim --tutorial --wrong-presses 0.3 --seed 4 --runs 2");
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        // Two runs from seed 4 give the lines for seeds 4 and 5 and then the summary, which is
        // therefore at index 2.
        Assert.Equal(3, run.OutLines.Length);
        using var first = JsonDocument.Parse(run.OutLines[0]);
        Assert.Equal(4, first.RootElement.GetProperty("seed").GetInt32());
        Assert.False(first.RootElement.GetProperty("stuck").GetBoolean());
        // Without this check the walk could pass as never stuck simply because no wrong press was
        // made.
        Assert.True(first.RootElement.GetProperty("wrongPresses").GetInt32() > 0);
        using var summary = JsonDocument.Parse(run.OutLines[2]);
        // In order: runs 2, finished 2, stuck 0.
        Assert.Equal((2, 2, 0), (summary.RootElement.GetProperty("runs").GetInt32(), summary.RootElement.GetProperty("finished").GetInt32(), summary.RootElement.GetProperty("stuck").GetInt32()));
    }

    [Fact]
    public void Sim_with_a_mix_writes_the_battles_sound_and_prints_its_figures_after_the_battle_line()
    {
        // The name gets a unique ending, so test runs at the same time do not write into one
        // folder.
        var folder = Directory.CreateTempSubdirectory("lanekeep-cli-mix-");
        try
        {
            string path = Path.Combine(folder.FullName, "level1.wav");
            var run = CommandLineRun.Of($"sim --level 1 --seed 4 --mix {path}");
            Assert.Equal((0, ""), (run.ExitCode, run.Error));
            Assert.Equal(2, run.OutLines.Length);
            // Recording the sound must not change the battle: its line has to match that of the
            // same seed played without --mix.
            Assert.Equal(CommandLineRun.Of("sim --level 1 --seed 4").Out.Trim(), run.OutLines[0]);
            using var json = JsonDocument.Parse(run.OutLines[1]);
            Assert.Equal(path, json.RootElement.GetProperty("mix").GetString());
            Assert.True(json.RootElement.GetProperty("peakDbfs").GetDouble() <= -1.0);
            // Loudness in LUFS rises towards 0, so the smaller number means the music is quieter
            // than the effects.
            Assert.True(json.RootElement.GetProperty("musicLufs").GetDouble() < json.RootElement.GetProperty("effectsLufs").GetDouble());
            // The wave between the samples stays under the limiter's ceiling too, and the win is heard above the battle it ends.
            Assert.True(json.RootElement.GetProperty("truePeakDbtp").GetDouble() <= -1.45);
            // The win sting must be more than 3 units louder than the end of the battle; with a
            // battle end of -20, for example, -17 would fail and -16 would pass.
            Assert.True(json.RootElement.GetProperty("stingLufs").GetDouble() > json.RootElement.GetProperty("battleEndLufs").GetDouble() + 3);
            Assert.True(json.RootElement.GetProperty("starts").GetProperty("win").GetInt32() == 1);
            // The file has to exceed 44 + 88200 = 88244 bytes, so a header with little or no sound
            // behind it fails.
            Assert.True(new FileInfo(path).Length > 44 + 2 * 44100);

            // The folders 'no' and 'such' do not exist, and the run must refuse the path instead
            // of creating them. The empty output checked next means that no battle line appears
            // either.
            var refused = CommandLineRun.Of($"sim --level 1 --mix {Path.Combine(folder.FullName, "no", "such", "x.wav")}");
            Assert.Equal((2, ""), (refused.ExitCode, refused.Out));
            Assert.Contains("The mix cannot be written", refused.Error);
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void Sim_writes_the_debug_log_only_to_the_file_it_is_given()
    {
        var folder = Directory.CreateTempSubdirectory("lanekeep-cli-log-");
        try
        {
            string path = Path.Combine(folder.FullName, "battle.log");
            var run = CommandLineRun.Of($"sim --scene Sandbox --seconds 30 --seed 2 --log {path}");
            Assert.Equal((0, ""), (run.ExitCode, run.Error));
            // Logging must leave the printed result untouched, so the same line without --log has
            // to print the same text.
            Assert.Equal(CommandLineRun.Of("sim --scene Sandbox --seconds 30 --seed 2").Out, run.Out);
            // The prefix is matched exactly, spelling and trailing space included; one such line
            // is enough.
            Assert.Contains(File.ReadAllLines(path), l => l.StartsWith("ALLERT ", StringComparison.Ordinal));
            // The log must be the only file in the folder.
            Assert.Equal(new[] { path }, Directory.GetFiles(folder.FullName));

            // Uses battle.log, written by the run above, as if it were a folder, so the path
            // cannot be opened. This step therefore has to come after that run.
            var refused = CommandLineRun.Of($"sim --scene Sandbox --log {Path.Combine(folder.FullName, "battle.log", "x.log")}");
            Assert.Equal((2, ""), (refused.ExitCode, refused.Out));
            Assert.Contains("The debug log cannot be written", refused.Error);
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>
    /// The training battle is reported as level 0 whether it is asked for by number or by name, and
    /// the name is accepted with a capital too.
    /// </summary>
    [Theory]
    [InlineData("sim --level 0", 0)]
    [InlineData("sim --level training", 0)]
    [InlineData("sim --level Training --strategy strongest", 0)]
    [InlineData("sim --level 3 --strategy units", 3)]
    public void Sim_takes_a_level_by_number_or_the_training_battle_by_name(string line, int level)
    {
        var run = CommandLineRun.Of(line);
        Assert.Equal(0, run.ExitCode);
        using var json = JsonDocument.Parse(Assert.Single(run.OutLines));
        Assert.Equal(level, json.RootElement.GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData("sim --level 1 --seconds 3", 3.0)]
    [InlineData("sim --level 2 --seconds 7.5", 7.5)]
    [InlineData("sim --scene Sandbox --seconds 4", 4.0)]
    public void Seconds_caps_the_battle(string line, double seconds)
    {
        var run = CommandLineRun.Of(line);
        using var json = JsonDocument.Parse(Assert.Single(run.OutLines));
        // The caps are short enough that neither side has won yet; a level that could be decided
        // within them would break its row.
        Assert.Equal("undecided", json.RootElement.GetProperty("result").GetString());
        // Compared without tolerance, which works because 3, 4 and 7.5 are exact as doubles; a
        // battle reported even one step past the cap fails.
        Assert.Equal(seconds, json.RootElement.GetProperty("seconds").GetDouble());
    }

    [Fact]
    public void Runs_plays_that_many_seeds_from_the_given_one_and_ends_with_a_summary()
    {
        var run = CommandLineRun.Of("sim --level 2 --seed 5 --runs 4 --strategy idle");
        Assert.Equal((0, ""), (run.ExitCode, run.Error));
        // The elements stay readable only while their documents are undisposed, so the documents
        // are deliberately not wrapped in using here.
        var lines = run.OutLines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Equal(new[] { 5, 6, 7, 8 }, lines.Take(4).Select(l => l.GetProperty("seed").GetInt32()));
        Assert.All(lines.Take(4), l => Assert.Equal("lose", l.GetProperty("result").GetString()));
        var summary = lines[4];
        // In order: runs 4, wins 0, losses 4, undecided 0; the idle strategy loses with all four
        // seeds.
        Assert.Equal((4, 0, 4, 0), (summary.GetProperty("runs").GetInt32(), summary.GetProperty("wins").GetInt32(), summary.GetProperty("losses").GetInt32(), summary.GetProperty("undecided").GetInt32()));
        var lengths = lines.Take(4).Select(l => l.GetProperty("seconds").GetDouble()).Order().ToArray();
        // With four battles the median is the mean of the two middle lengths after sorting: 50,
        // 60, 64 and 90 seconds would give 62. The comparison rounds to two decimals.
        Assert.Equal((lengths[1] + lengths[2]) / 2, summary.GetProperty("medianSeconds").GetDouble(), 2);
    }
}
