/*
 * Checks the campaign as a whole: the shipped level files, the order of the registered scenes and
 * the level map's treatment of a bad file. The first test loads the real levels folder and
 * compares the levels with one another rather than against fixed figures. The last one builds a
 * small folder with one good and one broken level, runs the map in a headless host and taps the
 * broken node. Both get their levels through GameContent.Load, which reports a bad file as an
 * unplayable level instead of throwing.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Content;

/// <summary>The twenty levels as shipped, the build list, and the level map built from them.</summary>
public class CampaignTests
{
    /// <summary>
    /// Problems found while loading go to the log passed in, so a caller can prove a clean load by
    /// checking that the log stays empty.
    /// </summary>
    private static GameContent Shipped(DebugLog log) => GameContent.Load(log, LevelLoader.LevelsFolder);

    [Fact]
    public void Every_level_file_loads_and_the_campaign_gets_harder_on_paper()
    {
        var log = new DebugLog(capture: true);
        var content = Shipped(log);
        Assert.Empty(log.Lines);
        for (int n = 1; n <= GameScenes.LevelCount; n++)
        {
            Assert.True(content.IsPlayable(n), $"level {n}");
            Assert.Equal(n, content.Levels[n].LevelIndex);
        }
        // Slot 0 holds a filler with index -1, which lets Levels be indexed directly by level
        // number, from 1 upwards.
        Assert.Equal(-1, content.Levels[0].LevelIndex);
        var levels = Enumerable.Range(1, GameScenes.LevelCount).Select(n => content.Levels[n]).ToList();
        // Zipping the list with itself shifted by one pairs each level with the next. Equal enemy
        // counts pass; only a drop fails, and the message names the later level's file.
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.Second.EnemyCount >= p.First.EnemyCount, p.Second.File));
        // Only the first and last levels are compared, so the average gap between waves may rise
        // and fall in between.
        Assert.True(levels[^1].Waves.Average(w => w.Interval) < levels[0].Waves.Average(w => w.Interval));
        Assert.True(levels.Select(l => l.Background).Distinct().Count() >= 4);
        var races = levels.SelectMany(l => l.Waves.SelectMany(w => w.Units)).Select(u => Lanekeep.Game.Content.Units.UnitDesigns.FindEnemy(u)!.Race).Distinct();
        Assert.Equal(new[] { "Dwarf", "Elf", "Human", "Orc" }, races.OrderBy(r => r));
        // Each level's boss comes in its last wave, and carriers only from the second region on.
        Assert.All(levels, l => Assert.Contains(l.Waves[4].Units, u => u is "EvilChieftain" or "EvilPaladin" or "EvilIronLord" or "EvilOverlord" or "EvilWarlord"));
        // Carriers are the enemies with a non-empty Group. Levels 1 to 5 must have none, and at
        // least one must appear somewhere from level 6 on.
        Assert.All(levels.Take(5), l => Assert.DoesNotContain(l.Waves.SelectMany(w => w.Units), u => Lanekeep.Game.Content.Units.UnitDesigns.FindEnemy(u)!.Group.Count > 0));
        Assert.Contains(levels.Skip(5).SelectMany(l => l.Waves.SelectMany(w => w.Units)), u => Lanekeep.Game.Content.Units.UnitDesigns.FindEnemy(u)!.Group.Count > 0);
    }

    [Fact]
    public void The_build_list_opens_with_the_menu_the_map_the_cards_and_the_shop_then_the_levels_and_the_tutorial()
    {
        var world = new World();
        GameScenes.Register(world);
        var names = world.Scenes.BuildList.Select(d => d.Name).ToList();
        Assert.Equal(new[] { "MainMenu", "ChangeLevel", "PlayerCards", "Shop" }, names.Take(4));
        Assert.Equal(Enumerable.Range(1, 20).Select(n => "Level" + n), names.Skip(4).Take(20));
        // Four opening scenes and twenty levels fill positions 0 to 23, which puts the tutorial at
        // 24.
        Assert.Equal("Training", names[24]);
    }

    [Fact]
    public void A_level_whose_file_is_broken_is_shown_closed_and_cannot_be_pressed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lanekeep-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Level 1 is a good copy, level 2 is valid JSON that lacks the rest of its fields, and
            // the later levels have no file, so one map shows a good, a broken and a missing level
            // together.
            File.Copy(Path.Combine(LevelLoader.LevelsFolder, "level1.json"), Path.Combine(folder, "level1.json"));
            File.WriteAllText(Path.Combine(folder, "level2.json"), "{ \"levelIndex\": 2, \"title\": \"Two\" }");
            BattleFixture.ResetClassWide();
            var host = new HeadlessHost(new World());
            host.World.Services.Set<IAnalytics>(new LocalAnalytics());
            // Level 1 won: level 2 would be open if its file were good.
            host.World.Prefs.SetInt(PreferenceKeys.LevelComplete(1), 1);
            // The map is registered by hand with this content, so it is built from the temporary
            // folder and not from the shipped levels.
            var content = GameContent.Load(host.World.Log, folder);
            host.World.Scenes.Register("ChangeLevel", s => LevelMapScene.Build(s, content));
            host.World.Scenes.LoadNow("ChangeLevel");
            host.RunFrames(1);

            // LevelIndex on the nodes counts from 0, unlike the level numbers: looks[0] is level 1
            // and looks[1] is the broken level 2.
            var looks = host.World.FindComponents<LevelNodeLook>().ToDictionary(l => l.LevelIndex);
            Assert.Equal(LevelNodeLook.State.Won, looks[0].Shown);
            Assert.Equal(LevelNodeLook.State.Broken, looks[1].Shown);
            Assert.False(looks[1].GetComponent<Engine.Ui.Button>()!.Interactable);
            Assert.True(looks[1].BrokenMark!.ActiveSelf);
            Assert.Equal(LevelNodeLook.State.Broken, looks[2].Shown); // no file at all

            // The tap goes through the UI at the node's real place on screen, so it tests the
            // input path as well as the Interactable flag. The frames after it give a scene change
            // time to happen; the map must still be active.
            var box = host.World.Ui.BoxOf(looks[1].Entity)!.Value;
            host.World.Ui.Tap(box.Center);
            host.RunFrames(2);
            Assert.Equal("ChangeLevel", host.World.Scenes.ActiveSceneName);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
