using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Hud;

/// <summary>
/// The battle's keys. A key presses its control exactly as the mouse would, by a tap on it that the
/// UI handles in the next frame's input phase: a card that is not ready refuses it with its "not
/// yet", and whatever covers the control (a panel, the tutorial's dimmer) takes the tap instead.
/// Esc closes an open panel first; otherwise it pauses, or resumes from the pause panel. Once the
/// battle is decided Esc does nothing, and Q (its own component) still goes to the level map.
/// </summary>
public class BattleKeys : Component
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
    protected override void OnActivated() => _bindings = BattleKeyBindings.Of(World);

    protected override void OnFrameStep()
    {
        var keys = World.Keyboard;
        var bindings = _bindings ??= BattleKeyBindings.Of(World);
        if (keys.WentDown(bindings[BattleKeyAction.Pause])) Back();
        foreach (var action in Presses)
            if (keys.WentDown(bindings[action]) && Controls.TryGetValue(action, out var control)) Tap(control);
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
