/*
 * Covers the parts of the shop screen around a purchase: marks and outlines, race buttons, tabs,
 * detail panels, the sliding tip and the refusal notice. Each test prepares the stored
 * preferences, opens a ShopWorld and taps widgets through it, then reads which entities are active
 * or enabled. Preferences that decide a lock are written before Open, and a shop opened again must
 * have its parts fetched again from shop.Parts.
 */
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Tests.Shop;

public class ShopPanelTests
{
    [Theory]
    [InlineData(1, false)] // Human One to Four: a level and a save, no mark, the outline stays
    [InlineData(4, false)]
    [InlineData(5, true)]  // Human Five behaves like every other race
    [InlineData(6, true)]
    [InlineData(19, true)]
    public void Only_units_with_a_purchase_mark_write_it_and_lose_their_outline(int unit, bool marked)
    {
        var shop = new ShopWorld(diamonds: 500).WithAllTabsOpen().Open();
        var slot = ShopWorld.Slot(unit);

        shop.Buy(unit);

        Assert.Equal(1f, shop.Prefs.GetFloat(slot.LevelKey));
        Assert.Equal(!marked, shop.Outline(unit).ActiveSelf);
        // The in-memory store can list its keys, so the test also catches a mark written under the
        // wrong name or for another unit.
        var marks = ((MemoryPreferenceStore)shop.Prefs).Keys.Where(k => k.StartsWith("Save click button", StringComparison.Ordinal)).ToList();
        if (marked) Assert.Equal($"Save click button{slot} 1", Assert.Single(marks));
        else Assert.Empty(marks);
        // An absent mark reads as 0, so this line holds for unmarked units without a stored key.
        Assert.Equal(marked ? 1 : 0, shop.Prefs.GetInt(slot.MarkKey(1)));
    }

    [Fact]
    public void A_refused_tap_raises_no_level_and_leaves_the_outline_and_the_marks_alone()
    {
        // 40 is below the unlock price of 100, so the tap is refused.
        var shop = new ShopWorld(diamonds: 40).Open();

        shop.Buy(5);

        Assert.Equal(0f, shop.Level(5));
        Assert.True(shop.Outline(5).ActiveSelf);
        Assert.Equal(0, shop.Prefs.GetInt("Save click buttonHumanFive 1"));
        Assert.DoesNotContain("Game data saved!", shop.World.Log.Lines);
    }

    /// <summary>
    /// The owned units are global numbers: 10 is a Dwarf, 13 an Elf and 16 to 20 are Orcs. Owning
    /// 17 to 20 without 16 therefore still leaves the Orc button locked.
    /// </summary>
    [Theory]
    [InlineData(UIRaceSelection.Race.Human, new int[0], false)]
    [InlineData(UIRaceSelection.Race.Dwarf, new int[0], true)]
    [InlineData(UIRaceSelection.Race.Dwarf, new[] { 10 }, false)]  // any Dwarf opens the Dwarf button
    [InlineData(UIRaceSelection.Race.Elf, new[] { 13 }, false)]
    [InlineData(UIRaceSelection.Race.Elf, new[] { 10 }, true)]
    [InlineData(UIRaceSelection.Race.Orc, new[] { 17, 18, 19, 20 }, true)] // only Orc One is consulted
    [InlineData(UIRaceSelection.Race.Orc, new[] { 16 }, false)]
    public void A_race_button_stays_locked_until_a_unit_of_its_race_is_owned(UIRaceSelection.Race race, int[] owned, bool locked)
    {
        var shop = new ShopWorld();
        // Ownership is a stored level above zero, written before the shop opens so that the
        // buttons find it.
        foreach (var unit in owned) shop.Prefs.SetFloat(ShopWorld.Slot(unit).LevelKey, 1);
        shop.Open();
        shop.Tap(shop.Parts.ArmyButton.Entity);

        var button = shop.Parts.RaceButtons[(int)race];
        Assert.Equal(!locked, button.GetComponent<Button>()!.Interactable);
        // The second child carries the lock image, which must be enabled exactly when the button
        // cannot be pressed.
        Assert.Equal(locked, button.Entity.GetChild(1).GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void An_open_race_button_shows_its_units_and_the_way_back()
    {
        var shop = new ShopWorld();
        // Only Elf Two is owned, which is enough to open the Elf button, and level 3 gives the
        // sheet below a figure to show.
        shop.Prefs.SetFloat("SavedLevelElfTwo", 3);
        shop.Open();
        shop.Tap(shop.Parts.ArmyButton.Entity);
        var elves = shop.Parts.RaceButtons[2];

        shop.Tap(elves.Entity);

        Assert.False(elves.Entity.Parent!.ActiveSelf);
        Assert.True(elves._activeButtoms[0].ActiveSelf);
        Assert.True(elves._back!.ActiveSelf);
        // Child 1 is the second entry on the sheet, matching the Elf Two level stored above.
        var ranger = elves._activeButtoms[0].GetChild(1);
        Assert.Equal("Level 3", ranger.FindChild("Level")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("9 atk · 55 hp", ranger.FindChild("Figures")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Whenever_the_tabs_become_active_the_human_list_is_open_and_the_human_tab_framed()
    {
        var shop = new ShopWorld().Open();
        // Moving to another tab first matters: from the initial Human tab, the check after
        // reactivation would pass even if nothing were reset.
        shop.Tap(shop.Parts.TabButtons[1].Entity);
        Assert.True(shop.Parts.Lists[1].ActiveSelf);
        Assert.False(shop.Parts.Lists[0].ActiveSelf);

        var tabs = shop.Parts.Tabs.Entity;
        // Switching the entity off and on makes it active anew without reloading the scene.
        tabs.SetActive(false);
        tabs.SetActive(true);

        for (int race = 0; race < 4; race++)
        {
            Assert.Equal(race == 0, shop.Parts.Lists[race].ActiveSelf);
            Assert.Equal(race == 0, shop.Parts.TabButtons[race].Entity.GetChild(0).ActiveSelf);
            Assert.Equal(race == 0, shop.Parts.TabButtons[race].GetComponent<Outline>()!.Enabled);
        }
    }

    [Fact]
    public void A_detail_panel_opens_from_the_portrait_and_its_close_button_brings_the_list_back()
    {
        var shop = new ShopWorld().Open();
        var panel = shop.Parts.Panels[0];

        // The portrait is child 1 of the card; tapping it swaps the list for the panel, and the
        // exit button swaps them back.
        shop.Tap(shop.Card(3).GetChild(1));
        Assert.True(panel._panelShowPurchaseThree_ContOne!.ActiveSelf);
        Assert.False(shop.Parts.Lists[0].ActiveSelf);

        shop.Tap(panel._exitPurchaseButton_Three_ContOne!.Entity);
        Assert.False(panel._panelShowPurchaseThree_ContOne.ActiveSelf);
        Assert.True(shop.Parts.Lists[0].ActiveSelf);
    }

    [Fact]
    public void The_tip_slides_up_180_along_its_own_axis_at_each_call()
    {
        var shop = new ShopWorld().Open();
        var tip = shop.Parts.Ui.FindChild("UpgradeTip")!;
        var slide = tip.GetComponent<RotatePanel>()!;
        float y = tip.Position.Y;

        slide.Rotated();
        Assert.Equal(y + 180, tip.Position.Y);
        // Half a turn about Z points the tip's own up axis down the screen, so the second call
        // moves it by -180 and back to y. The rotation is inexact in floating point, hence three
        // decimals.
        tip.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI);
        slide.Rotated();
        Assert.Equal(y, tip.Position.Y, 3);
        Assert.NotNull(slide._showPurchaseDwarf);
    }

    [Fact]
    public void The_notice_remembers_its_answer_and_its_confirm_button_leads_to_the_level_map()
    {
        var shop = new ShopWorld(diamonds: 0).Open();
        var notice = shop.Parts.Notice;
        Assert.False(notice.IsConfirm);

        shop.Buy(1);
        Assert.True(notice.PanelConfirm!.ActiveSelf);
        shop.Tap(notice._buttonCansel!.Entity);
        Assert.False(notice.IsConfirm);
        Assert.False(notice.PanelConfirm.ActiveSelf);

        // A second refusal is needed because Cancel closed the notice; only Confirm sets the
        // answer to true and changes the scene.
        shop.Buy(1);
        shop.Tap(notice._buttonConfirm!.Entity);
        Assert.True(notice.IsConfirm);
        Assert.Equal("ChangeLevel", shop.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_race_button_put_away_hides_its_sheets_and_itself_and_shows_the_way_back()
    {
        var shop = new ShopWorld().Open();
        shop.Tap(shop.Parts.ArmyButton.Entity);
        var humans = shop.Parts.RaceButtons[0];
        // The sheet is shown first so that Disable has something to hide.
        humans._activeButtoms[0].SetActive(true);

        humans.Disable();

        Assert.False(humans._activeButtoms[0].ActiveSelf);
        Assert.True(humans._back!.ActiveSelf);
        Assert.False(humans.Entity.ActiveSelf);
    }

    [Fact]
    public void Opening_the_shop_clicks_nothing_and_a_tab_clicks_once_when_tapped()
    {
        var shop = new ShopWorld().Open();
        // The Human tab is already selected when the shop opens, and that selection must stay
        // silent.
        Assert.DoesNotContain(shop.Audio.Events, e => e.Clip == "click");

        shop.Tap(shop.Parts.TabButtons[1].Entity);

        Assert.Single(shop.Audio.Events, e => e.Kind == "oneshot" && e.Clip == "click");
    }

    [Theory]
    [InlineData(ShopSlots.Elf, 2)]   // Elves open after level 2
    [InlineData(ShopSlots.Orc, 4)]   // Orcs after level 4
    public void A_race_tab_stays_blocked_until_its_level_is_won_and_opens_its_list_from_then_on(int race, int level)
    {
        // Wins every level before the deciding one: level 1 for Elves, levels 1 to 3 for Orcs.
        var shop = new ShopWorld().WithLevelsWon(Enumerable.Range(1, level - 1).ToArray()).Open();
        var tab = shop.Parts.TabButtons[race];
        var cover = tab.Entity.FindChild("Block")!;

        Assert.False(tab.Interactable);
        Assert.True(cover.ActiveSelf);
        Assert.Equal($"after level {level}", cover.FindChild("Note")!.GetComponent<TextLabel>()!.Text);
        // Tapping the blocked tab checks that the block holds against input and is not only drawn.
        shop.Tap(tab.Entity);
        Assert.False(shop.Parts.Lists[race].ActiveInHierarchy);

        shop.WithLevelsWon(level).Open();
        // Opening again builds new parts, so the tab fetched before would still describe the
        // earlier visit.
        tab = shop.Parts.TabButtons[race];
        Assert.True(tab.Interactable);
        Assert.False(tab.Entity.FindChild("Block")!.ActiveSelf);
        shop.Tap(tab.Entity);
        Assert.True(shop.Parts.Lists[race].ActiveInHierarchy);
    }
}
