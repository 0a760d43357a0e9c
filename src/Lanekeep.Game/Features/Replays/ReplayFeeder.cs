using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Features.Replays;

/// <summary>
/// Plays a replay's inputs into a world that was set up from it: before each frame, every press due
/// in that frame becomes a tap on its control, for the UI to take in the frame's input phase as it
/// took the recorded press. Presses that missed are only counted.
/// </summary>
public sealed class ReplayFeeder
{
    private readonly World _world;
    private readonly BattleReplay _replay;
    private readonly Dictionary<string, Entity?> _controls = new(StringComparer.Ordinal);
    private int _next;

    public ReplayFeeder(World world, BattleReplay replay)
    {
        _world = world;
        _replay = replay;
    }

    public int Presses { get; private set; }
    public int Misses { get; private set; }

    /// <summary>Microseconds of battle time of the frame last stepped.</summary>
    public long Elapsed => _world.Clock.FrameMicros - _replay.StartFrameMicros;

    /// <summary>True once the recording's end has been reached.</summary>
    public bool AtEnd => Elapsed >= _replay.EndAt;

    /// <summary>Call before each frame of <see cref="BattleReplay.FrameMicros"/>.</summary>
    public void BeforeFrame()
    {
        long frameAt = Elapsed + _replay.FrameMicros;
        var inputs = _replay.Inputs;
        while (_next < inputs.Count && inputs[_next].At <= frameAt)
        {
            var input = inputs[_next++];
            Presses++;
            if (input.Kind == ReplayInput.Miss)
            {
                Misses++;
                continue;
            }
            if (Control(input.Control) is { Exists: true } control && _world.Ui.BoxOf(control) is UiBox box) _world.Ui.Tap(box.Center);
        }
    }

    private Entity? Control(string name)
    {
        if (_controls.TryGetValue(name, out var known) && known is { Exists: true }) return known;
        Entity? found = null;
        foreach (var root in _world.ActiveScene.Roots)
            foreach (var e in root.SelfAndDescendants())
                if (found is null && e.Name == name && e.GetComponent<Button>() is not null) found = e;
        return _controls[name] = found;
    }
}
