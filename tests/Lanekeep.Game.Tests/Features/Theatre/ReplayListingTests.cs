/*
 * Writes replay files with chosen contents and save times into a temporary folder, then checks how
 * they are listed. One test calls ReplayListing.Read directly and compares the texts of each
 * entry; the other loads the Replays scene in a headless world and reads the visible rows while
 * scrolling. Order depends on the files' last write times, which Put sets explicitly, so neither
 * test relies on how fast the files are written.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.Theatre;
using Lanekeep.Game.Scenes;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Features.Theatre;

/// <summary>The Replays screen's list: what each saved file is, newest first, and the ones that cannot be watched.</summary>
public sealed class ReplayListingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-replay-list-" + Guid.NewGuid().ToString("N"));

    public ReplayListingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// endAt is in microseconds: 83_500_000 is 83.5 seconds and is listed as 1:23. A null result
    /// stands for a battle without an outcome, listed as "Undecided".
    /// </summary>
    private static BattleReplay Replay(int level, string? result, long endAt, string? mode = null, string? date = null) => new()
    {
        Version = GameVersion.Current, Scene = "Level" + level, Level = level, Seed = 1, Mode = mode, Date = date,
        LevelHash = "0000000000000000", FrameMicros = 20_000, FixedStepMicros = 20_000, EndAt = endAt, Result = result,
    };

    private string Put(string name, string text, DateTime saved)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        // Must follow the write, which would otherwise set the time to now and spoil the order.
        File.SetLastWriteTime(path, saved);
        return path;
    }

    /// <summary>
    /// The files are written out of time order, so a list that merely kept the order of writing
    /// would fail.
    /// </summary>
    private void PutAll()
    {
        var day = new DateTime(2027, 1, 2, 21, 14, 30, DateTimeKind.Local);
        Put("level2-001.lkreplay", Replay(2, BattleReplay.Won, 83_500_000).ToFileText(), day);
        // 59.99 seconds must be listed as 0:59, since lengths are cut down to whole seconds and
        // not rounded.
        Put("level0-001.lkreplay", Replay(0, BattleReplay.Lost, 59_990_000).ToFileText(), day.AddMinutes(-1));
        Put("level5-001.lkreplay", Replay(5, null, 600_000_000).ToFileText(), day.AddHours(1));
        Put("daily-001.lkreplay", Replay(201, BattleReplay.Won, 1_000_000, "daily", "2027-01-02").ToFileText(), day.AddDays(-1));
        Put("endless-001.lkreplay", Replay(202, BattleReplay.Lost, 61_000_000, "endless").ToFileText(), day.AddDays(-2));
        var old = Replay(3, BattleReplay.Won, 5_000_000);
        // Changed before ToFileText, so the file is sound and readable but comes from another game
        // version: it is listed with its level, yet cannot be watched.
        old.Version = "0.0.1-old";
        Put("level3-001.lkreplay", old.ToFileText(), day.AddHours(2));
        // Changed after ToFileText, so the content no longer fits the header. The entry keeps its
        // place by save time, but its result and length stay empty.
        Put("level4-001.lkreplay", Replay(4, BattleReplay.Won, 5_000_000).ToFileText().Replace("\"level\":4", "\"level\":5", StringComparison.Ordinal), day.AddMinutes(30));
        // The newest file of all, so it would come first if the list took in anything but replays.
        Put("notes.txt", "not a replay", day.AddHours(3));
    }

    [Fact]
    public void The_list_holds_every_replay_newest_first_with_its_battle_date_result_and_length()
    {
        PutAll();
        var entries = ReplayListing.Read(_folder, new DebugLog(capture: false));

        Assert.Equal(
            new[]
            {
                "level3-001.lkreplay|Level 3|2 Jan 2027 · 23:14|Lanekeep 0.0.1-old|0:05|False",
                "level5-001.lkreplay|Level 5|2 Jan 2027 · 22:14|Undecided|10:00|True",
                "level4-001.lkreplay|Damaged file|2 Jan 2027 · 21:44|||False",
                "level2-001.lkreplay|Level 2|2 Jan 2027 · 21:14|Won|1:23|True",
                "level0-001.lkreplay|Training|2 Jan 2027 · 21:13|Lost|0:59|True",
                "daily-001.lkreplay|Daily 2027-01-02|1 Jan 2027 · 21:14|Won|0:01|True",
                "endless-001.lkreplay|Endless run|31 Dec 2026 · 21:14|Lost|1:01|True",
            },
            entries.Select(e => $"{e.FileName}|{e.WhatText}|{e.SavedText}|{e.ResultText}|{e.LengthText}|{e.CanWatch}"));
        // Index 0 is the replay of the other version and index 2 the damaged one, following the
        // order above.
        Assert.Contains("plays only its own replays", entries[0].Problem);
        Assert.Contains("is damaged", entries[2].Problem);
    }

    [Fact]
    public void The_screen_shows_eight_rows_and_scrolls_through_the_rest()
    {
        // Battle values are class-wide and outlive a world, so they are reset before this one is
        // built.
        BattleState.ResetClassWide();
        var world = new World(new MemoryPreferenceStore(), new DebugLog(capture: false)).FailOnLoggedException();
        var host = new HeadlessHost(world);
        // The shelf has to be in place before the scene loads, so that the screen reads this
        // folder.
        world.Services.Set(new ReplayShelf(_folder));
        GameScenes.Register(world);
        // File i is saved at minute i and lasts i seconds, so the length shown identifies the
        // file: the newest reads 0:10, the oldest 0:00.
        for (int i = 0; i < 11; i++)
            Put($"level1-{i:000}.lkreplay", Replay(1, BattleReplay.Won, i * 1_000_000L).ToFileText(), new DateTime(2027, 1, 2, 10, i, 0, DateTimeKind.Local));
        world.Scenes.LoadNow(ReplaysScene.Name);
        host.RunFrames(2);
        var list = world.FindComponent<ReplayListPanel>()!;

        // Rows that are switched off are skipped, so only what a player would see is compared.
        string Shown() => string.Join(",", list.RowViews.Where(r => r.Button.Entity.ActiveSelf).Select(r => r.Length.Text));
        Assert.Equal("0:10,0:09,0:08,0:07,0:06,0:05,0:04,0:03", Shown());
        Assert.Equal("1–8 of 11", list.Range.Text);
        Assert.False(list.ScrollUp.Entity.ActiveSelf);

        world.Keyboard.Press(Key.Down);
        // The key press takes effect in the next frame, and moves the list by one row.
        host.RunFrames(1);
        Assert.Equal("0:09,0:08,0:07,0:06,0:05,0:04,0:03,0:02", Shown());
        // Far more than is left: with 11 files and 8 rows the first row can move down by 3 at
        // most, which gives 4–11.
        list.Scroll(50);
        Assert.Equal("4–11 of 11", list.Range.Text);
        Assert.False(list.ScrollDown.Entity.ActiveSelf);
        Assert.True(list.ScrollUp.Entity.ActiveSelf);
    }
}
