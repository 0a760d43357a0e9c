using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Presentation;

namespace Lanekeep.Game.Shop;

/// <summary>
/// What the player sees and hears after a tap on a purchase button: the purchase sound when it went
/// through, and a refusal with the too-few-diamonds notice, price and balance, when it did not. It only
/// reads the payment step's verdict; it changes no stored state.
/// </summary>
public sealed class PurchaseFeedback : Component
{
    /// <summary>One purchase button, its payment controller and price list, its slot and the unit's name.</summary>
    public sealed record Entry(Button Button, ControllerPrice Controller, PriceItems Prices, int Slot, string UnitName);

    public List<Entry> Entries = new();
    public ConfirmPurchase? Notice;
    public TextLabel? NoticeLine;
    public OneShotSound? PurchaseSound;
    public OneShotSound? RefusedSound;

    private readonly List<(Button button, Action handler)> _handlers = new();
    private GeneralСapital? _wallet;

    protected override void OnFirstFrame() => _wallet = FindComponent<GeneralСapital>();

    protected override void OnActivated()
    {
        foreach (var entry in Entries)
        {
            var e = entry;
            Action handler = () => AfterTap(e);
            e.Button.AddHandler(handler);
            _handlers.Add((e.Button, handler));
        }
    }

    protected override void OnDeactivated()
    {
        foreach (var (button, handler) in _handlers) button.RemoveHandler(handler);
        _handlers.Clear();
    }

    private void AfterTap(Entry entry)
    {
        if (!entry.Controller.FailedAt(entry.Slot))
        {
            PurchaseSound?.Play();
            return;
        }
        float balance = _wallet?._allDiamond ?? 0;
        if (NoticeLine is not null)
            NoticeLine.Text = $"The {entry.UnitName} costs {ShopText.Number(entry.Prices.PriceAt(entry.Slot))} diamonds; you have {ShopText.Number(balance)}.";
        RefusedSound?.Play();
        Notice?.ShowerConfirmPanel();
    }
}
