/*
 * Pins the exact text of the preference keys and checks that an empty store reads zero for them.
 * Expected keys are spelled out as literals, because a changed spelling would leave values already
 * stored under the old key unread. The unit keys are compared as whole ordered lists, so both
 * names and numbering are covered.
 */
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress;

public class PreferenceKeysTests
{
    /// <summary>
    /// The order matters: the expected list runs through all five slots of one race before the
    /// next, giving units 1 to 20.
    /// </summary>
    private static readonly string[] Races = { "Human", "Dwarf", "Elf", "Orc" };
    private static readonly string[] Slots = { "One", "Two", "Three", "Four", "Five" };

    [Fact]
    public void Unit_keys_follow_the_unit_numbering()
    {
        var expected = Races.SelectMany(r => Slots.Select(s => r + s)).ToArray();
        Assert.Equal(expected.Select(n => "SavedLevel" + n), PreferenceKeys.AllUnitLevelKeys());
        Assert.Equal(expected.Select(n => "Saved" + n), PreferenceKeys.AllUnitPriceKeys());
        // Numbering starts at 1 with five units per race: 17 - 1 = 16 = 3 * 5 + 1, which is race
        // index 3, Orc, and slot index 1, Two.
        Assert.Equal("SavedLevelOrcTwo", PreferenceKeys.UnitLevel(17));
        // Numbers just outside 1 to 20 give null instead of a key, so callers have to handle that.
        Assert.Null(PreferenceKeys.UnitLevel(0));
        Assert.Null(PreferenceKeys.UnitPrice(21));
    }

    [Theory]
    [InlineData(-1, "Level complete-1")]
    [InlineData(0, "Level complete0")]
    [InlineData(15, "Level complete15")]
    public void Level_keys_carry_the_plain_decimal_index(int index, string key) =>
        Assert.Equal(key, PreferenceKeys.LevelComplete(index));

    [Fact]
    public void Named_keys_are_spelled_as_the_game_stores_them()
    {
        // This equals LevelComplete(-1), so the tutorial's stage and its completion mark are one
        // stored value.
        Assert.Equal("Level complete-1", PreferenceKeys.TutorialStage);
        Assert.Equal(
            new[] { "SaveAllDiamond", "Coins", "Head", "Restart", "Slot1", "Slot4" },
            new[] { PreferenceKeys.Diamonds, PreferenceKeys.Coins, PreferenceKeys.Head, PreferenceKeys.Restart, PreferenceKeys.Slot(1), PreferenceKeys.Slot(4) });
        Assert.Equal("Save click buttonDwarfOne 3", PreferenceKeys.PurchaseMark("Dwarf", "One", 3));
        Assert.Equal("Save click buttonShopClick 2", PreferenceKeys.Format(PreferenceKeys.ShopButtonClickFormat, 2));
        Assert.Equal("Save click buttonExitClick 2", PreferenceKeys.Format(PreferenceKeys.ExitButtonClickFormat, 2));
        Assert.Equal("Save reward_panel close 2", PreferenceKeys.Format(PreferenceKeys.RewardPanelCloseFormat, 2));
    }

    [Fact]
    public void On_first_launch_every_key_reads_zero()
    {
        var prefs = new MemoryPreferenceStore();
        // Keys are split by the type they are read as: stages, levels, coins and slots as
        // integers, unit levels, unit prices and diamonds as floats.
        var ints = new[] { PreferenceKeys.TutorialStage, PreferenceKeys.LevelComplete(3), PreferenceKeys.Coins, PreferenceKeys.Head, PreferenceKeys.Restart }
            .Concat(Enumerable.Range(1, 4).Select(PreferenceKeys.Slot));
        var floats = PreferenceKeys.AllUnitLevelKeys().Concat(PreferenceKeys.AllUnitPriceKeys()).Append(PreferenceKeys.Diamonds);
        Assert.All(ints, k => Assert.Equal(0, prefs.GetInt(k)));
        Assert.All(floats, k => Assert.Equal(0f, prefs.GetFloat(k)));
    }
}
