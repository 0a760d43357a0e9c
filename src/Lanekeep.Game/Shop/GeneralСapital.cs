using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The shop's diamond wallet: the balance and the label that shows it. The eighth letter of the
/// name is the Cyrillic capital Es.
/// </summary>
public sealed class GeneralСapital : Component
{
    public TextLabel? _allDiamondText;

    /// <summary>The balance; the scene's value is that of a player with no stored balance.</summary>
    public float _allDiamond;

    protected override void OnFirstFrame()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PreferenceKeys.Diamonds)) _allDiamond = prefs.GetFloat(PreferenceKeys.Diamonds);
        SettingTextValueGeneralCapital();
    }

    public void SettingTextValueGeneralCapital()
    {
        if (_allDiamondText is not null) _allDiamondText.Text = ShopText.Number(_allDiamond);
    }
}
