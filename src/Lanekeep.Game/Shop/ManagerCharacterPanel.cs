using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>The character panel's two buttons: into the shop, or close the panel. Each leaves its mark.</summary>
public sealed class ManagerCharacterPanel : Component
{
    public const string ShopSceneName = "Shop";

    public int _buttonExitClick;
    public int _buttonShopClick;
    public Entity? _mainCharacter;
    public Button? _buttonOpenShop;
    public Button? _buttonClosePanelCharacter;

    protected override void OnActivated()
    {
        _buttonOpenShop?.AddHandler(OpeningShop);
        _buttonClosePanelCharacter?.AddHandler(ClosingPanelCharacter);
    }

    protected override void OnDeactivated()
    {
        _buttonOpenShop?.RemoveHandler(OpeningShop);
        _buttonClosePanelCharacter?.RemoveHandler(ClosingPanelCharacter);
    }

    /// <summary>Into the shop; at tutorial stage 5 back to the first scene instead, unless already there.</summary>
    public void OpeningShop()
    {
        var world = World;
        world.Prefs.SetInt(PreferenceKeys.Format(PreferenceKeys.ShopButtonClickFormat, _buttonShopClick), 1);
        if (world.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.BackToMenu && world.Scenes.ActiveSceneIndex != 0)
            world.Scenes.Load(0);
        else
            world.Scenes.Load(ShopSceneName);
    }

    public void ClosingPanelCharacter()
    {
        World.Prefs.SetInt(PreferenceKeys.Format(PreferenceKeys.ExitButtonClickFormat, _buttonExitClick), 1);
        _mainCharacter?.SetActive(false);
    }
}
