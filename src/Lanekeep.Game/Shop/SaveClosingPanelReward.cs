using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>Remembers that the reward panel was closed; the scene's own bindings close it.</summary>
public sealed class SaveClosingPanelReward : Component
{
    public int _rewardClose;
    public Button? _button;

    protected override void OnActivated() => _button?.AddHandler(SaveClosing);

    protected override void OnDeactivated() => _button?.RemoveHandler(SaveClosing);

    public void SaveClosing() => World.Prefs.SetInt(PreferenceKeys.Format(PreferenceKeys.RewardPanelCloseFormat, _rewardClose), 1);
}
