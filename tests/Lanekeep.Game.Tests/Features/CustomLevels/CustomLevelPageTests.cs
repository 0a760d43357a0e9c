/*
 * Runs the level map's Custom page in a headless world, from level files on disk to the battle and
 * back. The constructor registers records and a shelf over a temp folder; each test writes files
 * there, opens the page through its tab and presses buttons by entity name. Nothing is drawn or
 * timed by a real clock: the game moves on when a test runs frames. Files have to be written
 * before the page is opened, because opening it is what reads the folder.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Features.CustomLevels;

/// <summary>The level map's Custom page, played as a player would: the tab, the tiles, a broken file's line, a good file's battle.</summary>
public sealed class CustomLevelPageTests : IDisposable
{
    private readonly CustomLevelsFolder _folder = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// The same object is registered with the world's services, so a test can seed a time before
    /// the page opens and read what a battle stored afterwards.
    /// </summary>
    private readonly BattleRecords _records = new();

    public CustomLevelPageTests()
    {
        BattleFixture.ResetClassWide();
        // At 0.02 seconds a frame, 50 frames make one second of game time.
        _host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
        // Services are set before any scene is loaded, so the scene's components can find them
        // from their first frame.
        World.Services.Set<IAnalytics>(new LocalAnalytics(World.Log));
        World.Services.Set(_records);
        World.Services.Set(new CustomLevelShelf(_folder.Levels));
        // Past the tutorial: the map's own guide stays away.
        World.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
        GameScenes.Register(World);
    }

    public void Dispose() => _folder.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Goes in by the tab, as the map opens on the campaign pages. The component is looked up after
    /// the press and belongs to the scene just loaded, so a test that loads the map again must look
    /// it up again.
    /// </summary>
    private CustomLevelPage OpenCustomPage()
    {
        World.Scenes.LoadNow(GameScenes.LevelMap);
        _host.RunFrames(1);
        Press("CustomTab");
        return World.FindComponent<CustomLevelPage>()!;
    }

    /// <summary>
    /// Clicks the button component directly, without a pointer position. Single makes a hidden,
    /// missing or doubly named button fail the test here, and the frame afterwards lets the click
    /// take effect.
    /// </summary>
    private void Press(string button)
    {
        var target = World.ActiveScene.AllEntities().Single(e => e.Name == button && e.ActiveInHierarchy);
        target.GetComponent<Button>()!.Click();
        _host.RunFrames(1);
    }

    private static string Text(Entity tile, string child) => tile.FindChild(child)!.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_Custom_page_shows_each_file_by_name_with_a_red_mark_on_the_broken_one()
    {
        _folder.Write("a-night.json", CustomLevelsFolder.Level("Night Watch"));
        // 250000 is over the limit of 100000, so this file is listed but does not load.
        _folder.Write("b-walls.json", CustomLevelsFolder.Level("Walls", enemyTowerHealth: 250000));

        var page = OpenCustomPage();

        Assert.True(page.Entity.ActiveInHierarchy);
        Assert.False(World.ActiveScene.Find("Pages")!.ActiveInHierarchy);
        var good = page.Slots[0].Tile;
        var bad = page.Slots[1].Tile;
        Assert.Equal(("Night Watch", "a-night.json", "Not won yet"), (Text(good, "Title"), Text(good, "File"), Text(good, "Best")));
        // The title "Walls" is inside a file that was refused, so the tile falls back to the file
        // name without its extension.
        Assert.Equal(("b-walls", "b-walls.json"), (Text(bad, "Title"), Text(bad, "File")));
        Assert.False(good.FindChild("Broken")!.ActiveSelf);
        Assert.True(bad.FindChild("Broken")!.ActiveSelf);
        // Tiles exist for a full page; those past the last file are switched off.
        Assert.All(page.Slots.Skip(2), s => Assert.False(s.Tile.ActiveSelf));
        Assert.Equal("2 level files · page 1 of 1", page.Heading.Text);
        // With a single page the arrow is hidden altogether, while with several pages it stays
        // visible and is disabled at the end.
        Assert.False(page.Next!.Entity.ActiveSelf);
    }

    [Fact]
    public void A_broken_file_shows_its_exact_line_when_pressed_and_starts_nothing()
    {
        _folder.Write("b-walls.json", CustomLevelsFolder.Level("Walls", enemyTowerHealth: 250000));
        var page = OpenCustomPage();

        // Tile names count from one, so Custom1 is Slots[0].
        Press("Custom1");
        // Extra frames give a battle that was started by mistake time to replace the map scene.
        _host.RunFrames(5);

        Assert.Equal(GameScenes.LevelMap, World.ActiveScene.Name);
        Assert.True(page.ErrorPanel.ActiveInHierarchy);
        Assert.Equal("b-walls.json", page.ErrorFile.Text);
        Assert.Equal("b-walls.json: enemyTowerHealth: 250000 is outside 1..100000", page.ErrorLine.Text);
        Press("Close");
        Assert.False(page.ErrorPanel.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_controller_the_tiles_are_reached_and_B_closes_a_broken_files_panel()
    {
        _folder.Write("a-night.json", CustomLevelsFolder.Level("Night Watch"));
        _folder.Write("b-walls.json", CustomLevelsFolder.Level("Walls", enemyTowerHealth: 250000));
        var page = OpenCustomPage();
        World.Pad.Connected = true;
        // The focus needs frames to notice the controller before its list of pressable buttons is
        // asked for.
        _host.RunFrames(2);
        Assert.Contains(World.Focus.Pressable(), b => b.Entity.Name == "Custom1");

        // Custom2 is the broken b-walls.json, second by name. A then presses whatever holds the
        // focus.
        Assert.True(World.Focus.Focus(World.Focus.Pressable().Single(b => b.Entity.Name == "Custom2")));
        PadPress(PadButton.A);
        Assert.True(page.ErrorPanel.ActiveInHierarchy);
        PadPress(PadButton.B);

        Assert.False(page.ErrorPanel.ActiveInHierarchy);
        // B must be used up by the panel and not also leave the map.
        Assert.Equal(GameScenes.LevelMap, World.ActiveScene.Name);
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the game sees the button held in one and
    /// released in the next.
    /// </summary>
    private void PadPress(PadButton button)
    {
        World.Pad.Press(button);
        _host.RunFrames(1);
        World.Pad.Release(button);
        _host.RunFrames(1);
    }

    [Fact]
    public void A_good_file_starts_its_battle_with_its_towers_and_waves_and_a_win_pays_nothing_and_opens_nothing()
    {
        _folder.Write("a-night.json", CustomLevelsFolder.Level("Night Watch", enemyTowerHealth: 12345, firstWave: "\"EvilGunner\", \"EvilShaman\", \"EvilKnight\""));
        OpenCustomPage();
        // Covers the indexes -1 to 23. ToList reads the values now; a lazy sequence would be read
        // after the win and would compare the later state with itself.
        var keysBefore = Enumerable.Range(-1, 25).Select(i => World.Prefs.GetInt(PreferenceKeys.LevelComplete(i))).ToList();

        Press("Custom1");

        Assert.Equal(CustomBattleScene.Name, World.ActiveScene.Name);
        var waves = World.FindComponent<AIEvilSpawner>()!;
        // The first wave comes from this test's argument, while the fifth wave and the 3.0 second
        // interval below are the ones CustomLevelsFolder.Level writes for every file.
        Assert.Equal(["EvilGunner", "EvilShaman", "EvilKnight"], waves._evilMobsWave1.Select(e => e.Name));
        Assert.Equal(["EvilWarlord"], waves._evilMobsWave5.Select(e => e.Name));
        Assert.Equal(3.0f, waves._spawnTimeSecWave1);
        Assert.Equal(12345, World.FindComponents<UIHPBarTower>().Single(t => t.tower == UIHPBarTower.Tower.Evil).HP);
        Assert.Null(World.FindComponent<LevelCompleteFlag>());

        // One second of battle passes first, so the reported time is above zero.
        _host.RunFrames(50);
        // The win is raised as an event instead of being fought out; the frames after it let the
        // listeners respond.
        EventList.WinEvent.Raise();
        _host.RunFrames(2);

        Assert.Equal(0f, World.Prefs.GetFloat(PreferenceKeys.Diamonds));
        Assert.Equal(keysBefore, Enumerable.Range(-1, 25).Select(i => World.Prefs.GetInt(PreferenceKeys.LevelComplete(i))));
        var report = World.FindComponent<BattleReport>()!;
        Assert.True(report.Seconds > 0);
        Assert.Equal(report.Seconds, _records.CustomBestSeconds("a-night.json"));
        // The file says levelIndex 1, yet its time must be stored under the file name and leave
        // campaign level 1 without a record.
        Assert.Null(_records.BestSeconds(1));
    }

    [Fact]
    public void Leaving_a_custom_battle_comes_back_to_the_Custom_page_with_its_best_time()
    {
        _folder.Write("a-night.json", CustomLevelsFolder.Level("Night Watch"));
        _records.OfferCustomWin("a-night.json", 125.4);
        OpenCustomPage();
        Press("Custom1");

        // Loading the map stands for leaving the battle. No tab is pressed here: the page has to
        // open by itself.
        World.Scenes.LoadNow(GameScenes.LevelMap);
        _host.RunFrames(1);

        var page = World.FindComponent<CustomLevelPage>()!;
        Assert.True(page.Entity.ActiveInHierarchy);
        // 125.4 seconds loses its fraction and becomes 2 × 60 + 5.
        Assert.Equal("Best 2:05", Text(page.Slots[0].Tile, "Best"));
        // Once: the next visit opens on the campaign again.
        World.Scenes.LoadNow(GameScenes.LevelMap);
        _host.RunFrames(1);
        Assert.False(World.ActiveScene.AllEntities().Single(e => e.Name == "CustomPage").ActiveSelf);
        Assert.True(World.ActiveScene.Find("Pages")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_file_changed_while_the_game_runs_shows_as_it_is_now_when_the_page_opens_again()
    {
        _folder.Write("a.json", CustomLevelsFolder.Level("First Draft"));
        var page = OpenCustomPage();
        Assert.Equal("First Draft", Text(page.Slots[0].Tile, "Title"));

        // The folder changes while the page is showing. Going to the other tab and back makes the
        // page read it again, so a.json turns from good to broken and b.json appears.
        _folder.Write("a.json", CustomLevelsFolder.Level("Mended", enemyTowerHealth: 0));
        _folder.Write("b.json", CustomLevelsFolder.Level("Second"));
        Press("CampaignTab");
        Press("CustomTab");

        Assert.True(page.Slots[0].Tile.FindChild("Broken")!.ActiveSelf);
        Assert.Equal("a.json: enemyTowerHealth: 0 is outside 1..100000", page.Entries[0].Problem);
        Assert.Equal("Second", Text(page.Slots[1].Tile, "Title"));
    }

    [Fact]
    public void Many_files_turn_over_in_pages_of_nine_by_the_arrows()
    {
        // The two-digit numbers make name order match number order; without the zero, level-10
        // would sort before level-2.
        for (int i = 1; i <= 11; i++) _folder.Write($"level-{i:00}.json", CustomLevelsFolder.Level($"Number {i}"));
        var page = OpenCustomPage();
        Assert.Equal("11 level files · page 1 of 2", page.Heading.Text);
        // On the first page the back arrow is disabled but still shown.
        Assert.False(page.Back!.Interactable);
        Assert.True(page.Back.Entity.ActiveSelf);

        Press("CustomNext");

        Assert.Equal("11 level files · page 2 of 2", page.Heading.Text);
        Assert.Equal(["Number 10", "Number 11"], page.Slots.Where(s => s.Tile.ActiveSelf).Select(s => s.Title.Text));
        Assert.False(page.Next!.Interactable);
        // Tile names start again on each page: Custom2 on page two is file 9 + 2 = 11.
        Press("Custom2");
        Assert.Equal("level-11.json", World.Services.Get<CustomLevelChoice>()!.FileName);
    }

    [Fact]
    public void An_empty_folder_says_where_to_put_level_files()
    {
        var page = OpenCustomPage();

        Assert.True(page.EmptyNote.ActiveInHierarchy);
        // The note shows the full path of the folder the shelf reads, so the player can find it.
        Assert.Equal(_folder.Levels, page.FolderLine.Text);
        Assert.Equal("No level files yet", page.Heading.Text);
    }
}
