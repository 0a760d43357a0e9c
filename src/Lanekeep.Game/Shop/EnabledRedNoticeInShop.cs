using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The red notice on the way into the shop: shown once its level is complete, until any of the sixteen marked units is bought.</summary>
public sealed class EnabledRedNoticeInShop : Component
{
    public Entity? _imageRedNotice;
    public int _levelIndexComplete;
    public int _indexbuttonClickInShop;

    protected override void OnCreated()
    {
        var prefs = World.Prefs;
        if (prefs.IsLevelComplete(_levelIndexComplete))
        {
            Log(Name);
            ShopMarksReader.SetImageEnabled(_imageRedNotice, true);
        }
        foreach (var slot in ShopSlots.Marked)
            if (prefs.IsMarked(slot, _indexbuttonClickInShop)) ShopMarksReader.SetImageEnabled(_imageRedNotice, false);
    }
}
