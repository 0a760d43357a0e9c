using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>A race button that stays locked until the player owns a unit of that race.</summary>
public sealed class UIRaceSelection : Component
{
    public enum Race { Human = 0, Dwarf = 1, Elf = 2, Orc = 3 }

    public Entity[] _activeButtoms = Array.Empty<Entity>();
    public Entity? _back;
    public Race _race;

    protected override void OnActivated()
    {
        if (IsLocked()) Lock();
    }

    private bool IsLocked()
    {
        var prefs = World.Prefs;
        return _race switch
        {
            Race.Human => false,
            // Only the first Orc opens the Orc button; the other four are not consulted.
            Race.Orc => prefs.GetFloat(new ShopSlot(ShopSlots.Orc, 0).LevelKey) == 0,
            _ => !ShopSlots.OfRace((int)_race).Any(slot => prefs.GetFloat(slot.LevelKey) != 0),
        };
    }

    private void Lock()
    {
        if (GetComponent<Button>() is { } button) button.Interactable = false;
        if (Entity.ChildCount > 1 && Entity.GetChild(1).GetComponent<Image>() is { } picture) picture.Enabled = true;
    }

    public void Active()
    {
        if (_activeButtoms.Length > 0) _activeButtoms[0].SetActive(true);
        Entity.Parent?.SetActive(false);
        _back?.SetActive(true);
    }

    public void Disable()
    {
        foreach (var e in _activeButtoms) e.SetActive(false);
        _back?.SetActive(true);
        Entity.SetActive(false);
    }
}
