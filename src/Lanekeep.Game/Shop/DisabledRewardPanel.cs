using Lanekeep.Engine.Core;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>Hides the character panel for good once the player has closed the reward panel, opened the shop from it, or closed it.</summary>
public sealed class DisabledRewardPanel : Component
{
    public int _buttonExitClick;
    public int _buttonShopClick;
    public int _rewardClose;
    public Entity? _characterPanel;

    protected override void OnCreated()
    {
        var prefs = World.Prefs;
        foreach (var key in new[]
                 {
                     PreferenceKeys.Format(PreferenceKeys.RewardPanelCloseFormat, _rewardClose),
                     PreferenceKeys.Format(PreferenceKeys.ShopButtonClickFormat, _buttonShopClick),
                     PreferenceKeys.Format(PreferenceKeys.ExitButtonClickFormat, _buttonExitClick),
                 })
            if (prefs.GetInt(key) == 1) _characterPanel?.SetActive(false);
    }
}
