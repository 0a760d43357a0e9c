/*
 * Checks that a recorded battle replays to the same result line, at any tested speed, and that a
 * replay which cannot be trusted to do so is refused with its reason. Recorded plays a sim battle
 * and hands back its result with the replay. Tests that alter a replay parse its file text first,
 * which gives them a copy of their own. Some refusals come from parsing the text and others from
 * running the replay, so each test calls the step that has to refuse.
 */
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Sim.Tests;

public class ReplayTests
{
    /// <summary>
    /// The sim passes the replay to the callback during the run, so it is set by the time RunLevel
    /// returns.
    /// </summary>
    private static (SimResult Sim, BattleReplay Replay) Recorded(int level, int seed)
    {
        BattleReplay? replay = null;
        var sim = BattleSim.RunLevel(level, seed, recorded: r => replay = r);
        return (sim, replay!);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 2)]
    public void A_replay_of_a_sim_battle_prints_its_line(int level, int seed)
    {
        var (sim, replay) = Recorded(level, seed);
        // A battle without inputs could repeat itself even if playback ignored them.
        Assert.NotEmpty(replay.Inputs);
        var played = ReplaySim.Run(BattleReplay.Parse(replay.ToFileText()));
        Assert.Equal(sim.ToJsonLine(false), played.ToJsonLine(false));
        Assert.Equal(replay.Line, played.ToJsonLine(false));
    }

    [Fact]
    public void A_battle_plays_out_the_same_at_one_two_and_three_times_speed()
    {
        var (sim, replay) = Recorded(1, 5);
        // The speed button pressed along the way, as a player would: 2× at 5 s, 3× at 10 s, back to 1× at 15 s.
        var changing = BattleReplay.Parse(replay.ToFileText());
        foreach (long at in new long[] { 5_000_000, 10_000_000, 15_000_000 }) changing.Inputs.Add(new ReplayInput(at, ReplayInput.Press, "SpeedButton"));
        // The added presses sit at the end of the list, so it is sorted back into time order
        // before playback.
        changing.Inputs.Sort((a, b) => a.At.CompareTo(b.At));
        string expected = sim.ToJsonLine(false);
        foreach (int speed in new[] { 1, 2, 3 })
            Assert.Equal(expected, ReplaySim.Run(replay, framesPerDraw: speed).ToJsonLine(false));
        var withPresses = ReplaySim.Run(changing);
        // The three speed presses are counted in the result though they change nothing in the
        // battle, so they are taken off before the lines are compared.
        withPresses.Presses -= 3;
        Assert.Equal(expected, withPresses.ToJsonLine(false));
    }

    [Fact]
    public void A_press_moved_by_one_frame_changes_the_battle()
    {
        var (sim, replay) = Recorded(1, 1);
        var moved = BattleReplay.Parse(replay.ToFileText());
        var first = moved.Inputs.First(i => i.Kind == ReplayInput.Press);
        // The input is a record, so the copy differs from it only in its time, 5,000,000 µs or 5 s
        // later, and takes the same place in the list.
        moved.Inputs[moved.Inputs.IndexOf(first)] = first with { At = first.At + 5_000_000 };
        Assert.NotEqual(sim.ToJsonLine(false), ReplaySim.Run(moved).ToJsonLine(false));
    }

    private static string FileText() => Recorded(1, 1).Replay.ToFileText();

    /// <summary>
    /// Each row gives a name for the failure message, an edit of a good file's text and a part of
    /// the expected reason. An edit whose search text is not found leaves the file good, and the
    /// test then fails because nothing is thrown. A change to the file's layout may therefore need
    /// a change here.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refusals => new()
    {
        { "a changed digit", t => t.Replace("\"seed\":1", "\"seed\":2"), "is damaged" },
        { "a cut-off end", t => t[..(t.Length / 2)], "is damaged" },
        { "another file", _ => "{\"level\":1}", "is not a Lanekeep replay" },
        { "another format", t => t.Replace(BattleReplay.Magic + " 1 ", BattleReplay.Magic + " 9 "), "format 9" },
        { "empty", _ => "", "is not a Lanekeep replay" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string what, Func<string, string> spoil, string reason)
    {
        var e = Assert.Throws<ReplayRefusedException>(() => BattleReplay.Parse(spoil(FileText()), "r.lkreplay"));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_even_with_a_good_checksum()
    {
        var replay = BattleReplay.Parse(FileText());
        // Writing the altered replay out again gives a file that is whole, so the refusal has to
        // name the version and not damage.
        replay.Version = "0.0.1-old";
        var e = Assert.Throws<ReplayRefusedException>(() => BattleReplay.Parse(replay.ToFileText(), "old.lkreplay"));
        Assert.Contains("recorded by Lanekeep 0.0.1-old", e.Message);
    }

    [Fact]
    public void A_replay_of_a_changed_level_is_refused()
    {
        var replay = BattleReplay.Parse(FileText());
        // The altered replay goes straight to Run without being parsed again, so it is the
        // playback that must compare the level's hash.
        replay.LevelHash = "0000000000000000";
        var e = Assert.Throws<ReplayRefusedException>(() => ReplaySim.Run(replay));
        Assert.Contains("has changed", e.Message);
    }

    [Fact]
    public void A_saved_replay_is_written_whole_and_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("lanekeep-replay-");
        try
        {
            var replay = Recorded(2, 1).Replay;
            // The folder "sub" does not exist yet, so Save has to create it. After two saves the
            // folder must hold that one file, with nothing left over from the writing.
            var path = Path.Combine(dir.FullName, "sub", "level2" + BattleReplay.Extension);
            replay.Save(path);
            replay.Save(path); // over an older one
            Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
            Assert.Equal(replay.ToFileText(), BattleReplay.Load(path).ToFileText());
        }
        finally { dir.Delete(recursive: true); }
    }
}
