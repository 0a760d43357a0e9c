using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>
/// A red notice on a race tab: shown once its level is complete, until one of the tab's own units is
/// bought. The Dwarf tab's notice also retires when Human Five is bought; the Human tab has none.
/// </summary>
public abstract class EnabledRedNoticeMainRace : Component
{
    public Entity? _imageRedNotice;
    public int _levelIndexComplete;
    public int _indexbuttonClickInShop;

    /// <summary>The units whose purchase retires this notice, in the order they are read.</summary>
    public abstract IEnumerable<ShopSlot> RetiringSlots { get; }

    protected override void OnCreated()
    {
        var prefs = World.Prefs;
        if (prefs.IsLevelComplete(_levelIndexComplete)) ShopMarksReader.SetImageEnabled(_imageRedNotice, true);
        foreach (var slot in RetiringSlots)
            if (prefs.IsMarked(slot, _indexbuttonClickInShop)) ShopMarksReader.SetImageEnabled(_imageRedNotice, false);
    }
}

public sealed class EnabledRedNoticeMainRaceDwarf : EnabledRedNoticeMainRace
{
    public override IEnumerable<ShopSlot> RetiringSlots => ShopSlots.OfRace(ShopSlots.Dwarf).Prepend(new ShopSlot(ShopSlots.Human, 4));
}

public sealed class EnabledRedNoticeMainRaceElf : EnabledRedNoticeMainRace
{
    public override IEnumerable<ShopSlot> RetiringSlots => ShopSlots.OfRace(ShopSlots.Elf);
}

public sealed class EnabledRedNoticeMainRaceOrc : EnabledRedNoticeMainRace
{
    public override IEnumerable<ShopSlot> RetiringSlots => ShopSlots.OfRace(ShopSlots.Orc);
}
