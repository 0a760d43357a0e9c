/*
 * Tests the notices, panels and gated buttons around the shop, which are steered by integer marks
 * in the preferences. A mark's key ends in a number, and a component reacts only to the number it
 * was given. Most tests write the marks, set Menu.Fill to build the entities and then call Open,
 * which loads the scene and runs a frame; the captured variables are null until then. One test
 * buys through ShopWorld instead, so that the marks come from real purchases.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Shop;

public class NoticeTests
{
    /// <summary>A headless run with the menu at build index 0, a second scene and the shop; each test fills the menu.</summary>
    private sealed class Menu
    {
        public Menu()
        {
            Host = new HeadlessHost(new World().FailOnLoggedException());
            // The lambda looks up Fill when the scene is built, not here, so a test can set it
            // after the constructor has run.
            World.Scenes.Register("Menu", s => Fill?.Invoke(s));
            World.Scenes.Register("ChangeLevel", s => Fill?.Invoke(s));
            World.Scenes.Register("Shop", _ => { });
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public IPreferenceStore Prefs => World.Prefs;
        /// <summary>
        /// Runs at each load of Menu or ChangeLevel, so it has to be set before Open; left null,
        /// the scene stays empty.
        /// </summary>
        public Action<Scene>? Fill;

        public void Open(string scene = "Menu")
        {
            World.Scenes.LoadNow(scene);
            Host.RunFrames(1);
        }

        /// <summary>
        /// The image starts disabled, so one found enabled afterwards was lit by the component
        /// under test.
        /// </summary>
        public static Entity Picture(Scene scene, string name)
        {
            var e = scene.Add(new Entity(name));
            e.AddComponent(new Image { Enabled = false });
            return e;
        }
    }

    /// <summary>
    /// Example: with level 1 won and ElfOne bought, the shop notice and the Elf tab go dark while
    /// Dwarf and Orc stay lit. A Human unit darkens the shop notice alone, since no Human tab is
    /// tested. The outline is retired differently: its image stays enabled, but its entity is
    /// switched off, hence the last two columns.
    /// </summary>
    public static TheoryData<bool, string[], int, bool[]> Marks => new()
    {
        // level 1 won?, units bought (marks written with number 1), mark number the readers use,
        // expected: shop notice, Dwarf tab, Elf tab, Orc tab, outline lit, outline still there
        { false, new string[0], 1, new[] { false, false, false, false, false, true } },
        { true, new string[0], 1, new[] { true, true, true, true, true, true } },
        { true, new[] { "HumanFive" }, 1, new[] { false, false, true, true, true, false } },
        { true, new[] { "DwarfThree" }, 1, new[] { false, false, true, true, true, false } },
        { true, new[] { "ElfOne" }, 1, new[] { false, true, false, true, true, false } },
        { true, new[] { "OrcFive" }, 1, new[] { false, true, true, false, true, false } },
        { true, new[] { "OrcFive" }, 2, new[] { true, true, true, true, true, true } }, // another mark number retires nothing
        { false, new[] { "ElfFour" }, 1, new[] { false, false, false, false, false, false } }, // not won: as the scene made it, but the outline goes
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Notices_show_once_their_level_is_won_and_retire_when_a_unit_of_their_list_is_bought(bool levelWon, string[] bought, int readerMark, bool[] expected)
    {
        var menu = new Menu();
        if (levelWon) menu.Prefs.SetInt("Level complete1", 1);
        // The keys are exact strings: a space stands before the number here, as in "Save click
        // buttonElfOne 1", but not in "Level complete1". A key spelled otherwise would simply not
        // be found.
        foreach (var unit in bought) menu.Prefs.SetInt($"Save click button{unit} 1", 1);
        Entity shop = null!, dwarf = null!, elf = null!, orc = null!, outline = null!;
        menu.Fill = s =>
        {
            shop = Menu.Picture(s, "ShopNotice");
            // The readers take their mark number from the row while the purchases are written with
            // 1, so a row with 2 looks for keys that do not exist.
            shop.AddComponent(new EnabledRedNoticeInShop { _imageRedNotice = shop, _levelIndexComplete = 1, _indexbuttonClickInShop = readerMark });
            dwarf = Menu.Picture(s, "Dwarf");
            dwarf.AddComponent(new EnabledRedNoticeMainRaceDwarf { _imageRedNotice = dwarf, _levelIndexComplete = 1, _indexbuttonClickInShop = readerMark });
            elf = Menu.Picture(s, "Elf");
            elf.AddComponent(new EnabledRedNoticeMainRaceElf { _imageRedNotice = elf, _levelIndexComplete = 1, _indexbuttonClickInShop = readerMark });
            orc = Menu.Picture(s, "Orc");
            orc.AddComponent(new EnabledRedNoticeMainRaceOrc { _imageRedNotice = orc, _levelIndexComplete = 1, _indexbuttonClickInShop = readerMark });
            outline = Menu.Picture(s, "Outline");
            s.Add(new Entity("Reward")).AddComponent(new ManagerOutlineReward { _levelIndex = 1, _buttonClick = readerMark, _imageOutline = outline });
        };

        menu.Open();

        bool On(Entity e) => e.GetComponent<Image>()!.Enabled;
        Assert.Equal(expected, new[] { On(shop), On(dwarf), On(elf), On(orc), On(outline), outline.ActiveSelf });
        // The entity's name is logged once when the level is won, even in rows where a purchase
        // keeps the notice dark.
        Assert.Equal(levelWon ? 1 : 0, menu.World.Log.Lines.Count(l => l == "ShopNotice"));
    }

    [Fact]
    public void Buying_the_first_four_humans_retires_no_notice()
    {
        var shop = new ShopWorld(diamonds: 465).Open();
        shop.Prefs.SetInt("Level complete1", 1);
        // Complements the HumanFive row above: that unit retires the shop notice, units 1 to 4 do
        // not.
        for (int unit = 1; unit <= 4; unit++) shop.Buy(unit);

        var notice = new Entity("ShopNotice");
        notice.AddComponent(new Image { Enabled = false });
        notice.AddComponent(new EnabledRedNoticeInShop { _imageRedNotice = notice, _levelIndexComplete = 1, _indexbuttonClickInShop = 1 });
        // The notice joins after the purchases, so their marks are already there to be read. No
        // frame runs before the assert, so the image has to be lit as the entity enters the scene.
        shop.World.ActiveScene.Add(notice);

        Assert.True(notice.GetComponent<Image>()!.Enabled);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("Save reward_panel close 3", false)]
    [InlineData("Save click buttonShopClick 4", false)]
    [InlineData("Save click buttonExitClick 5", false)]
    [InlineData("Save click buttonExitClick 4", true)] // another panel's mark
    public void The_character_panel_stays_away_once_its_reward_panel_was_closed_or_it_was_used(string mark, bool shown)
    {
        var menu = new Menu();
        // An empty string stands for no mark at all.
        if (mark.Length > 0) menu.Prefs.SetInt(mark, 1);
        Entity panel = null!;
        menu.Fill = s =>
        {
            panel = s.Add(new Entity("CharacterPanel"));
            // Three different numbers keep the marks apart: exit mark 4 must not hide the panel,
            // although 4 is its shop number.
            s.Add(new Entity("Keeper")).AddComponent(new DisabledRewardPanel { _buttonExitClick = 5, _buttonShopClick = 4, _rewardClose = 3, _characterPanel = panel });
        };

        menu.Open();

        Assert.Equal(shown, panel.ActiveSelf);
    }

    [Theory]
    [InlineData(5, "ChangeLevel", "Menu")] // the tutorial's way back to the first scene
    [InlineData(5, "Menu", "Shop")]
    [InlineData(4, "ChangeLevel", "Shop")]
    [InlineData(7, "Menu", "Shop")]
    public void The_character_panels_shop_button_leaves_its_mark_and_opens_the_shop_or_at_stage_5_the_first_scene(int stage, string from, string expected)
    {
        var menu = new Menu();
        // Stage 5 alone does not decide: from ChangeLevel the button leads to Menu, but from Menu
        // itself it leads to the shop. At stages 4 and 7 it leads to the shop from either scene
        // tried.
        menu.Prefs.SetInt(PreferenceKeys.TutorialStage, stage);
        Button toShop = null!;
        menu.Fill = s =>
        {
            var panel = s.Add(new Entity("CharacterPanel"));
            toShop = panel.AddComponent(new Button());
            // Only the shop half of the component is set up, so it has to cope without a close
            // button or a main character.
            panel.AddComponent(new ManagerCharacterPanel { _buttonShopClick = 2, _buttonOpenShop = toShop });
        };
        menu.Open(from);

        toShop.Click();
        // Gives the scene change a frame to happen before the active scene is read.
        menu.Host.RunFrames(1);

        Assert.Equal(expected, menu.World.Scenes.ActiveSceneName);
        // The mark lives in the preferences, so it can be read after the panel's own scene is
        // gone.
        Assert.Equal(1, menu.Prefs.GetInt("Save click buttonShopClick 2"));
    }

    [Fact]
    public void Closing_the_character_and_the_reward_panel_leaves_their_marks()
    {
        var menu = new Menu();
        Button close = null!, ok = null!;
        Entity character = null!, reward = null!;
        menu.Fill = s =>
        {
            var panel = s.Add(new Entity("CharacterPanel"));
            character = panel.AddChild(new Entity("Character"));
            close = character.AddComponent(new Button());
            // The manager sits on the parent and hides the child it was given, so closing switches
            // off Character and not the whole panel.
            panel.AddComponent(new ManagerCharacterPanel { _buttonExitClick = 6, _mainCharacter = character, _buttonClosePanelCharacter = close });
            reward = panel.AddChild(new Entity("Reward"));
            ok = reward.AddComponent(new Button());
            reward.AddComponent(new SaveClosingPanelReward { _rewardClose = 8, _button = ok });
        };
        menu.Open();

        // Pressed first, while the reward is open; its mark uses 8 and the character panel's 6, so
        // neither can pass for the other.
        ok.Click();
        Assert.Equal(1, menu.Prefs.GetInt("Save reward_panel close 8"));
        Assert.True(reward.ActiveSelf); // the scene's own bindings close it

        close.Click();
        Assert.Equal(1, menu.Prefs.GetInt("Save click buttonExitClick 6"));
        Assert.False(character.ActiveSelf);
        // Unlike the shop button, closing leaves the player in the same scene.
        Assert.Equal("Menu", menu.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shop_button_stays_blocked_under_its_cover_until_its_level_is_won(bool won)
    {
        var menu = new Menu();
        // The number in the key has to equal the _levelIndex given below for the gate to open.
        if (won) menu.Prefs.SetInt("Level complete2", 1);
        Button button = null!;
        Entity cover = null!;
        menu.Fill = s =>
        {
            var e = s.Add(new Entity("ShopButton"));
            button = e.AddComponent(new Button());
            cover = e.AddChild(new Entity("Block"));
            cover.SetActive(!won); // the opposite of what the gate will make of it
            e.AddComponent(new ShopButtonsActivated { _levelIndex = 2, _buttonClick = button, _BlockButton = cover });
        };

        menu.Open();

        // Button and cover must agree: won means clickable and uncovered, not won means blocked
        // and covered.
        Assert.Equal(won, button.Interactable);
        Assert.Equal(!won, cover.ActiveSelf);
    }

    [Fact]
    public void The_shopkeeper_cheers_when_it_appears_and_a_figure_without_an_animator_does_nothing()
    {
        var menu = new Menu();
        Animator animator = null!;
        menu.Fill = s =>
        {
            var keeper = s.Add(new Entity("Keeper"));
            animator = keeper.AddComponent(new Animator());
            keeper.AddComponent(new UIShopBay());
            // No assert looks at this figure; it only has to get through the opening of the scene
            // without an Animator beside it.
            s.Add(new Entity("Plain")).AddComponent(new UIShopBay());
        };

        menu.Open();

        // The state is read after the single frame that Open runs, so the cheer has to start at
        // once and without a click.
        Assert.Equal("victory", animator.State);
    }
}
