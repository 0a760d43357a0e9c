/*
 * Builds a level map from real buttons, images and a ManagerPanels pager, then checks which levels
 * are playable and which page is shown. A set LevelComplete key k makes the button with index k
 * playable, and the pager reads the same keys to choose its opening page and to enable Next. Keys
 * therefore have to be stored before the scene opens, which the Map constructor does. Tests then
 * click the buttons and read the state back.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Tests.BattleFlow.Screens;

namespace Lanekeep.Game.Tests.Progress;

/// <summary>The level buttons and the pager, on a map of four pages of five buttons (level indexes 0 to 19).</summary>
public class LevelMapTests
{
    private sealed class Map
    {
        public readonly SceneFlow Flow = new();
        /// <summary>
        /// The scene builder appends to this list and to Levels, so their indexes match pages and
        /// levels only after a single Open.
        /// </summary>
        public readonly List<Entity> Pages = new();
        public readonly List<(Button Button, Image Image)> Levels = new();
        public Button Next = null!, Back = null!;
        public ManagerPanels Pager = null!;
        public Entity Holder = null!;
        public static readonly Sprite Unlocked = new("open");

        /// <summary>
        /// The two flags set how the pager buttons stand in the scene before the pager touches
        /// them; openKeys lists the level indexes to open.
        /// </summary>
        public Map(bool nextStartsOn = false, bool backStartsOn = true, params int[] openKeys)
        {
            foreach (int k in openKeys) Flow.World.Prefs.SetInt(PreferenceKeys.LevelComplete(k), 1);
            Flow.With("ChangeLevel", s =>
            {
                Holder = new Entity("Pages");
                for (int p = 0; p < 4; p++)
                {
                    var page = Holder.AddChild(new Entity($"Page{p}"));
                    // Only page 0 starts active, so any other page on show was chosen by the
                    // pager.
                    page.SetActive(p == 0);
                    Pages.Add(page);
                    for (int i = 0; i < 5; i++)
                    {
                        var node = page.AddChild(new Entity($"Level{p * 5 + i}"));
                        var button = node.AddComponent(new Button());
                        var image = node.AddComponent(new Image { Sprite = new Sprite("closed") });
                        node.AddComponent(new LevelButtonAtciveted { _levelIndex = p * 5 + i, _unlockSprite = Unlocked });
                        Levels.Add((button, image));
                    }
                }
                Next = Holder.AddChild(new Entity("Next")).AddComponent(new Button { Interactable = nextStartsOn });
                Back = Holder.AddChild(new Entity("Back")).AddComponent(new Button { Interactable = backStartsOn });
                Pager = Holder.AddComponent(new ManagerPanels { _listPanels = Pages, _buttonNext = Next, _buttonBack = Back });
                s.Add(Holder);
            });
            Flow.Open("ChangeLevel");
        }

        /// <summary>
        /// Gives the first active page, or -1 if there is none. It would not notice a second active
        /// page further on.
        /// </summary>
        public int Shown => Pages.FindIndex(p => p.ActiveSelf);
    }

    [Fact]
    public void A_new_player_can_play_level_index_0_only_and_the_key_of_index_0_is_written()
    {
        var map = new Map();
        Assert.Equal(1, map.Flow.World.Prefs.GetInt(PreferenceKeys.LevelComplete(0)));
        Assert.True(map.Levels[0].Button.Interactable);
        Assert.Same(Map.Unlocked, map.Levels[0].Image.Sprite);
        // Checks the other four buttons of page 0 only; the remaining pages are inactive here.
        Assert.All(map.Levels.Skip(1).Take(4), l => Assert.False(l.Button.Interactable));
        Assert.All(map.Levels.Skip(1).Take(4), l => Assert.Equal("closed", l.Image.Sprite!.Asset));
        Assert.Equal(0, map.Shown);
        // Back started enabled in the scene, so the pager itself must have turned it off on page
        // 0.
        Assert.False(map.Back.Interactable);
    }

    [Fact]
    public void A_cleared_store_opens_index_0_again_when_the_map_is_shown()
    {
        var map = new Map();
        map.Flow.World.Prefs.ClearAll();
        // The constructor already wrote key 0 once; after the clearing, only this second opening
        // can have put it back.
        map.Flow.Open("ChangeLevel");
        Assert.Equal(1, map.Flow.World.Prefs.GetInt(PreferenceKeys.LevelComplete(0)));
    }

    [Fact]
    public void A_won_level_is_tinted_255_178_188_and_the_next_one_is_playable_untinted()
    {
        var map = new Map(openKeys: new[] { 1, 2 });
        // Keys 0, 1 and 2 are set, so index 1 has an open successor and is tinted, while index 2
        // is the furthest open level and stays white.
        Assert.Equal(new ColorRgba(1f, 178 / 255f, 188 / 255f, 1f), map.Levels[1].Image.Color);
        Assert.True(map.Levels[2].Button.Interactable);
        Assert.Equal(ColorRgba.White, map.Levels[2].Image.Color);
        Assert.False(map.Levels[3].Button.Interactable);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 5 }, 1)]
    [InlineData(new[] { 5, 10 }, 2)]
    [InlineData(new[] { 5, 10, 15 }, 3)]
    [InlineData(new[] { 15 }, 3)]
    public void The_map_opens_on_the_last_page_whose_first_level_is_open(int[] keys, int page)
    {
        // Pages begin at indexes 0, 5, 10 and 15. Keys 5 and 10 give page 2; key 15 alone still
        // gives page 3, so gaps before it do not matter.
        var map = new Map(openKeys: keys);
        Assert.Equal(page, map.Pager._index);
        Assert.Equal(page, map.Shown);
        Assert.All(map.Pages.Take(page), p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Opened_on_page_1_the_back_button_keeps_its_scene_state()
    {
        // On opening, the pager forces Back off only for page 0. Here key 5 opens page 1, so each
        // value given to the scene must survive.
        Assert.True(new Map(backStartsOn: true, openKeys: new[] { 5 }).Back.Interactable);
        Assert.False(new Map(backStartsOn: false, openKeys: new[] { 5 }).Back.Interactable);
    }

    [Fact]
    public void Next_opens_once_the_last_level_of_the_page_is_playable_and_stops_at_the_last_page()
    {
        // Index 4 is the last level of page 0, and its key enables Next. Key 5 is not set, so the
        // map still opens on page 0.
        var map = new Map(openKeys: new[] { 4 });
        Assert.True(map.Next.Interactable);
        map.Next.Click();
        Assert.Equal(1, map.Shown);
        Assert.False(map.Next.Interactable); // index 9 not open
        Assert.True(map.Back.Interactable);

        // Click runs the handler even though Next is disabled. From page 1 two clicks reach page
        // 3, and the other two must change nothing.
        map.Next.Click(); map.Next.Click(); map.Next.Click(); map.Next.Click();
        Assert.Equal(3, map.Pager._index);
        Assert.Equal(3, map.Shown);
    }

    [Fact]
    public void Back_on_page_0_only_disables_itself()
    {
        var map = new Map(backStartsOn: true, openKeys: new[] { 4 });
        // Opening on page 0 has turned Back off, so it is enabled by hand to make the click's own
        // effect visible.
        map.Back.Interactable = true;
        map.Back.Click();
        Assert.Equal(0, map.Pager._index);
        Assert.False(map.Back.Interactable);
        Assert.Equal(0, map.Shown);
    }

    [Fact]
    public void Back_from_page_1_returns_to_page_0_and_disables_itself()
    {
        // Key 5 makes the map open on page 1; key 4 is what keeps Next enabled once page 0 is
        // back.
        var map = new Map(openKeys: new[] { 4, 5 });
        map.Back.Click();
        Assert.Equal(0, map.Shown);
        Assert.False(map.Back.Interactable);
        Assert.True(map.Next.Interactable);
    }

    [Fact]
    public void Activating_the_map_again_and_again_leaves_one_handler_per_button()
    {
        // These are the last levels of pages 0 to 2, so Next is enabled, while no later page has
        // its first level open and the map starts on page 0.
        var map = new Map(openKeys: new[] { 4, 9, 14 });
        for (int i = 0; i < 3; i++)
        {
            map.Holder.SetActive(false);
            map.Holder.SetActive(true);
        }
        Assert.Equal(1, map.Next.RuntimeHandlerCount);
        Assert.Equal(1, map.Back.RuntimeHandlerCount);
        // One click must move exactly one page; handlers piled up by the three reactivations would
        // move it further.
        map.Next.Click();
        Assert.Equal(1, map.Pager._index);
    }
}
