using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>A highlight outline on a reward entry: lit once its level is complete, gone for good after any of the sixteen marked units is bought.</summary>
public sealed class ManagerOutlineReward : Component
{
    public int _levelIndex;
    public int _buttonClick;
    public Entity? _imageOutline;

    protected override void OnCreated()
    {
        var prefs = World.Prefs;
        if (prefs.IsLevelComplete(_levelIndex)) ShopMarksReader.SetImageEnabled(_imageOutline, true);
        foreach (var slot in ShopSlots.Marked)
            if (prefs.IsMarked(slot, _buttonClick)) _imageOutline?.SetActive(false);
    }
}
