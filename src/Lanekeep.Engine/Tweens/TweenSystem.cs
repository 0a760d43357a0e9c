using System.Numerics;
using System.Runtime.InteropServices;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tweens;

/// <summary>
/// All running tweens. They advance by the frame time; several may run on one target. Each target's
/// tweens are also kept apart, so pausing, resuming, killing or asking about one unit's tweens looks
/// only at that unit's.
/// </summary>
public sealed class TweenSystem
{
    private readonly World _world;
    private readonly List<Tween> _running = new();
    private readonly Dictionary<Entity, TargetTweens> _byTarget = new();
    private readonly Stack<TargetTweens> _spare = new();
    private readonly List<TargetTweens> _changed = new();

    // Spare tweens for the Rent* helpers: a battle's pop-ups and shakes run thousands of short
    // tweens a minute, and these keep them from being garbage.
    private readonly Stack<ScaleTween> _spareScales = new();
    private readonly Stack<MoveTween> _spareMoves = new();
    private readonly Stack<JumpTween> _spareJumps = new();
    private readonly Stack<ShakeScaleTween> _spareShakes = new();
    private readonly Stack<Sequence> _spareSequences = new();
    private readonly Stack<ColorTween> _spareFades = new();
    private readonly List<Tween> _toRecycle = new();

    internal TweenSystem(World world) => _world = world;

    /// <summary>The tweens of one target, in the order they were added.</summary>
    private sealed class TargetTweens
    {
        public readonly List<Tween> Tweens = new();
        public Entity Target = null!;

        /// <summary>Some of its tweens have left the running list; the list is swept at the end of the advance.</summary>
        public bool Changed;
    }

    public int Count => _running.Count;

    public T Add<T>(T tween) where T : Tween
    {
        _running.Add(tween);
        tween.System = this;
        if (tween.Target is { } target) Of(target, make: true)!.Tweens.Add(tween);
        return tween;
    }

    private TargetTweens? Of(Entity target, bool make)
    {
        if (_byTarget.TryGetValue(target, out var tweens)) return tweens;
        if (!make) return null;
        tweens = _spare.Count > 0 ? _spare.Pop() : new TargetTweens();
        tweens.Target = target;
        _byTarget.Add(target, tweens);
        return tweens;
    }

    /// <summary>A running tween took a target (a sequence takes its first step's).</summary>
    internal void Retarget(Tween tween, Entity? before, Entity? after)
    {
        if (before is not null && Of(before, make: false) is { } old)
        {
            old.Tweens.Remove(tween);
            if (old.Tweens.Count == 0) Drop(old);
        }
        if (after is not null && tween.System == this) Of(after, make: true)!.Tweens.Add(tween);
    }

    private void Drop(TargetTweens tweens)
    {
        _byTarget.Remove(tweens.Target);
        tweens.Target = null!;
        tweens.Changed = false;
        _spare.Push(tweens);
    }

    /// <summary>
    /// Advances the tweens that were running when the frame's advance began. One list throughout, so
    /// completions that kill, pause or ask about other tweens see all of them; tweens they start wait
    /// for the next frame.
    /// </summary>
    internal void Advance(long micros)
    {
        // The tweens a completion starts go on the end of the list and may move it to a larger array;
        // the first `count` stay where they were in this one.
        var running = CollectionsMarshal.AsSpan(_running);
        for (int i = 0; i < running.Length; i++)
        {
            var t = running[i];
            if (!t.IsActive || t.InSequence || t.IsPaused) continue;
            try { t.Advance(micros); }
            catch (Exception e)
            {
                t.IsKilled = true;
                _world.Log.Write($"Exception in a tween on '{t.Target?.Name}': {e}");
            }
        }
        RemoveFinished();
    }

    private static bool Finished(Tween t) => !t.IsActive || t.InSequence;

    private void RemoveFinished()
    {
        int kept = 0;
        // In place through a span: no store for the tweens before the first finished one, and no
        // array-type check for the others.
        var running = CollectionsMarshal.AsSpan(_running);
        for (int i = 0; i < running.Length; i++)
        {
            var t = running[i];
            if (Finished(t))
            {
                t.System = null;
                if (t.Pooled && !t.InSequence) _toRecycle.Add(t);
                if (t.Target is { } target && Of(target, make: false) is { Changed: false } tweens)
                {
                    tweens.Changed = true;
                    _changed.Add(tweens);
                }
                continue;
            }
            if (kept != i) running[kept] = t;
            kept++;
        }
        if (kept == _running.Count) return;
        _running.RemoveRange(kept, _running.Count - kept);
        foreach (var tweens in _changed)
        {
            tweens.Changed = false;
            tweens.Tweens.RemoveAll(static t => t.System is null);
            // A target left with no tween gives its list back.
            if (tweens.Tweens.Count == 0) Drop(tweens);
        }
        _changed.Clear();
        // Only now, out of every list, may a finished spare be handed out again.
        foreach (var t in _toRecycle) Recycle(t);
        _toRecycle.Clear();
    }

    internal void Recycle(Tween t)
    {
        t.Target = null;
        switch (t)
        {
            case Sequence s: s.ReleaseSteps(this); _spareSequences.Push(s); break;
            case ScaleTween s: _spareScales.Push(s); break;
            case MoveTween m: _spareMoves.Push(m); break;
            case JumpTween j: _spareJumps.Push(j); break;
            case ShakeScaleTween k: _spareShakes.Push(k); break;
            case ColorTween c: _spareFades.Push(c); break;
        }
    }

    public void Pause(Entity target)
    {
        if (Of(target, make: false) is { } tweens)
            foreach (var t in tweens.Tweens) t.IsPaused = true;
    }

    public void Resume(Entity target)
    {
        if (Of(target, make: false) is { } tweens)
            foreach (var t in tweens.Tweens) t.IsPaused = false;
    }

    /// <summary>Stops every tween on the target where it stands, without completing it.</summary>
    public void Kill(Entity target)
    {
        if (Of(target, make: false) is { } tweens)
            foreach (var t in tweens.Tweens) t.IsKilled = true;
    }

    /// <summary>Kills the tweens of every target that no longer exists (one pass over the targets for a whole destroyed tree).</summary>
    internal void KillGone()
    {
        foreach (var (target, tweens) in _byTarget)
            if (!target.Exists)
                foreach (var t in tweens.Tweens) t.IsKilled = true;
    }

    /// <summary>True while some tween on the target has not finished (paused ones count).</summary>
    public bool IsTweening(Entity target)
    {
        if (Of(target, make: false) is not { } tweens) return false;
        foreach (var t in tweens.Tweens) if (t.IsActive && !t.InSequence) return true;
        return false;
    }

    public MoveTween Move(Entity e, Vector3 to, float duration) => Add(new MoveTween(e, to, duration));
    public MoveXTween MoveX(Entity e, float to, float duration) => Add(new MoveXTween(e, to, duration));
    public MoveYTween MoveY(Entity e, float to, float duration) => Add(new MoveYTween(e, to, duration));
    public RotateTween Rotate(Entity e, Vector3 toEuler, float duration) => Add(new RotateTween(e, toEuler, duration));
    public ScaleTween Scale(Entity e, Vector3 to, float duration) => Add(new ScaleTween(e, to, duration));

    public ShakeScaleTween ShakeScale(Entity e, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Add(new ShakeScaleTween(e, duration, strength, vibrato, randomness, fadeOut, _world.Random));

    public JumpTween Jump(Entity e, Vector3 to, float power, int jumps, float duration) => Add(new JumpTween(e, to, power, jumps, duration));
    public ColorTween Fade(IColored graphic, ColorRgba to, float duration) => Add(new ColorTween(graphic, to, duration));

    /// <summary>A sequence; append tweens made with the Make* helpers (they are not started on their own).</summary>
    public Sequence Sequence(Entity? target = null) => Add(new Sequence(target));

    public MoveTween MakeMove(Entity e, Vector3 to, float duration) => new(e, to, duration);
    public ScaleTween MakeScale(Entity e, Vector3 to, float duration) => new(e, to, duration);
    public JumpTween MakeJump(Entity e, Vector3 to, float power, int jumps, float duration) => new(e, to, power, jumps, duration);
    public ColorTween MakeFade(IColored graphic, ColorRgba to, float duration) => new(graphic, to, duration);

    // The Rent* helpers give tweens that run exactly as the Make* ones but come from spares and go
    // back once finished or killed: keep no reference to them (address them by target instead).

    /// <summary>A started sequence of spare tweens, given back with its steps once it has finished.</summary>
    public Sequence RentSequence(Entity? target = null)
    {
        var s = _spareSequences.Count > 0 ? _spareSequences.Pop().Reuse(target) : new Sequence(target);
        s.Pooled = true;
        return Add(s);
    }

    public MoveTween RentMove(Entity e, Vector3 to, float duration) =>
        Spare(_spareMoves.Count > 0 ? _spareMoves.Pop().Reuse(e, to, duration) : new MoveTween(e, to, duration));

    public ScaleTween RentScale(Entity e, Vector3 to, float duration) =>
        Spare(_spareScales.Count > 0 ? _spareScales.Pop().Reuse(e, to, duration) : new ScaleTween(e, to, duration));

    public JumpTween RentJump(Entity e, Vector3 to, float power, int jumps, float duration) =>
        Spare(_spareJumps.Count > 0 ? _spareJumps.Pop().Reuse(e, to, power, jumps, duration) : new JumpTween(e, to, power, jumps, duration));

    public ShakeScaleTween RentShakeScale(Entity e, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Spare(_spareShakes.Count > 0
            ? _spareShakes.Pop().Reuse(e, duration, strength, vibrato, randomness, fadeOut, _world.Random)
            : new ShakeScaleTween(e, duration, strength, vibrato, randomness, fadeOut, _world.Random));

    public ColorTween RentFade(IColored graphic, ColorRgba to, float duration) =>
        Spare(_spareFades.Count > 0 ? _spareFades.Pop().Reuse(graphic, to, duration) : new ColorTween(graphic, to, duration));

    private static T Spare<T>(T tween) where T : Tween
    {
        tween.Pooled = true;
        return tween;
    }

    public ShakeScaleTween MakeShakeScale(Entity e, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        new(e, duration, strength, vibrato, randomness, fadeOut, _world.Random);
}
