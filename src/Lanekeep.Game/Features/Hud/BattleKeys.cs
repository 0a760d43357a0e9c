using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The battle's keys. A key presses its control exactly as the mouse would, by a tap on it that the
/// UI handles in the next frame's input phase: a card that is not ready refuses it with its "not
/// yet", and whatever covers the control (a panel, the tutorial's dimmer) takes the tap instead.
/// Esc closes an open panel first; otherwise it pauses, or resumes from the pause panel. Once the
/// battle is decided Esc does nothing, and Q (its own component) still goes to the level map.
/// A controller's buttons press the cards the same way (<see cref="PadBindings"/>) and Start is Esc;
/// while a panel or a lesson is up, the controller moves the focus instead and B goes back. Pulled out
/// while it was being played with, the controller pauses the battle.
/// </summary>
public class BattleKeys : Component, IFocusGate
{
    /// <summary>The control each action presses; actions without one do nothing.</summary>
    public readonly Dictionary<BattleKeyAction, Entity> Controls = new();
    public Entity? PauseButton;
    public Entity? PausePanel;
    public Entity? ResumeButton;
    public readonly List<Entity> ResultPanels = new();

    private static readonly BattleKeyAction[] Presses =
    {
        BattleKeyAction.UnitCard1, BattleKeyAction.UnitCard2, BattleKeyAction.UnitCard3, BattleKeyAction.UnitCard4,
        BattleKeyAction.TowerCard1, BattleKeyAction.TowerCard2, BattleKeyAction.TowerCard3, BattleKeyAction.TowerCard4,
        BattleKeyAction.TowerCard5, BattleKeyAction.TowerCard6, BattleKeyAction.LevelUp, BattleKeyAction.Speed,
    };

    private BattleKeyBindings? _bindings;

    // The keys are changed in the settings, never during a battle: they are read once when it opens.
    protected override void OnActivated()
    {
        _bindings = BattleKeyBindings.Of(World);
        World.Focus.AddGate(this);
    }

    protected override void OnDeactivated() => World.Focus.RemoveGate(this);

    /// <summary>The focus is for panels, the result and lessons; in open battle the buttons press the cards.</summary>
    public bool FocusWanted => PanelUp || Tutorial.LessonControls.LessonShown(World);

    private bool PanelUp
    {
        get
        {
            if (PausePanel is { ActiveInHierarchy: true }) return true;
            foreach (var result in ResultPanels) if (result.ActiveInHierarchy) return true;
            foreach (var _ in World.FindComponents<ClosablePanel>()) return true;
            return false;
        }
    }

    protected override void OnFrameStep()
    {
        var keys = World.Keyboard;
        var bindings = _bindings ??= BattleKeyBindings.Of(World);
        if (keys.WentDown(bindings[BattleKeyAction.Pause])) Back();
        foreach (var action in Presses)
            if (keys.WentDown(bindings[action]) && Controls.TryGetValue(action, out var control)) Tap(control);
        PadPresses(World.Pad);
    }

    private bool _padWasIn;

    private void PadPresses(Gamepad pad)
    {
        // A controller pulled out mid-battle pauses it, as a player who lost the controller would want.
        if (_padWasIn && !pad.Connected && !PanelUp && World.LastInput.Kind == InputKind.Pad) Back();
        _padWasIn = pad.Connected;
        if (!pad.AnyWentDown) return;
        if (pad.WentDown(PadBindings.Of(BattleKeyAction.Pause))) Back();
        if (World.Focus.Wanted) return;
        foreach (var action in Presses)
            if (pad.WentDown(PadBindings.Of(action)) && Controls.TryGetValue(action, out var control)) Tap(control);
    }

    /// <summary>Esc: the open panel closes; else the pause toggles, through its own buttons.</summary>
    public void Back()
    {
        ClosablePanel? open = null;
        foreach (var panel in World.FindComponents<ClosablePanel>()) open = panel;
        if (open is not null)
        {
            open.Close();
            return;
        }
        foreach (var result in ResultPanels) if (result.ActiveInHierarchy) return;
        if (PausePanel is { ActiveInHierarchy: true }) Tap(ResumeButton);
        else Tap(PauseButton);
    }

    private void Tap(Entity? control)
    {
        if (control is not { ActiveInHierarchy: true }) return;
        if (World.Ui.BoxOf(control) is UiBox box) World.Ui.Tap(box.Center);
    }
}
