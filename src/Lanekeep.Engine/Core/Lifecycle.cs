using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Core;

/// <summary>
/// The lives of entities and components in one world: waking a tree (creation, then activation,
/// parents before children), first frames, switching on and off, destroying at the end of the frame,
/// and the lists of components that the world steps. <see cref="World.Step"/> says when each runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;

    /// <summary>Every live component, in creation order.</summary>
    private readonly List<Component> _live = new();

    // Only the components whose type has the moment, in creation order: most have neither step.
    private readonly List<Component> _fixedSteppers = new();
    private readonly List<Component> _frameSteppers = new();

    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Component> _firstFramesDue = new();
    private List<Entity> _destroyQueue = new();
    private List<Component> _componentDestroyQueue = new();
    private List<Entity> _entitiesBeingDestroyed = new();
    private List<Component> _componentsBeingDestroyed = new();
    private bool _flushing;
    private readonly List<Entity> _destroyedTree = new();
    private int _destroyDepth;
    private bool _needsCompaction;

    public Lifecycle(World world) => _world = world;

    public IReadOnlyList<Component> Live => _live;

    /// <summary>
    /// The live components of one type that has been searched for, in creation order, kept as
    /// <see cref="_live"/> is: a lesson or a panel check asks every frame, and the whole list is long.
    /// </summary>
    private sealed class Kind(Func<Component, bool> isOfKind)
    {
        public readonly Func<Component, bool> IsOfKind = isOfKind;
        public readonly List<Component> Members = new();
    }

    private readonly Dictionary<Type, Kind> _kindOf = new();
    private readonly List<Kind> _kinds = new();

    /// <summary>The live components that are a <typeparamref name="T"/>, in creation order (destroyed ones too, until the lists are swept).</summary>
    public List<Component> LiveOf<T>() where T : class
    {
        if (_kindOf.TryGetValue(typeof(T), out var kind)) return kind.Members;
        kind = new Kind(static c => c is T);
        foreach (var c in _live) if (c is T) kind.Members.Add(c);
        _kindOf.Add(typeof(T), kind);
        _kinds.Add(kind);
        return kind.Members;
    }

    internal void Invoke(Component c, Action<Component> moment)
    {
        // Moments also run outside frames (a load at start-up, a copy made by a tool); the delayed
        // tasks they start must still report to this world.
        var context = _world.Context;
        var outer = SynchronizationContext.Current;
        if (outer != context) SynchronizationContext.SetSynchronizationContext(context);
        try { moment(c); }
        catch (Exception e) { LogException(c, e); }
        finally { if (outer != context) SynchronizationContext.SetSynchronizationContext(outer); }
    }

    private void LogException(Component c, Exception e) => _world.Log.Write($"Exception in {c.GetType().Name} on '{c.Entity.Name}': {e}");

    // ---- steps ----

    private static bool Steps(Component c) =>
        c.FirstFrameDone && !c.IsDestroyed && c.Enabled && c.Entity.Exists && c.Entity.ActiveInHierarchy;

    /// <summary>The fixed-step moment of every component that takes it; components added meanwhile wait for the next step.</summary>
    public void RunFixedSteps()
    {
        var list = _fixedSteppers;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!Steps(c)) continue;
            try { c.OnFixedStep(); }
            catch (Exception e) { LogException(c, e); }
        }
    }

    /// <summary>The frame-step moment of every component that takes it.</summary>
    public void RunFrameSteps()
    {
        var list = _frameSteppers;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!Steps(c)) continue;
            try { c.OnFrameStep(); }
            catch (Exception e) { LogException(c, e); }
        }
    }

    public void RunFirstFrames()
    {
        if (_firstFrameQueue.Count == 0) return;
        var due = _firstFramesDue;
        due.AddRange(_firstFrameQueue);
        _firstFrameQueue.Clear();
        try
        {
            foreach (var c in due)
            {
                if (c.IsDestroyed || !c.Entity.Exists) continue;
                if (!c.Enabled || !c.Entity.ActiveInHierarchy) continue; // queued again at its next activation
                if (c.FirstFrameDone) continue; // queued twice, switched off and on before its first frame
                c.Become(LifeState.Running);
                Invoke(c, static x => x.OnFirstFrame());
            }
        }
        finally { due.Clear(); }
    }

    // ---- waking, activation and deactivation ----

    /// <summary>Brings a dormant tree into the world: creation then activation, parents before children.</summary>
    public void Awaken(Entity root, Scene scene)
    {
        root.SetSceneRecursive(scene, _world);
        int bottom = BeginWalk(root);
        try
        {
            for (Entity? e = null; NextInWalk(bottom, ref e);)
            {
                if (e.IsLive) continue;
                e.IsLive = true;
                if (e.Id == 0) e.Id = _world.NextEntityId();
                var comps = e.ComponentList;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) Register(comps[i]);
            }
        }
        finally { EndWalk(bottom); }
        WakeTree(root);
    }

    /// <summary>Creation and activation for every component of the tree's active entities that has not had them.</summary>
    private void WakeTree(Entity root)
    {
        int bottom = BeginWalk(root);
        try
        {
            for (Entity? e = null; NextInWalk(bottom, ref e);)
            {
                if (!e.ActiveInHierarchy || !e.Exists) continue;
                // Components that a moment adds meanwhile wake on their own.
                var comps = e.ComponentList;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) Wake(comps[i]);
            }
        }
        finally { EndWalk(bottom); }
    }

    // ---- walking a tree without allocating ----

    // One stack for every walk, nested ones too: each walk works above the depth it began at.
    private readonly List<Entity> _walk = new();

    private int BeginWalk(Entity root)
    {
        int bottom = _walk.Count;
        _walk.Add(root);
        return bottom;
    }

    /// <summary>
    /// The next entity of the walk, depth first with parents before children, each entity's children
    /// read when the walk moves on from it (as <see cref="Entity.SelfAndDescendants"/> reads them).
    /// </summary>
    private bool NextInWalk(int bottom, [NotNullWhen(true)] ref Entity? current)
    {
        if (current is not null)
            for (int i = current.ChildCount - 1; i >= 0; i--) _walk.Add(current.GetChild(i));
        if (_walk.Count == bottom)
        {
            current = null;
            return false;
        }
        current = _walk[^1];
        _walk.RemoveAt(_walk.Count - 1);
        return true;
    }

    private void EndWalk(int bottom)
    {
        if (_walk.Count > bottom) _walk.RemoveRange(bottom, _walk.Count - bottom);
    }

    public void AwakenComponent(Component c)
    {
        Register(c);
        if (c.Entity.ActiveInHierarchy) Wake(c);
    }

    private void Register(Component c)
    {
        _live.Add(c);
        foreach (var kind in _kinds) if (kind.IsOfKind(c)) kind.Members.Add(c);
        var moments = MomentOverrides.Of(c.GetType());
        if ((moments & Moments.FixedStep) != 0) _fixedSteppers.Add(c);
        if ((moments & Moments.FrameStep) != 0) _frameSteppers.Add(c);
        c.ReceivesContacts = (moments & Moments.Contacts) != 0;
        c.Entity.ContactReceivers = null;
        if (c is BoxCollider box) _world.Contacts.Register(box);
        else if (c is Canvas canvas) _world.Ui.Register(canvas);
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.Entity.Exists) return;
        if (!c.HasCreation)
        {
            c.Become(LifeState.Created);
            Invoke(c, static x => x.OnCreated());
        }
        if (c.Enabled && !c.IsActivated && c.Entity.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.Become(c.FirstFrameDone ? LifeState.Running : LifeState.Waiting);
            Invoke(c, static x => x.OnActivated());
            QueueFirstFrame(c);
        }
    }

    /// <summary>
    /// Queues the first frame of a component just activated. One switched off and on again before its
    /// first frame is queued again; the first frame pass runs it at its first place and skips the rest.
    /// </summary>
    private void QueueFirstFrame(Component c)
    {
        if (c.FirstFrameDone) return;
        _firstFrameQueue.Add(c);
    }

    public void OnWentActive(Entity root) => WakeTree(root);

    public void OnWentInactive(Entity root)
    {
        int bottom = BeginWalk(root);
        try
        {
            for (Entity? e = null; NextInWalk(bottom, ref e);)
            {
                if (e.ActiveSelf == false && e != root) continue; // its subtree was already inactive
                var comps = e.ComponentList;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) Deactivate(comps[i]);
            }
        }
        finally { EndWalk(bottom); }
        _world.Routines.StopInactive(root);
    }

    public void OnComponentSwitched(Component c, bool on)
    {
        if (!c.Entity.ActiveInHierarchy) return;
        if (on) Wake(c);
        else Deactivate(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.IsActivated) return;
        c.Become(c.FirstFrameDone ? LifeState.Asleep : LifeState.Created);
        Invoke(c, static x => x.OnDeactivated());
    }

    // ---- destroying ----

    public void Destroy(Entity entity)
    {
        if (entity.DestroyQueued || !entity.Exists) return;
        if (!entity.IsLive && !(entity.Scene is { } scene && _world.IsSceneLive(scene)))
        {
            // A dormant entity (a template, a tree not in any scene) never had moments; just drop it, children too.
            entity.MarkTreeGone();
            entity.DetachFromParentForDestroy();
            return;
        }
        // Live, or in the scene being loaded and about to wake: it gets its moments, then goes at the frame's end.
        entity.DestroyQueued = true;
        _destroyQueue.Add(entity);
    }

    public void Destroy(Component component)
    {
        // Asked twice, it is queued twice: the second finds it destroyed already.
        if (component.IsDestroyed) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Carries out the destroys asked for this frame, and those their moments ask for.</summary>
    public void FlushDestroys()
    {
        // A moment of a destroyed tree may load a scene, which flushes again: that flush copies the queues.
        if (_flushing)
        {
            while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);

                var entities = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var e in entities) DestroyNow(e);
            }
            return;
        }
        _flushing = true;
        try
        {
            // Otherwise the queues are swapped for spare lists, not copied: a battle destroys shots every frame.
            while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue;
                (_componentDestroyQueue, _componentsBeingDestroyed) = (_componentsBeingDestroyed, comps);
                try { foreach (var c in comps) DestroyComponentNow(c); }
                finally { comps.Clear(); }

                var entities = _destroyQueue;
                (_destroyQueue, _entitiesBeingDestroyed) = (_entitiesBeingDestroyed, entities);
                try { foreach (var e in entities) DestroyNow(e); }
                finally { entities.Clear(); }
            }
        }
        finally { _flushing = false; }
    }

    /// <summary>Deactivation of the whole tree, then destruction, then it is gone: its tweens and routines with it.</summary>
    public void DestroyNow(Entity root)
    {
        if (!root.Exists) return;
        // A moment of the tree may load a scene, which destroys again: that one gets a list of its own.
        var all = _destroyDepth++ == 0 ? _destroyedTree : new List<Entity>();
        root.CollectTree(all);
        try
        {
            foreach (var e in all)
            {
                var comps = e.ComponentList;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) Deactivate(comps[i]);
            }
            foreach (var e in all)
            {
                var comps = e.ComponentList;
                for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.IsDestroyed) continue;
                    if (c.HasCreation) Invoke(c, static x => x.OnDestroyed());
                    // Its destruction may have loaded a scene, and that destroyed it already.
                    if (!c.IsDestroyed) c.Become(LifeState.Destroyed);
                }
            }
            foreach (var e in all)
            {
                e.Exists = false;
                e.IsLive = false;
            }
        }
        finally
        {
            all.Clear();
            _destroyDepth--;
        }
        _world.Tweens.KillGone();
        root.DetachFromParentForDestroy();
        _world.Routines.StopInactive(root);
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.HasCreation) Invoke(c, static x => x.OnDestroyed());
        if (!c.IsDestroyed) c.Become(LifeState.Destroyed);
        _world.Routines.StopOwnedBy(c);
        c.Entity.ComponentList.Remove(c);
        c.Entity.ComponentChanges++;
        c.Entity.ContactReceivers = null;
        _needsCompaction = true;
    }

    /// <summary>Drops destroyed components from the lists, once a frame at most and only after a destroy.</summary>
    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        Sweep(_live);
        Sweep(_fixedSteppers);
        Sweep(_frameSteppers);
        foreach (var kind in _kinds) Sweep(kind.Members);
    }

    /// <summary>Drops the destroyed from a list in place, keeping the order: a crowded battle sweeps thousands every frame.</summary>
    private static void Sweep(List<Component> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (c.IsDestroyed || !c.Entity.Exists) continue;
            if (kept != i) span[kept] = c;
            kept++;
        }
        if (kept < span.Length) list.RemoveRange(kept, span.Length - kept);
    }

    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        Compact();
    }
}
