using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tweens;

/// <summary>
/// A change of one value over game time. A tween is a function of its elapsed time:
/// start values are taken when it first advances, and each advance applies the eased value for
/// the new elapsed time, so pausing never accumulates error.
/// </summary>
public abstract class Tween
{
    private long _elapsed;
    private bool _begun;

    protected Tween(Entity? target, float duration)
    {
        Target = target;
        DurationMicros = Math.Max(0, GameClock.ToMicros(duration));
    }

    /// <summary>
    /// Made ready to run again as if new: the pop-ups and shakes of a battle take theirs from the
    /// tween system's spares instead of allocating a tween per hit.
    /// </summary>
    protected void Rearm(Entity? target, float duration)
    {
        _elapsed = 0;
        _begun = false;
        Target = target;
        DurationMicros = Math.Max(0, GameClock.ToMicros(duration));
        Ease = Ease.OutQuad;
        IsPaused = IsKilled = IsComplete = false;
        Completed = null;
        InSequence = false;
    }

    /// <summary>Taken from the tween system's spares; it goes back there once it has finished.</summary>
    internal bool Pooled { get; set; }

    private Entity? _target;

    public Entity? Target
    {
        get => _target;
        internal set
        {
            if (_target == value) return;
            var before = _target;
            _target = value;
            System?.Retarget(this, before, value);
        }
    }

    /// <summary>The tween system that runs this tween, once it has been added to one.</summary>
    internal TweenSystem? System { get; set; }
    public long DurationMicros { get; private set; }
    public float Duration => DurationMicros / (float)GameClock.MicrosPerSecond;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsPaused { get; internal set; }
    public bool IsKilled { get; internal set; }
    public bool IsComplete { get; protected set; }
    public bool IsActive => !IsKilled && !IsComplete;
    public Action? Completed { get; set; }
    internal bool InSequence { get; set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }

    public void Kill() => IsKilled = true;
    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Advances by <paramref name="micros"/>; returns the time left over past the end (for sequences).</summary>
    internal virtual long Advance(long micros)
    {
        if (!IsActive) return micros;
        if (_target is { Exists: false }) { IsKilled = true; return 0; }
        if (!_begun) { _begun = true; Begin(); }
        // Read once into locals: thousands of tweens run every frame.
        long duration = DurationMicros;
        long elapsed = _elapsed + micros;
        bool ends = elapsed >= duration;
        long left = 0;
        if (ends) { left = elapsed - duration; elapsed = duration; }
        _elapsed = elapsed;
        float t = duration == 0 ? 1f : elapsed / (float)duration;
        Apply(Easing.Apply(Ease, t), t);
        if (ends)
        {
            IsComplete = true;
            Completed?.Invoke();
        }
        return left;
    }

    /// <summary>Takes the start values.</summary>
    protected abstract void Begin();

    /// <summary>Applies the value for eased progress <paramref name="e"/> (raw progress <paramref name="t"/>).</summary>
    protected abstract void Apply(float e, float t);
}

public sealed class MoveTween : Tween
{
    private Vector3 _to;
    private Vector3 _from;

    public MoveTween(Entity target, Vector3 to, float duration) : base(target, duration) => _to = to;

    internal MoveTween Reuse(Entity target, Vector3 to, float duration)
    {
        Rearm(target, duration);
        _to = to;
        return this;
    }
    protected override void Begin() => _from = Target!.Position;
    protected override void Apply(float e, float t) => Target!.Position = Vector3.Lerp(_from, _to, e);
}

public sealed class MoveXTween : Tween
{
    private readonly float _to;
    private float _from;

    public MoveXTween(Entity target, float to, float duration) : base(target, duration) => _to = to;
    protected override void Begin() => _from = Target!.Position.X;

    protected override void Apply(float e, float t)
    {
        var p = Target!.Position;
        Target.Position = p with { X = _from + (_to - _from) * e };
    }
}

public sealed class MoveYTween : Tween
{
    private readonly float _to;
    private float _from;

    public MoveYTween(Entity target, float to, float duration) : base(target, duration) => _to = to;
    protected override void Begin() => _from = Target!.Position.Y;

    protected override void Apply(float e, float t)
    {
        var p = Target!.Position;
        Target.Position = p with { Y = _from + (_to - _from) * e };
    }
}

public sealed class RotateTween : Tween
{
    private readonly Quaternion _to;
    private Quaternion _from;

    public RotateTween(Entity target, Vector3 toEulerDegrees, float duration) : base(target, duration) => _to = Euler.FromDegrees(toEulerDegrees);
    protected override void Begin() => _from = Target!.Rotation;
    protected override void Apply(float e, float t) => Target!.Rotation = GameMath.Slerp(_from, _to, e);
}

public sealed class ScaleTween : Tween
{
    private Vector3 _to;
    private Vector3 _from;

    public ScaleTween(Entity target, Vector3 to, float duration) : base(target, duration) => _to = to;

    internal ScaleTween Reuse(Entity target, Vector3 to, float duration)
    {
        Rearm(target, duration);
        _to = to;
        return this;
    }

    protected override void Begin() => _from = Target!.LocalScale;
    protected override void Apply(float e, float t) => Target!.LocalScale = Vector3.Lerp(_from, _to, e);
}

/// <summary>Shakes the local scale about its start value and settles back on it.</summary>
public sealed class ShakeScaleTween : Tween
{
    private float _strength;
    private int _shakes;
    private bool _fadeOut;

    /// <summary>The path of the shake: from no offset, through one offset per shake, back to no offset.</summary>
    private Vector3[] _points = [];
    private Vector3 _from;

    public ShakeScaleTween(Entity target, float duration, float strength, int vibrato, float randomness, bool fadeOut, GameRandom random)
        : base(target, duration) => Plan(duration, strength, vibrato, randomness, fadeOut, random);

    internal ShakeScaleTween Reuse(Entity target, float duration, float strength, int vibrato, float randomness, bool fadeOut, GameRandom random)
    {
        Rearm(target, duration);
        Plan(duration, strength, vibrato, randomness, fadeOut, random);
        return this;
    }

    /// <summary>Draws the shake's path; a reused shake draws exactly what a new one would.</summary>
    private void Plan(float duration, float strength, int vibrato, float randomness, bool fadeOut, GameRandom random)
    {
        _strength = strength;
        _fadeOut = fadeOut;
        _shakes = Math.Max(1, (int)MathF.Round(vibrato * Math.Max(duration, 0.01f)));
        if (_points.Length != _shakes + 2) _points = new Vector3[_shakes + 2];
        float angle = random.NextFloat() * 360f;
        for (int i = 1; i <= _shakes; i++)
        {
            // Each shake turns away from the last by up to `randomness` degrees, so it alternates.
            angle += 180f + (random.NextFloat() * 2f - 1f) * randomness;
            float rad = angle * MathF.PI / 180f;
            _points[i] = new Vector3(GameMath.Cos(rad), GameMath.Sin(rad), 0);
        }
    }

    protected override void Begin() => _from = Target!.LocalScale;

    protected override void Apply(float e, float t)
    {
        if (t >= 1f) { Target!.LocalScale = _from; return; }
        float pos = t * (_shakes + 1);
        int i = Math.Min((int)pos, _shakes);
        float amp = _strength * (_fadeOut ? 1f - t : 1f);
        Target!.LocalScale = _from + Vector3.Lerp(_points[i], _points[i + 1], pos - i) * amp;
    }
}

/// <summary>Moves to a point along hops of the given height.</summary>
public sealed class JumpTween : Tween
{
    private Vector3 _to;
    private float _power;
    private int _jumps;
    private Vector3 _from;

    public JumpTween(Entity target, Vector3 to, float power, int jumps, float duration) : base(target, duration)
    {
        _to = to;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    internal JumpTween Reuse(Entity target, Vector3 to, float power, int jumps, float duration)
    {
        Rearm(target, duration);
        _to = to;
        _power = power;
        _jumps = Math.Max(1, jumps);
        return this;
    }

    protected override void Begin() => _from = Target!.Position;

    protected override void Apply(float e, float t)
    {
        var p = Vector3.Lerp(_from, _to, t);
        float hop = t * _jumps % 1f;
        if (t >= 1f) hop = 0;
        p.Y += _power * 4f * hop * (1f - hop);
        Target!.Position = p;
    }
}

/// <summary>Anything whose colour can be faded: images, labels, sprite renderers.</summary>
public interface IColored
{
    ColorRgba Color { get; set; }
    Entity Entity { get; }
}

public sealed class ColorTween : Tween
{
    private IColored _graphic;
    private ColorRgba _to;
    private ColorRgba _from;

    public ColorTween(IColored graphic, ColorRgba to, float duration) : base(graphic.Entity, duration)
    {
        _graphic = graphic;
        _to = to;
    }

    internal ColorTween Reuse(IColored graphic, ColorRgba to, float duration)
    {
        Rearm(graphic.Entity, duration);
        _graphic = graphic;
        _to = to;
        return this;
    }

    protected override void Begin() => _from = _graphic.Color;
    protected override void Apply(float e, float t) => _graphic.Color = ColorRgba.Lerp(_from, _to, e);
}

/// <summary>Tweens played one after another.</summary>
public sealed class Sequence : Tween
{
    // Steps in a plain array: a sequence of a few steps is one allocation besides itself.
    private Tween[] _steps = [];
    private int _count;
    private int _index;

    public Sequence(Entity? target) : base(target, 0) { }

    internal Sequence Reuse(Entity? target)
    {
        Rearm(target, 0);
        _index = 0;
        return this;
    }

    /// <summary>Gives its spare steps back and forgets them all.</summary>
    internal void ReleaseSteps(TweenSystem system)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_steps[i].Pooled) system.Recycle(_steps[i]);
            _steps[i] = null!;
        }
        _count = 0;
    }

    public IReadOnlyList<Tween> Steps => new ArraySegment<Tween>(_steps, 0, _count);

    public Sequence Append(Tween step)
    {
        step.InSequence = true;
        Target ??= step.Target;
        if (_count == _steps.Length) Array.Resize(ref _steps, Math.Max(4, _count * 2));
        _steps[_count++] = step;
        return this;
    }

    protected override void Begin() { }
    protected override void Apply(float e, float t) { }

    internal override long Advance(long micros)
    {
        if (!IsActive) return micros;
        if (Target is { Exists: false }) { IsKilled = true; return 0; }
        while (_index < _count)
        {
            var step = _steps[_index];
            long left = step.Advance(micros);
            if (step.IsActive) return 0;
            _index++;
            micros = left;
        }
        IsComplete = true;
        Completed?.Invoke();
        return micros;
    }
}
