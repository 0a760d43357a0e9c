/*
 * Plays through the registered game scenes on a headless host, so what one scene stores is what
 * the next one reads. Game prepares a world with the tutorial finished and a given balance, Open
 * loads a scene and runs a frame, and Tap presses a widget at its centre. The tests carry one host
 * from scene to scene, because the preferences in its world are the link between menu, shop and
 * battle. Components found in one load belong to that load and are looked up again after the next.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Shop;

/// <summary>The game's own scenes: the menu, the shop and a battle, as a player goes from one to the next.</summary>
public class ShopRoundTripTests
{
    private static HeadlessHost Game(float diamonds)
    {
        // The battle fixture's reset runs before the world is built, so an earlier test's
        // leftovers do not enter this one.
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        GameScenes.Register(host.World);
        host.World.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
        host.World.Prefs.SetFloat(PreferenceKeys.Diamonds, diamonds);
        return host;
    }

    /// <summary>
    /// One frame runs after the load, so callers see the scene after its first update.
    /// </summary>
    private static void Open(HeadlessHost host, string scene)
    {
        host.World.Scenes.LoadNow(scene);
        host.RunFrames(1);
    }

    /// <summary>
    /// The null check is silenced: a missing component shows up as a failure where the caller first
    /// uses it.
    /// </summary>
    private static T Find<T>(HeadlessHost host) where T : class => host.World.FindComponent<T>()!;

    private static void Tap(HeadlessHost host, Entity widget)
    {
        // A widget without a box on screen makes Value throw, so a test cannot tap something that
        // is not laid out.
        host.World.Ui.Tap(host.World.Ui.BoxOf(widget)!.Value.Center);
        host.RunFrames(1);
    }

    [Fact]
    public void A_unit_bought_in_the_shop_retires_the_menu_notice_and_outline_and_its_tab_notice_the_next_time_they_load()
    {
        var host = Game(465);
        // With level 1 won and level 2 not, the Dwarf tab shows its notice while the Elf tab still
        // waits.
        host.World.Prefs.SetInt(PreferenceKeys.LevelComplete(1), 1);
        Open(host, GameScenes.MainMenu);
        var notice = Find<EnabledRedNoticeInShop>(host)._imageRedNotice!;
        var outline = Find<ManagerOutlineReward>(host)._imageOutline!;
        Assert.True(notice.GetComponent<Image>()!.Enabled);
        Assert.True(outline.GetComponent<Image>()!.Enabled);

        Open(host, GameScenes.Shop);
        var dwarfTab = Find<EnabledRedNoticeMainRaceDwarf>(host)._imageRedNotice!;
        Assert.True(dwarfTab.GetComponent<Image>()!.Enabled);
        // The unit bought is a Human, yet the Dwarf tab's notice goes too once the shop is loaded
        // again.
        var humanFive = host.World.FindComponent<ShowPurchaseHuman>()!._purchaseButton_Five_ContOne!;
        Tap(host, humanFive.Entity);
        Assert.Equal(1f, host.World.Prefs.GetFloat("SavedLevelHumanFive"));
        Assert.True(dwarfTab.GetComponent<Image>()!.Enabled); // stays until the shop loads again

        Open(host, GameScenes.Shop);
        Assert.False(Find<EnabledRedNoticeMainRaceDwarf>(host)._imageRedNotice!.GetComponent<Image>()!.Enabled);
        Assert.False(Find<EnabledRedNoticeMainRaceElf>(host)._imageRedNotice!.GetComponent<Image>()!.Enabled); // the Elf tab waits for level 2

        Open(host, GameScenes.MainMenu);
        Assert.False(Find<EnabledRedNoticeInShop>(host)._imageRedNotice!.GetComponent<Image>()!.Enabled);
        // Searched by name among all entities because the outline is expected to exist but be
        // inactive.
        Assert.False(host.World.ActiveScene.AllEntities().First(e => e.Name == "RewardOutline").ActiveSelf);
    }

    [Fact]
    public void The_quartermasters_shop_button_opens_the_shop_and_the_panel_is_gone_from_the_menu_afterwards()
    {
        var host = Game(0);
        Open(host, GameScenes.MainMenu);
        var panel = Find<ManagerCharacterPanel>(host);
        Assert.True(panel.Entity.ActiveSelf);

        Tap(host, panel._buttonOpenShop!.Entity);
        Assert.Equal(GameScenes.Shop, host.World.Scenes.ActiveSceneName);

        Open(host, GameScenes.MainMenu);
        // The component search no longer finds the panel, while the entity itself is still in the
        // scene, switched off.
        Assert.Null(host.World.FindComponent<ManagerCharacterPanel>());
        Assert.False(host.World.ActiveScene.AllEntities().First(e => e.Name == "CharacterPanel").ActiveSelf);
    }

    [Fact]
    public void Levels_bought_in_the_shop_make_the_unit_hit_harder_and_last_longer_in_battle()
    {
        var host = Game(465);
        Open(host, GameScenes.Shop);
        var button = host.World.FindComponent<ShowPurchaseHuman>()!._purchaseButton_One_ContOne!;
        for (int i = 0; i < 3; i++) Tap(host, button.Entity); // 100, 50, 75: level 3
        Assert.Equal(240f, host.World.Prefs.GetFloat(PreferenceKeys.Diamonds));

        Open(host, GameScenes.LevelScene(1));
        // The battle has a spawner for more than one relation; Single also fails if there were two
        // good ones.
        var spawner = host.World.FindComponents<MobsSpawner>().Single(s => s.relation == MobsSpawner.Relation.Good);
        spawner.SpawnPlayer(0);
        // The unit just spawned is the spawner's last child, so it is read straight after the
        // spawn.
        var footman = spawner.Entity.Children.Last().GetComponent<CreateMob>()!;

        // Level 3 counts two steps above level 1: attack 9 + 4 = 13 and health 60 + 20 = 80.
        Assert.Equal(9f + 2 * 2, footman._attack);   // two levels above the first, 2 attack each
        Assert.Equal(60f + 10 * 2, footman._health); // and 10 health each
    }
}
