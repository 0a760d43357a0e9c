/*
 * Plays short daily and endless battles on a headless host and checks what the run board stores on
 * disk. Battle builds a fresh world around a given board, loads the scene and runs one frame; the
 * tests then advance time, raise the win or lose event and wait for the entry to be added. Opening
 * a second board on the same folder shows what survived, since the two share nothing but the
 * files. The other test writes the list file by hand to see how opening copes with broken or
 * out-of-folder content.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Modes;

/// <summary>The player's own boards: finished daily and endless runs kept with their replays in the data folder.</summary>
public sealed class RunBoardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and no runs leak
    /// from one test into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-boards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static readonly DateTimeOffset Noon = new(2027, 1, 3, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Services go in before the scene is registered and loaded, so the scene finds the fixed
    /// clock, the chosen date and the board from its first frame. The caller passes the board in,
    /// which lets several battles add to the same one.
    /// </summary>
    private HeadlessHost Battle(string scene, RunBoard board, DateOnly date)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(), new DebugLog(capture: false)));
        host.World.Services.Set<Lanekeep.Game.Platform.IAnalytics>(new Lanekeep.Game.Platform.LocalAnalytics());
        host.World.Services.Set(new GameCalendar(() => Noon));
        host.World.Services.Set(new ChallengeChoice { Date = date });
        host.World.Services.Set(board);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(scene);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Finished_runs_are_kept_with_their_replays_and_ranked_when_the_game_opens_again()
    {
        var day = new DateOnly(2027, 1, 3);
        var board = RunBoard.Open(_folder);
        foreach (var (scene, seconds, won) in new[] { (ModeScenes.Daily, 9.0, true), (ModeScenes.Daily, 4.0, true), (ModeScenes.Daily, 2.0, false), (ModeScenes.Endless, 6.0, false) })
        {
            var host = Battle(scene, board, day);
            int before = board.Entries.Count;
            host.Advance(seconds);
            (won ? EventList.WinEvent : EventList.LoseEvent).Raise();
            // The entry appears between one and two seconds after the result: the count is
            // unchanged at 1.0 s and one higher at 2.0 s.
            host.Advance(1.0);
            Assert.Equal(before, board.Entries.Count);   // the recording still runs to the panel's first moments
            host.Advance(1.0);
            Assert.Equal(before + 1, board.Entries.Count);
        }

        var reopened = RunBoard.Open(_folder);
        Assert.Equal(4, reopened.Entries.Count);
        // The day's board holds its wins only, fastest first.
        Assert.Equal([4.0, 9.0], reopened.Daily("2027-01-03").Select(e => Math.Round(e.Seconds, 1)));
        Assert.Empty(reopened.Daily("2027-01-04"));
        var endless = Assert.Single(reopened.Endless());
        Assert.Equal(6.0, Math.Round(endless.Seconds, 1));
        foreach (var e in reopened.Entries)
        {
            var replay = reopened.ReplayOf(e)!;
            Assert.Equal(e.Mode, replay.Mode);
            Assert.True(replay.EndAt > 0);
        }
        // A leftover .tmp file would mean that a save was not carried through to its final name.
        Assert.Empty(Directory.GetFiles(reopened.Folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_list_is_set_aside_and_the_boards_start_afresh()
    {
        var board = RunBoard.Open(_folder);
        Directory.CreateDirectory(board.Folder);
        // The JSON breaks off after its first entry, so the whole list is unreadable, not just one
        // run in it.
        File.WriteAllText(Path.Combine(board.Folder, RunBoard.FileName), "{ \"runs\": [ {\"mode\": \"daily\", \"replay\": \"../../saves.db\"}, ");
        var log = new DebugLog(capture: true);
        var reopened = RunBoard.Open(_folder, log);
        Assert.Empty(reopened.Entries);
        Assert.True(File.Exists(Path.Combine(board.Folder, RunBoard.FileName + ".damaged")));

        // An entry pointing out of the folder is left out, the rest kept.
        File.WriteAllText(Path.Combine(board.Folder, RunBoard.FileName),
            "{\"format\":1,\"runs\":[{\"mode\":\"daily\",\"date\":\"2027-01-03\",\"won\":true,\"seconds\":5,\"replay\":\"../../saves.db\"},{\"mode\":\"endless\",\"seconds\":7,\"waves\":2,\"replay\":\"endless-001.lkreplay\"}]}");
        // Single fails if the daily entry with the climbing path is kept, and also if the sound
        // endless entry is dropped along with it.
        Assert.Equal(EndlessRun.Mode, Assert.Single(RunBoard.Open(_folder, log).Entries).Mode);
    }
}
