using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// A state machine in its simplest useful form: the state being played, its time, a playback speed
/// and bool parameters. What a state looks like is the renderer's business (a unit's rig poses from it).
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new();

    /// <summary>The state an animator holds before anything is played.</summary>
    public const string FirstState = "idle";

    public string State { get; private set; } = FirstState;
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;
    public int PlayCount { get; private set; }

    /// <summary>Plays a state from its start.</summary>
    public void Play(string state)
    {
        State = state;
        StateTime = 0;
        PlayCount++;
    }

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected internal override void OnFrameStep() => StateTime += World.DeltaTime * Speed;
}
