using Lanekeep.Engine.Core;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// The main menu speaks one message at a time, the most important first: a tutorial lesson while one
/// shows, else the first of its panels still open; the next waits until that one is closed.
/// </summary>
public class OneMessageAtATime : Component
{
    /// <summary>The panels in order of importance, each in a slot of its own that holds it back.</summary>
    public readonly List<(Entity Slot, Entity Panel)> Messages = new();

    private Entity? _lessonHand;

    protected override void OnFirstFrame() =>
        _lessonHand = Entity.Scene?.Roots.SelectMany(r => r.SelfAndDescendants())
            .FirstOrDefault(e => e.GetComponent<TeacherHandAnimation>() is not null);

    protected override void OnFrameStep()
    {
        bool taken = _lessonHand is { ActiveInHierarchy: true };
        foreach (var (slot, panel) in Messages)
        {
            if (slot.ActiveSelf == taken) slot.SetActive(!taken);
            if (panel.ActiveSelf) taken = true;
        }
    }
}
