using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;

namespace Lanekeep.Tools.PurchaseKill;

/// <summary>
/// A shop that buys on its own, always the same way: the unit with the lowest level next, the lower
/// unit number first among equals. So the state after n purchases is one and the same whether the
/// purchases ran in one visit or were cut by kills and picked up again from the saves.
/// </summary>
public sealed class PurchaseLoop
{
    public const float StartingDiamonds = 10_000_000;

    private PurchaseLoop(HeadlessHost host, ShopHandles parts)
    {
        Host = host;
        Parts = parts;
    }

    public HeadlessHost Host { get; }
    public ShopHandles Parts { get; }

    /// <summary>Purchases made so far: the sum of the twenty levels.</summary>
    public int Purchases => (int)ShopSlots.All.Sum(s => Parts.Levels.LevelOf(s));

    /// <summary>A store with nothing bought yet.</summary>
    public static void Seed(IPreferenceStore store)
    {
        store.SetFloat(PreferenceKeys.Diamonds, StartingDiamonds);
        store.Flush();
    }

    public static PurchaseLoop Open(IPreferenceStore store, DebugLog log)
    {
        var host = new HeadlessHost(new World(store, log));
        ShopHandles? parts = null;
        host.World.Scenes.Register(GameScenes.Shop, s => parts = ShopScene.Build(s));
        host.World.Scenes.LoadNow(GameScenes.Shop);
        host.RunFrames(1);
        return new PurchaseLoop(host, parts!);
    }

    public ShopSlot Next() => ShopSlots.All.OrderBy(s => Parts.Levels.LevelOf(s)).ThenBy(s => s.UnitNumber).First();

    /// <summary>One tap on the next unit's purchase button and one frame; false when the diamonds ran out.</summary>
    public bool BuyNext()
    {
        var slot = Next();
        Parts.PurchaseButton(slot).Click();
        Host.RunFrames(1);
        return !Parts.Controllers[slot.Race].FailedAt(slot.Slot);
    }
}
