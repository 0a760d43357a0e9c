using Lanekeep.Engine;
using Lanekeep.Engine.Input;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The controller's buttons in a battle: the unit cards on the face buttons, the tower cards on the
/// shoulders and triggers, the last tower card and the level-up on the d-pad, Start pauses, Back
/// changes the speed. The stick is left to the menus.
/// </summary>
public static class PadBindings
{
    public static readonly IReadOnlyDictionary<BattleKeyAction, PadButton> Buttons = new Dictionary<BattleKeyAction, PadButton>
    {
        [BattleKeyAction.UnitCard1] = PadButton.A, [BattleKeyAction.UnitCard2] = PadButton.B,
        [BattleKeyAction.UnitCard3] = PadButton.X, [BattleKeyAction.UnitCard4] = PadButton.Y,
        [BattleKeyAction.TowerCard1] = PadButton.LeftShoulder, [BattleKeyAction.TowerCard2] = PadButton.RightShoulder,
        [BattleKeyAction.TowerCard3] = PadButton.LeftTrigger, [BattleKeyAction.TowerCard4] = PadButton.RightTrigger,
        [BattleKeyAction.TowerCard5] = PadButton.DpadRight, [BattleKeyAction.TowerCard6] = PadButton.DpadLeft,
        [BattleKeyAction.LevelUp] = PadButton.DpadUp, [BattleKeyAction.Pause] = PadButton.Start,
        [BattleKeyAction.Speed] = PadButton.Back,
    };

    public static PadButton Of(BattleKeyAction action) => Buttons.GetValueOrDefault(action, PadButton.None);

    /// <summary>How a button is named on its badge and in help text: "A", "LB", "Start".</summary>
    public static string Caption(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.None => "",
        >= PadButton.DpadUp and <= PadButton.DpadRight => "",
        _ => button.ToString(),
    };
}
