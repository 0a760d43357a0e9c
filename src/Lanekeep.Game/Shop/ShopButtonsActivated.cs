using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>A shop button that stays blocked under its cover until its level is complete.</summary>
public sealed class ShopButtonsActivated : Component
{
    public int _levelIndex;
    public Button? _buttonClick;
    public Entity? _BlockButton;

    protected override void OnCreated()
    {
        bool open = World.Prefs.IsLevelComplete(_levelIndex);
        if (_buttonClick is not null) _buttonClick.Interactable = open;
        _BlockButton?.SetActive(!open);
    }
}
