using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The shop playing itself for pictures and checks: with 700 diamonds on a throwaway store it
/// unlocks the four Human units, upgrades two of them, opens the Dwarf tab and buys there, taps a
/// unit it cannot afford (about 7 s in), opens the footman's details (10 s), the army overview (12 s)
/// and the tip (15 s). The player's own saves are put back when the scene goes.
/// </summary>
public sealed class ShopTour : Component
{
    public ShopHandles Parts = null!;
    private IPreferenceStore? _playerStore;

    /// <summary>The shop with the tour in front of everything, so the store is swapped before any shop component reads it.</summary>
    public static ShopHandles Build(Scene scene)
    {
        var tour = scene.Add(new Entity("ShopTour")).AddComponent(new ShopTour());
        tour.Parts = ShopScene.Build(scene);
        return tour.Parts;
    }

    protected override void OnCreated()
    {
        _playerStore = World.Prefs;
        var store = new MemoryPreferenceStore();
        store.SetFloat(PreferenceKeys.Diamonds, 700);
        store.SetInt(PreferenceKeys.TutorialStage, TutorialStages.Finished);
        for (int level = 0; level <= 3; level++) store.SetInt(PreferenceKeys.LevelComplete(level), 1);
        World.Prefs = store;
    }

    protected override void OnDestroyed()
    {
        if (_playerStore is not null) World.Prefs = _playerStore;
    }

    protected override void OnFirstFrame() => StartRoutine(Tour());

    private IEnumerator Tour()
    {
        var human = (int slot) => new ShopSlot(ShopSlots.Human, slot);
        foreach (var (slot, wait) in new[] { (human(0), 0.4), (human(1), 0.4), (human(2), 0.4), (human(3), 0.4), (human(0), 0.4), (human(2), 0.6) })
        {
            yield return Wait.Seconds(wait);
            Tap(Parts.PurchaseButton(slot).Entity);
        }
        yield return Wait.Seconds(1.2);
        Tap(Parts.TabButtons[ShopSlots.Dwarf].Entity);
        var dwarfOne = new ShopSlot(ShopSlots.Dwarf, 0);
        yield return Wait.Seconds(0.5);
        Tap(Parts.PurchaseButton(dwarfOne).Entity);
        yield return Wait.Seconds(0.6);
        Tap(Parts.PurchaseButton(dwarfOne).Entity);
        yield return Wait.Seconds(1.0);
        Tap(Parts.TabButtons[ShopSlots.Human].Entity);
        yield return Wait.Seconds(0.5);
        Tap(Parts.PurchaseButton(human(4)).Entity);
        // From 9 s: close the notice, look at the footman, then at the army and the tip.
        yield return Wait.Seconds(2.0);
        Tap(Parts.Notice._buttonCansel!.Entity);
        yield return Wait.Seconds(0.5);
        Tap(Parts.Card(human(0)).GetChild(1));
        yield return Wait.Seconds(1.5);
        Tap(Parts.Panels[ShopSlots.Human]._exitPurchaseButton_One_ContOne!.Entity);
        yield return Wait.Seconds(0.5);
        Tap(Parts.ArmyButton.Entity);
        yield return Wait.Seconds(0.5);
        Tap(Parts.RaceButtons[ShopSlots.Human].Entity);
        yield return Wait.Seconds(1.5);
        Tap(Parts.ArmyOverviewClose.Entity);
        yield return Wait.Seconds(0.5);
        Tap(Parts.TipButton.Entity);
    }

    /// <summary>A press and release in the middle of the widget, through the pointer like a player's.</summary>
    private void Tap(Entity widget)
    {
        if (World.Ui.BoxOf(widget) is { } box) World.Ui.Tap(box.Center);
    }
}
