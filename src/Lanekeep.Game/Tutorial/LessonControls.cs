using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// What a lesson may point at and what it leaves pressable. A lesson shows one control to press; a
/// control that cannot be pressed (gone, hidden, switched off, locked) is never pointed at, and while
/// a lesson lifts a whole group (a shop list) every other button of the group is held inert.
/// </summary>
public static class LessonControls
{
    /// <summary>The control's own button, or its first one below it.</summary>
    public static Button? ButtonOf(Entity? control) =>
        control is not { Exists: true } ? null
        : control.GetComponent<Button>() ?? control.SelfAndDescendants().Select(e => e.GetComponent<Button>()).OfType<Button>().FirstOrDefault();

    /// <summary>The control is on screen and its button takes a press now.</summary>
    public static bool Pressable(Entity? control) =>
        control is { Exists: true, ActiveInHierarchy: true } && ButtonOf(control) is { IsActiveAndEnabled: true, Interactable: true };

    /// <summary>Is shown at all and has a button that is switched on: pressable now or once it is ready.</summary>
    public static bool Present(Entity? control) =>
        control is { Exists: true, ActiveInHierarchy: true } && ButtonOf(control) is { IsActiveAndEnabled: true };

    /// <summary>Whether any of the buttons under <paramref name="group"/> takes a press now.</summary>
    public static bool AnyPressable(Entity? group) =>
        group is { Exists: true, ActiveInHierarchy: true }
        && group.SelfAndDescendants().Any(e => e.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true });

    /// <summary>
    /// While a lesson is on screen: some guide's dimmer covers the screen (visible and taking presses).
    /// Ways out that are not buttons (a key to another screen) wait while it is.
    /// </summary>
    public static bool LessonShown(World world)
    {
        foreach (var guide in world.FindComponents<IGuide>())
        {
            if (guide is not Component { IsActiveAndEnabled: true }) continue;
            if (guide.Dimmer is { Exists: true, ActiveInHierarchy: true } dimmer
                && dimmer.GetComponent<Image>() is { BlocksPointer: true } image && image.Color.A > 0f) return true;
        }
        return false;
    }
}

/// <summary>
/// The buttons of a lifted group held inert while the lesson shows one of them, and given back their
/// own state when the group goes home.
/// </summary>
public sealed class HeldButtons
{
    private readonly List<(Button Button, bool Was)> _held = new();

    /// <summary>Every button under <paramref name="group"/> but <paramref name="except"/> stops taking presses.</summary>
    public void Hold(Entity? group, params Button?[] except)
    {
        if (group is null) return;
        foreach (var e in group.SelfAndDescendants())
        {
            if (e.GetComponent<Button>() is not { } b || except.Contains(b) || _held.Any(h => h.Button == b)) continue;
            _held.Add((b, b.Interactable));
            b.Interactable = false;
        }
    }

    /// <summary>The held buttons take presses again as they did before.</summary>
    public void Release()
    {
        foreach (var (button, was) in _held)
            if (button.Exists) button.Interactable = was;
        _held.Clear();
    }
}
