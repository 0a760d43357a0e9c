using System.Globalization;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Shop;

/// <summary>
/// The real shop scene on the headless host, with a menu at build index 0. Purchases are taps
/// through the pointer, as a player makes them; the race's tab is tapped first when its list is hidden.
/// </summary>
internal sealed class ShopWorld
{
    public ShopWorld(IPreferenceStore? store = null, float? diamonds = null)
    {
        BattleFixture.ResetClassWide();
        Audio = new RecordingAudioBackend();
        Host = new HeadlessHost(new World(store ?? new MemoryPreferenceStore(), audio: Audio).FailOnLoggedException());
        if (diamonds is float d) Prefs.SetFloat(PreferenceKeys.Diamonds, d);
        World.Scenes.Register(GameScenes.MainMenu, _ => { });
        World.Scenes.Register(GameScenes.Shop, s => Parts = ShopScene.Build(s));
        World.Scenes.Register(GameScenes.LevelMap, _ => { });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPreferenceStore Prefs => World.Prefs;
    public RecordingAudioBackend Audio { get; }
    public ShopHandles Parts { get; private set; } = null!;

    public static ShopSlot Slot(int unitNumber) => ShopSlots.OfUnitNumber(unitNumber);

    /// <summary>Marks the levels won that open the Elf and Orc tabs: Elves after level 2, Orcs after level 4.</summary>
    public ShopWorld WithAllTabsOpen() => WithLevelsWon(2, 4);

    public ShopWorld WithLevelsWon(params int[] levels)
    {
        foreach (int level in levels) Prefs.SetInt(PreferenceKeys.LevelComplete(level), 1);
        return this;
    }

    /// <summary>Loads the shop (again) and runs its first frame.</summary>
    public ShopWorld Open()
    {
        World.Scenes.LoadNow(GameScenes.Shop);
        Host.RunFrames(1);
        return this;
    }

    public void Tap(Entity widget)
    {
        // Throwing here makes a test fail at the hidden widget instead of tapping empty space and
        // failing later.
        var box = World.Ui.BoxOf(widget) ?? throw new InvalidOperationException($"'{widget.Name}' is not on screen.");
        World.Ui.Tap(box.Center);
        Host.RunFrames(1);
    }

    /// <summary>
    /// A refused purchase returns normally, so callers check Level or Balance afterwards. The price
    /// may change between taps when times is above 1.
    /// </summary>
    public void Buy(int unitNumber, int times = 1)
    {
        var slot = Slot(unitNumber);
        if (!Parts.Lists[slot.Race].ActiveInHierarchy) Tap(Parts.TabButtons[slot.Race].Entity);
        for (int i = 0; i < times; i++) Tap(Parts.PurchaseButton(slot).Entity);
    }

    /// <summary>
    /// Reads the wallet on screen, not the stored balance; the two are checked separately through
    /// Prefs.
    /// </summary>
    public float Balance => Parts.Wallet._allDiamond;
    public float Price(int unitNumber) => Parts.Prices[Slot(unitNumber).Race].PriceAt(Slot(unitNumber).Slot);
    public float Level(int unitNumber) => Parts.Levels.LevelOf(Slot(unitNumber));
    public bool Locked(int unitNumber) => Parts.Prices[Slot(unitNumber).Race].IsLocked(Slot(unitNumber).Slot);
    public Entity Card(int unitNumber) => Parts.Card(Slot(unitNumber));
    public string PriceText(int unitNumber) => Card(unitNumber).GetChild(ShopScene.PurchaseChild).FindChild("Price")!.GetComponent<TextLabel>()!.Text;
    public string LevelText(int unitNumber) => Card(unitNumber).FindChild("Level")!.FindChild("Number")!.GetComponent<TextLabel>()!.Text;
    public Entity Outline(int unitNumber) => Parts.Outlines.OutlineOf(Slot(unitNumber))!;
    public Entity Popups(int unitNumber) => Card(unitNumber).FindChild("LevelUp")!;
    public bool NoticeShown => Parts.Notice.PanelConfirm!.ActiveSelf;

    /// <summary>Every stored key with its value, for "nothing changed" checks.</summary>
    public Dictionary<string, string> StoreSnapshot()
    {
        // Keys belongs to the in-memory store, so the cast throws when the world was given another
        // kind.
        var memory = (MemoryPreferenceStore)Prefs;
        // A key does not tell its type, so each is read both as int and as float, with
        // int.MinValue and NaN as the fallbacks. Comparing the float's bits as text lets NaN equal
        // itself and keeps tiny changes visible.
        return memory.Keys.ToDictionary(k => k, k =>
            Prefs.GetInt(k, int.MinValue).ToString(CultureInfo.InvariantCulture) + "/" +
            BitConverter.SingleToInt32Bits(Prefs.GetFloat(k, float.NaN)).ToString(CultureInfo.InvariantCulture));
    }
}
