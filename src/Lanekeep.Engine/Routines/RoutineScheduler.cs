using System.Collections;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Routines;

/// <summary>
/// Runs timed routines. Due times are absolute; equal due times run in the order the waits were made.
/// A routine resumes at most once per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly TimedQueue<Routine> _timed = new();

    // Each phase's waiting list and a spare: a phase takes the list, and waits made while it runs go to the spare.
    private List<Routine> _frame = new(), _spareFrame = new();
    private List<Routine> _fixed = new(), _spareFixed = new();
    private List<Routine> _frameEnd = new(), _spareFrameEnd = new();
    private readonly List<Routine> _awaiting = new();
    private readonly List<Routine> _deferred = new();
    private readonly List<Entity> _tree = new();
    private readonly List<Routine> _stopping = new();
    private int _running;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { VirtualNow = _world.Clock.NowMicros };
        if (!r.OwnerAlive)
        {
            // A routine cannot start on an inactive or destroyed entity.
            r.IsDone = true;
            return r;
        }
        _running++;
        (owner.Entity.RoutineList ??= new()).Add(r);
        Run(r);
        return r;
    }

    /// <summary>
    /// Ends the routines of a subtree that just went inactive or was destroyed. Done at once rather than
    /// when they come due, so a quick deactivate-and-reactivate cannot bring them back.
    /// </summary>
    internal void StopInactive(Entity root)
    {
        var tree = _tree;
        root.CollectTree(tree);
        try
        {
            foreach (var e in tree)
                if (e.RoutineList is { Count: > 0 } list) FinishWhere(list, owner: null);
        }
        finally { tree.Clear(); }
    }

    /// <summary>Ends the routines of a destroyed component.</summary>
    internal void StopOwnedBy(Component owner)
    {
        if (owner.Entity?.RoutineList is not { Count: > 0 } list) return;
        FinishWhere(list, owner);
    }

    /// <summary>Finishes the routines of <paramref name="list"/> owned by <paramref name="owner"/>, or, without one, those whose owner is gone.</summary>
    private void FinishWhere(List<Routine> list, Component? owner)
    {
        var batch = _stopping;
        batch.AddRange(list);
        try
        {
            foreach (var r in batch)
                if (owner is null ? !r.OwnerAlive : r.Owner == owner) Finish(r);
        }
        finally { batch.Clear(); }
    }

    private void Run(Routine r)
    {
        r.ResumedFrame = _world.FrameCount;
        while (true)
        {
            if (r.IsDone || !r.OwnerAlive) { Finish(r); return; }
            var top = r.Running!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Write($"Exception in a timed routine of {r.Owner.GetType().Name} on '{r.Owner.Entity.Name}': {e}");
                Finish(r);
                return;
            }
            if (r.IsDone) { Finish(r); return; }
            if (!moved)
            {
                if (r.Outer is not { Count: > 0 } outer) { Finish(r); return; }
                r.Running = outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.State = WaitState.Frame;
                    _frame.Add(r);
                    return;
                case WaitTime t:
                    r.State = WaitState.Time;
                    r.DueMicros = r.VirtualNow + t.Micros;
                    _timed.Schedule(r.DueMicros, r);
                    return;
                case WaitFixedStep:
                    r.State = WaitState.FixedStep;
                    _fixed.Add(r);
                    return;
                case WaitFrameEnd:
                    r.State = WaitState.FrameEnd;
                    _frameEnd.Add(r);
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Running = nested;
                    continue;
                case Routine other:
                    r.State = WaitState.Routine;
                    r.Awaited = other;
                    _awaiting.Add(r);
                    return;
                default:
                    r.State = WaitState.Frame;
                    _frame.Add(r);
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        r.IsDone = true;
        r.State = WaitState.None;
        r.Running = null;
        r.Outer?.Clear();
        r.Owner.Entity?.RoutineList?.Remove(r);
        _running--;
    }

    private void Resume(Routine r, long virtualNow)
    {
        r.State = WaitState.None;
        if (r.IsDone || !r.OwnerAlive) { Finish(r); return; }
        r.VirtualNow = virtualNow;
        Run(r);
    }

    internal void ResumeAfterFixedStep()
    {
        if (_fixed.Count == 0) return;
        var batch = _fixed;
        (_fixed, _spareFixed) = (_spareFixed, batch);
        try
        {
            foreach (var r in batch) Resume(r, _world.Clock.NowMicros);
        }
        finally { batch.Clear(); }
    }

    internal void ResumeFrame()
    {
        long now = _world.Clock.NowMicros;
        long frame = _world.FrameCount;

        // Frame waits made before this frame.
        if (_frame.Count > 0)
        {
            var batch = _frame;
            (_frame, _spareFrame) = (_spareFrame, batch);
            try
            {
                foreach (var r in batch)
                {
                    if (r.ResumedFrame == frame) { _frame.Add(r); continue; }
                    Resume(r, now);
                }
            }
            finally { batch.Clear(); }
        }

        // Timed waits that have come due, oldest first; a routine resumes once per frame at most.
        while (_timed.TryTakeDue(now, out var r, out _))
        {
            if (r.State != WaitState.Time) continue;
            if (r.ResumedFrame == frame) { _deferred.Add(r); continue; }
            Resume(r, r.DueMicros);
        }
        if (_deferred.Count > 0)
        {
            foreach (var r in _deferred) _timed.Schedule(r.DueMicros, r);
            _deferred.Clear();
        }

        // Routines waiting for another routine.
        for (int i = _awaiting.Count - 1; i >= 0; i--)
        {
            var r = _awaiting[i];
            if (r.Awaited is { IsDone: false } && !r.IsDone && r.OwnerAlive) continue;
            _awaiting.RemoveAt(i);
            r.Awaited = null;
            Resume(r, now);
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (_frameEnd.Count == 0) return;
        var batch = _frameEnd;
        (_frameEnd, _spareFrameEnd) = (_spareFrameEnd, batch);
        try
        {
            foreach (var r in batch) Resume(r, _world.Clock.NowMicros);
        }
        finally { batch.Clear(); }
    }
}
