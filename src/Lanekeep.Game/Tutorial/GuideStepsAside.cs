using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// Once the battle is decided the lesson steps aside: its caption, hand and dimmer stay hidden, so
/// nothing of it shows under or beside the result panel.
/// </summary>
public class GuideStepsAside : Component
{
    public readonly List<Entity> Parts = new();
    private bool _decided;

    protected override void OnFirstFrame()
    {
        EventList.WinEvent.Add(this, Decided);
        EventList.LoseEvent.Add(this, Decided);
    }

    public void Decided()
    {
        _decided = true;
        Hide();
    }

    // A lesson that wakes after the result (a fight ending as the units stop) must not show again.
    protected override void OnFrameStep()
    {
        if (_decided) Hide();
    }

    private void Hide()
    {
        foreach (var part in Parts)
            if (part.ActiveSelf) part.SetActive(false);
    }
}
