using System.Numerics;

namespace Lanekeep.Engine;

/// <summary>All running tweens. They advance by the frame time; several may run on one target.</summary>
public sealed class TweenSystem
{
    private readonly World _world;
    private readonly List<Tween> _running = new();

    internal TweenSystem(World world) => _world = world;

    public int Count => _running.Count;

    public T Add<T>(T tween) where T : Tween
    {
        _running.Add(tween);
        return tween;
    }

    /// <summary>
    /// Advances the tweens that were running when the frame's advance began. One list throughout, so
    /// completions that kill, pause or ask about other tweens see all of them; tweens they start wait
    /// for the next frame.
    /// </summary>
    internal void Advance(long micros)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || t.InSequence || t.IsPaused) continue;
            try { t.Advance(micros); }
            catch (Exception e)
            {
                t.IsKilled = true;
                _world.Log.Write($"Exception in a tween on '{t.Target?.Name}': {e}");
            }
        }
        _running.RemoveAll(static t => !t.IsActive || t.InSequence);
    }

    public void Pause(Entity target) { foreach (var t in _running) if (t.Target == target) t.IsPaused = true; }
    public void Resume(Entity target) { foreach (var t in _running) if (t.Target == target) t.IsPaused = false; }

    /// <summary>Stops every tween on the target where it stands, without completing it.</summary>
    public void Kill(Entity target) { foreach (var t in _running) if (t.Target == target) t.IsKilled = true; }

    /// <summary>Kills the tweens of every target that no longer exists (one pass for a whole destroyed tree).</summary>
    internal void KillGone() { foreach (var t in _running) if (t.Target is { Exists: false }) t.IsKilled = true; }

    /// <summary>True while some tween on the target has not finished (paused ones count).</summary>
    public bool IsTweening(Entity target)
    {
        foreach (var t in _running) if (t.Target == target && t.IsActive && !t.InSequence) return true;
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

    public ShakeScaleTween MakeShakeScale(Entity e, float duration, float strength = 1, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        new(e, duration, strength, vibrato, randomness, fadeOut, _world.Random);
}
