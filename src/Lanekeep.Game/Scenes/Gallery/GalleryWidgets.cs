using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Tweens;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Rigs;
using Image = Lanekeep.Engine.Ui.Image;

namespace Lanekeep.Game.Scenes.Gallery;

/// <summary>Plays each state of a list in turn on the unit's animator, replaying one-shot states, and names the state shown.</summary>
public sealed class StateCycler : Component
{
    public IReadOnlyList<string> States { get; set; } = Array.Empty<string>();
    public float SecondsPerState { get; set; } = 2.4f;
    public float ReplayEvery { get; set; } = 1.2f;
    public TextLabel? Caption { get; set; }
    private int _index = -1;
    private float _inState;
    private float _sinceReplay;

    protected override void OnFirstFrame() => Next();

    protected override void OnFrameStep()
    {
        _inState += World.DeltaTime;
        _sinceReplay += World.DeltaTime;
        if (_inState >= SecondsPerState) Next();
        else if (_sinceReplay >= ReplayEvery && !AnimationStates.IsLooping(States[_index]))
        {
            _sinceReplay = 0;
            GetComponent<Animator>()?.Play(States[_index]);
        }
    }

    private void Next()
    {
        if (States.Count == 0) return;
        _index = (_index + 1) % States.Count;
        _inState = _sinceReplay = 0;
        GetComponent<Animator>()?.Play(States[_index]);
        if (Caption is not null) Caption.Text = States[_index];
    }
}

/// <summary>Holds a button in the hovered or pressed look, whatever the pointer does (for showing the states side by side).</summary>
public sealed class ButtonLook : Component
{
    public bool Hovered { get; set; }
    public bool Pressed { get; set; }

    protected override void OnFrameStep()
    {
        if (GetComponent<Button>() is not { } b) return;
        b.IsHovered = Hovered;
        b.IsPressed = Pressed;
    }
}

/// <summary>
/// A battle card's cooldown: eight ring segments light up one by one as the card recharges,
/// fading from red to green, then the card is ready and the cycle starts over.
/// </summary>
public sealed class CooldownRing : Component
{
    public Image[] Segments { get; set; } = Array.Empty<Image>();
    public float Seconds { get; set; } = 4f;
    public float Progress { get; private set; }
    public TextLabel? Caption { get; set; }

    private static readonly ColorRgba Unlit = new(0.15f, 0.15f, 0.18f, 0.55f);
    private static readonly ColorRgba Red = new(0.9f, 0.2f, 0.15f);
    private static readonly ColorRgba Green = new(0.3f, 0.9f, 0.3f);

    protected override void OnFrameStep()
    {
        Progress = (Progress + World.DeltaTime / Seconds) % 1.25f; // a quarter of the cycle shows it ready
        float p = MathF.Min(1f, Progress);
        int lit = (int)MathF.Floor(p * Segments.Length + 0.0001f);
        var color = ColorRgba.Lerp(Red, Green, p);
        for (int i = 0; i < Segments.Length; i++) Segments[i].Color = i < lit ? color : Unlit;
        if (Caption is not null) Caption.Text = p >= 1f ? "ready" : $"{(int)(p * 100)}%";
    }
}

/// <summary>Walks a unit back and forth along the lane with move tweens, turning at each end.</summary>
public sealed class LaneWalker : Component
{
    public float FromX { get; set; }
    public float ToX { get; set; }
    public float Seconds { get; set; } = 3f;

    protected override void OnFirstFrame() => Leg(ToX);

    private void Leg(float x)
    {
        var e = Entity;
        e.LocalRotation = Euler.FromDegrees(new Vector3(0, x < e.Position.X ? 180 : 0, 0));
        World.Tweens.MoveX(e, x, Seconds).SetEase(Ease.Linear).OnComplete(() => Leg(x == ToX ? FromX : ToX));
    }
}

/// <summary>A number that rises and fades over a unit, again and again, as damage numbers do.</summary>
public sealed class FloatingNumber : Component
{
    public float Seconds { get; set; } = 1.2f;
    public float Rise { get; set; } = 0.6f;
    public float Phase { get; set; }
    private float _t;
    private Vector3 _start;

    protected override void OnFirstFrame()
    {
        _start = Entity.LocalPosition;
        _t = Phase;
    }

    protected override void OnFrameStep()
    {
        _t = (_t + World.DeltaTime) % Seconds;
        float k = _t / Seconds;
        Entity.LocalPosition = _start + new Vector3(0, Rise * k, 0);
        if (GetComponent<TextLabel>() is { } label) label.Color = label.Color with { A = 1f - k * k };
    }
}

/// <summary>Swings a health bar down and back up.</summary>
public sealed class HealthSwing : Component
{
    private float _t;

    protected override void OnFrameStep()
    {
        _t += World.DeltaTime;
        if (GetComponent<Slider>() is { } s) s.Value = 0.55f + 0.4f * GameMath.Cos(_t * 1.3f);
    }
}
