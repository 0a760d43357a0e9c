using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>A purchase button that looks out of reach while its price is above the balance. It stays pressable.</summary>
public sealed class AffordableLook : Component
{
    public static readonly ColorRgba ShortFace = new(0.9f, 0.86f, 0.84f, 1f);
    public static readonly ColorRgba ShortPrice = new(0.5f, 0.03f, 0.02f, 1f);

    public PriceItems? Prices;
    public int Slot;
    public Image? Face;
    public TextLabel? PriceLabel;
    public ColorRgba PriceColor = new(0.16f, 0.1f, 0.06f);

    private GeneralСapital? _wallet;

    /// <summary>True while the price is more than the wallet holds.</summary>
    public bool LooksShort { get; private set; }

    protected override void OnFirstFrame()
    {
        _wallet = FindComponent<GeneralСapital>();
        Refresh();
    }

    protected override void OnFrameStep() => Refresh();

    private void Refresh()
    {
        if (Prices is null || _wallet is null) return;
        LooksShort = Prices.PriceAt(Slot) > _wallet._allDiamond;
        if (Face is not null) Face.Color = LooksShort ? ShortFace : ColorRgba.White;
        if (PriceLabel is not null) PriceLabel.Color = LooksShort ? ShortPrice : PriceColor;
    }
}
