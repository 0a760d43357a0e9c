/*
 * Runs the roster's save and load calls against a world whose preferences live in memory. The
 * outcome is read from the last lines of the world's log, from the null that loading returns and
 * from the preference keys left behind. The last test needs no world: it drives the four name
 * lists of one roster through their setters and compares getters and lists.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress;

public class SaveAndLoadTests
{
    private static World NewWorld() => new(new MemoryPreferenceStore());

    [Fact]
    public void Loading_without_a_restart_mark_logs_the_roster_file_and_returns_no_record()
    {
        var world = NewWorld();
        Assert.Null(new SaveAndLoad().LoadGame(world));
        // Two lines are compared in order, the file path first, so anything logged earlier does
        // not matter.
        Assert.Equal(new[] { SaveAndLoad.DataFolderPath() + "/gamesave.data", "Game Loaded" }, world.Log.Lines.TakeLast(2));
    }

    [Fact]
    public void Loading_with_a_restart_mark_logs_that_nothing_is_saved()
    {
        var world = NewWorld();
        // The mark has to be in the preferences before LoadGame reads them.
        world.Prefs.SetInt(PreferenceKeys.Restart, 1);
        Assert.Null(new SaveAndLoad().LoadGame(world));
        Assert.Equal("No game saved!", world.Log.Lines[^1]);
        Assert.DoesNotContain("Game Loaded", world.Log.Lines);
    }

    [Fact]
    public void Saving_only_logs()
    {
        var world = NewWorld();
        new SaveAndLoad().SaveGame(world, new SaveAndLoad());
        Assert.Equal(new[] { SaveAndLoad.DataFolderPath(), "Game Saved" }, world.Log.Lines.TakeLast(2));
        // The cast reaches Keys, to show that saving wrote no preference.
        Assert.Empty(((MemoryPreferenceStore)world.Prefs).Keys);
    }

    [Fact]
    public void Each_name_list_holds_a_name_once_and_answers_only_names_it_holds()
    {
        var roster = new SaveAndLoad();
        var lists = new (Action<string> set, Func<string, string?> get, List<string> list)[]
        {
            (roster.setPlayerMobs, roster.getPlayerMobs, roster._playerMobs),
            (roster.setOpenShopMobs, roster.getOpenShopMobs, roster._openShopMobs),
            (roster.setPlayerTowers, roster.getPlayerTowers, roster._playerTowers),
            (roster.setOpenShopTowers, roster.getOpenSHopTowers, roster._openShopTowers),
        };
        foreach (var (set, get, list) in lists)
        {
            set("Knight");
            set("Knight");
            set("Archer");
            // The repeated Knight is dropped and first-added order is kept: three calls leave two
            // names.
            Assert.Equal(new[] { "Knight", "Archer" }, list);
            Assert.Equal("Archer", get("Archer"));
            Assert.Null(get("knight"));   // names are compared exactly
        }
    }
}
