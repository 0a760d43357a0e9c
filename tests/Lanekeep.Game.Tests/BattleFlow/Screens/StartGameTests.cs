/*
 * Covers the main menu's launch step and the check of the stored tutorial stage. Launch fills a
 * menu with a StartGame and a cover, stores the level key and 100 diamonds, and loads the scene;
 * the tests then advance time and read the active scene and the balance. A level key of 0 makes a
 * new player, while 1 and 2 make a returning one.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.BattleFlow.Screens;

public class StartGameTests
{
    private const int Level = 3;

    private static (SceneFlow flow, Entity cover) Launch(int levelKey, bool coverShown)
    {
        var cover = new Entity("Loading");
        cover.SetActive(coverShown);
        var f = new SceneFlow().With("MainMenu", s =>
        {
            s.Add(cover);
            SceneFlow.Put(s, new StartGame { _indexLevel = Level, TeachSceneName = "Tutorial", ObjectDownoload = cover });
        });
        // Stored before LoadNow, because loading runs the fill above and brings StartGame in, and
        // the tests read the cover without running a frame first.
        f.World.Prefs.SetInt(PreferenceKeys.LevelComplete(Level), levelKey);
        f.World.Prefs.SetFloat(PreferenceKeys.Diamonds, 100);
        f.World.Scenes.LoadNow("MainMenu");
        return (f, cover);
    }

    [Fact]
    public void New_player_sees_the_cover_for_a_second_then_enters_the_tutorial_with_465_diamonds()
    {
        // The cover starts hidden here and shown in the returning player's test, so in both cases
        // StartGame has to change it.
        var (f, cover) = Launch(levelKey: 0, coverShown: false);
        Assert.True(cover.ActiveSelf);

        f.Host.Advance(0.98);
        Assert.Equal("MainMenu", f.Active);
        Assert.Equal(100f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));

        // The two steps add up to 1.02 seconds and so fall on either side of the one-second mark.
        f.Host.Advance(0.04);
        Assert.Equal("Tutorial", f.Active);
        // The balance is raised to 465, not by 465: 100 stored would otherwise give 565.
        Assert.Equal(465f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(new[] { "EventTrainingLevel" }, f.Analytics.Events);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Returning_player_never_sees_the_cover_and_stays(int levelKey)
    {
        var (f, cover) = Launch(levelKey, coverShown: true);
        Assert.False(cover.ActiveSelf);

        f.Host.Advance(2);

        Assert.Equal("MainMenu", f.Active);
        Assert.Equal(100f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void A_stored_balance_above_a_new_players_is_kept_when_the_tutorial_starts()
    {
        var (f, _) = Launch(levelKey: 0, coverShown: false);
        // Written after the scene has loaded, so the test passes only if the balance is read when
        // the tutorial starts, not at launch.
        f.World.Prefs.SetFloat(PreferenceKeys.Diamonds, 12_345);

        f.Host.Advance(1.02);

        Assert.Equal("Tutorial", f.Active);
        Assert.Equal(12_345f, f.World.Prefs.GetFloat(PreferenceKeys.Diamonds));
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-2_000_000, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(7, 7, false)]
    public void A_stored_tutorial_stage_below_0_reads_as_absent_with_one_line(int stored, int readAs, bool said)
    {
        var prefs = new MemoryPreferenceStore();
        var log = new DebugLog();
        prefs.SetInt(PreferenceKeys.TutorialStage, stored);

        StoredProgressCheck.Run(prefs, log);
        // The first run clears a bad value, so the second finds nothing to report: -1 reads as 0
        // afterwards and the log holds one line, not two.
        StoredProgressCheck.Run(prefs, log);

        Assert.Equal(readAs, prefs.GetInt(PreferenceKeys.TutorialStage));
        Assert.Equal(said ? 1 : 0, log.Lines.Count(l => l.Contains("not a tutorial stage")));
    }
}
