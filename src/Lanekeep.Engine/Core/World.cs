namespace Lanekeep.Engine;

/// <summary>
/// The running game: one clock, the loaded scenes, and every engine service.
/// <see cref="Step"/> is the heartbeat; its order is the engine's contract.
/// </summary>
public sealed class World
{
    private readonly List<Component> _live = new();
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Entity> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _liveNeedsCompaction;
    private long _lastAutoFlushMicros;
    private int _lastEntityId;
    private IPreferenceStore _prefs = null!;

    public World(IPreferenceStore? prefs = null, DebugLog? log = null, IAudioBackend? audio = null, int seed = 1)
    {
        Log = log ?? new DebugLog();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Audio = audio ?? new SilentAudioBackend();
        Random = new GameRandom(seed);
        Context = new MainThreadContext(Log);
        Routines = new RoutineScheduler(this);
        Tasks = new DelayedTaskScheduler(this);
        Tweens = new TweenSystem(this);
        Contacts = new ContactSystem(this);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        KeptScene = new Scene("(kept)", -1) { World = this };
        ActiveScene = new Scene("(empty)", -1) { World = this };
    }

    public GameClock Clock { get; } = new();
    public long FixedStepMicros { get; set; } = 20_000;
    public float FixedStepSeconds => FixedStepMicros / (float)GameClock.MicrosPerSecond;
    public float FrameSeconds { get; private set; }

    /// <summary>Seconds the code running now should advance by: the fixed step inside fixed steps, the frame time otherwise.</summary>
    public float DeltaTime { get; private set; }
    public double Time => Clock.Now;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    public DebugLog Log { get; }
    /// <summary>The preference store; a memory store without a log of its own reports into this world's.</summary>
    public IPreferenceStore Prefs
    {
        get => _prefs;
        set
        {
            _prefs = value;
            if (value is MemoryPreferenceStore { Log: null } store) store.Log = Log;
        }
    }
    public IAudioBackend Audio { get; set; }
    public GameRandom Random { get; }
    public Keyboard Keyboard { get; } = new();
    public Services Services { get; } = new();
    public MainThreadContext Context { get; }
    public RoutineScheduler Routines { get; }
    public DelayedTaskScheduler Tasks { get; }
    public TweenSystem Tweens { get; }
    public ContactSystem Contacts { get; }
    public UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; internal set; }
    public Scene KeptScene { get; }

    /// <summary>Set by the game's quit button; the window closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised at the end of every fixed step, after its contacts: observers only (a state hash), never game logic.</summary>
    public event Action? FixedStepEnded;

    /// <summary>Drawing, supplied by a window backend; headless runs leave it empty.</summary>
    public Action? Draw { get; set; }

    /// <summary>How often (game seconds) the preference store is flushed on its own.</summary>
    public double AutoFlushSeconds { get; set; } = 5;

    /// <summary>
    /// One frame. The order:
    ///  1. first frames that are due;
    ///  2. fixed steps while a whole step is owed: fixed-step moments, routines waiting for the
    ///     fixed step, then contact detection and contact moments, then the observers of
    ///     <see cref="FixedStepEnded"/> (the state hash), then first frames of what the step made;
    ///  3. input and UI clicks;
    ///  4. frame-step moments;
    ///  5. delayed-task continuations that are due;
    ///  6. timed routines due this frame;
    ///  7. tweens advance by the frame time;
    ///  8. drawing (window only);
    ///  9. end-of-frame routines;
    /// 10. pending destroys and scene loads.
    /// </summary>
    public void Step(long frameMicros)
    {
        if (frameMicros <= 0) throw new ArgumentOutOfRangeException(nameof(frameMicros));
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try { Frame(frameMicros); }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
    }

    private void Frame(long frameMicros)
    {
        FrameCount++;
        Clock.FrameMicros += frameMicros;
        FrameSeconds = frameMicros / (float)GameClock.MicrosPerSecond;

        // 1
        EnterFrameTime();
        RunFirstFrames();

        // 2
        while (Clock.FixedMicros + FixedStepMicros <= Clock.FrameMicros)
        {
            Clock.FixedMicros += FixedStepMicros;
            Clock.NowMicros = Clock.FixedMicros;
            DeltaTime = FixedStepSeconds;
            InFixedStep = true;
            ForEachStepping(static c => c.OnFixedStep());
            Routines.ResumeAfterFixedStep();
            Contacts.Step();
            InFixedStep = false;
            FixedStepEnded?.Invoke();
            RunFirstFrames();
        }
        EnterFrameTime();

        // 3
        Ui.ProcessPointer();

        // 4
        ForEachStepping(static c => c.OnFrameStep());

        // 5
        Tasks.RunDue();

        // 6
        Routines.ResumeFrame();

        // 7
        Tweens.Advance(frameMicros);

        // 8
        Draw?.Invoke();

        // 9
        Routines.ResumeEndOfFrame();

        // 10
        FlushDestroys();
        Scenes.ApplyPendingLoad();
        if (Clock.FrameMicros - _lastAutoFlushMicros >= GameClock.ToMicros(AutoFlushSeconds))
        {
            _lastAutoFlushMicros = Clock.FrameMicros;
            FlushPrefs();
        }
        Keyboard.EndFrame();
        CompactLive();
    }

    private void EnterFrameTime()
    {
        Clock.NowMicros = Clock.FrameMicros;
        DeltaTime = FrameSeconds;
    }

    public void FlushPrefs()
    {
        try { Prefs.Flush(); }
        catch (Exception e) { Log.Write($"Preference store flush failed: {e.Message}"); }
    }

    private void ForEachStepping(Action<Component> moment)
    {
        int count = _live.Count;
        for (int i = 0; i < count && i < _live.Count; i++)
        {
            var c = _live[i];
            if (!c.FirstFrameDone || c.IsDestroyed || !c.Enabled || !c.Entity.Exists || !c.Entity.ActiveInHierarchy) continue;
            Invoke(c, moment);
        }
    }

    internal void Invoke(Component c, Action<Component> moment)
    {
        // Moments also run outside frames (a load at start-up, a copy made by a tool); the delayed
        // tasks they start must still report to this world.
        var outer = SynchronizationContext.Current;
        if (outer != Context) SynchronizationContext.SetSynchronizationContext(Context);
        try { moment(c); }
        catch (Exception e) { Log.Write($"Exception in {c.GetType().Name} on '{c.Entity.Name}': {e}"); }
        finally { if (outer != Context) SynchronizationContext.SetSynchronizationContext(outer); }
    }


    private void RunFirstFrames()
    {
        if (_firstFrameQueue.Count == 0) return;
        var due = _firstFrameQueue.ToArray();
        _firstFrameQueue.Clear();
        foreach (var c in due)
        {
            c.FirstFramePending = false;
            if (c.IsDestroyed || !c.Entity.Exists) continue;
            if (!c.Enabled || !c.Entity.ActiveInHierarchy) continue; // queued again at its next activation
            c.FirstFrameDone = true;
            Invoke(c, static x => x.OnFirstFrame());
        }
    }

    // ---- waking, activation and deactivation ----

    internal bool IsSceneLive(Scene scene) => scene == ActiveScene || scene == KeptScene;

    /// <summary>Brings a dormant tree into the world: creation then activation, parents before children.</summary>
    internal void Awaken(Entity root, Scene scene)
    {
        root.SetSceneRecursive(scene, this);
        foreach (var e in root.SelfAndDescendants())
        {
            if (e.IsLive) continue;
            e.IsLive = true;
            if (e.Id == 0) e.Id = ++_lastEntityId;
            foreach (var c in e.ComponentList.ToArray()) Register(c);
        }
        foreach (var e in root.SelfAndDescendants())
        {
            if (!e.ActiveInHierarchy || !e.Exists) continue;
            foreach (var c in e.ComponentList.ToArray()) WakeComponent(c);
        }
    }

    internal void AwakenComponent(Component c)
    {
        Register(c);
        if (c.Entity.ActiveInHierarchy) WakeComponent(c);
    }

    private void Register(Component c)
    {
        _live.Add(c);
        c.ReceivesContacts = ContactSystem.OverridesContactMoments(c.GetType());
        if (c is BoxCollider box) Contacts.Register(box);
        else if (c is Canvas canvas) Ui.Register(canvas);
    }

    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed || !c.Entity.Exists) return;
        if (!c.HasCreation)
        {
            c.HasCreation = true;
            Invoke(c, static x => x.OnCreated());
        }
        if (c.Enabled && !c.IsActivated && c.Entity.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.IsActivated = true;
            Invoke(c, static x => x.OnActivated());
            QueueFirstFrame(c);
        }
    }

    private void QueueFirstFrame(Component c)
    {
        if (c.FirstFrameDone || c.FirstFramePending) return;
        c.FirstFramePending = true;
        _firstFrameQueue.Add(c);
    }

    internal void OnWentActive(Entity root)
    {
        foreach (var e in root.SelfAndDescendants())
        {
            if (!e.ActiveInHierarchy || !e.Exists) continue;
            foreach (var c in e.ComponentList.ToArray()) WakeComponent(c);
        }
    }

    internal void OnWentInactive(Entity root)
    {
        foreach (var e in root.SelfAndDescendants())
        {
            if (e.ActiveSelf == false && e != root) continue; // its subtree was already inactive
            foreach (var c in e.ComponentList.ToArray())
            {
                if (!c.IsActivated) continue;
                c.IsActivated = false;
                Invoke(c, static x => x.OnDeactivated());
            }
        }
        Routines.StopInactive(root);
    }

    internal void OnComponentSwitched(Component c, bool on)
    {
        if (!c.Entity.ActiveInHierarchy) return;
        if (on) WakeComponent(c);
        else if (c.IsActivated)
        {
            c.IsActivated = false;
            Invoke(c, static x => x.OnDeactivated());
        }
    }

    // ---- destroying ----

    /// <summary>Destroys the entity and its children at the end of this frame.</summary>
    public void Destroy(Entity entity)
    {
        if (entity.DestroyQueued || !entity.Exists) return;
        if (!entity.IsLive && !(entity.Scene is { } scene && IsSceneLive(scene)))
        {
            // A dormant entity (a template, a tree not in any scene) never had moments; just drop it, children too.
            foreach (var e in entity.SelfAndDescendants()) e.Exists = false;
            entity.DetachFromParentForDestroy();
            return;
        }
        // Live, or in the scene being loaded and about to wake: it gets its moments, then goes at the frame's end.
        entity.DestroyQueued = true;
        _destroyQueue.Add(entity);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.DestroyQueued || component.IsDestroyed) return;
        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    internal void FlushDestroys()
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
    }

    internal void DestroyNow(Entity root)
    {
        if (!root.Exists) return;
        var all = root.SelfAndDescendants().ToList();
        foreach (var e in all)
            foreach (var c in e.ComponentList.ToArray())
                if (c.IsActivated)
                {
                    c.IsActivated = false;
                    Invoke(c, static x => x.OnDeactivated());
                }
        foreach (var e in all)
            foreach (var c in e.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.HasCreation) Invoke(c, static x => x.OnDestroyed());
                c.IsDestroyed = true;
            }
        foreach (var e in all)
        {
            e.Exists = false;
            e.IsLive = false;
        }
        Tweens.KillGone();
        root.DetachFromParentForDestroy();
        Routines.StopInactive(root);
        _liveNeedsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActivated)
        {
            c.IsActivated = false;
            Invoke(c, static x => x.OnDeactivated());
        }
        if (c.HasCreation) Invoke(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        Routines.StopOwnedBy(c);
        c.Entity.ComponentList.Remove(c);
        _liveNeedsCompaction = true;
    }

    private void CompactLive()
    {
        if (!_liveNeedsCompaction) return;
        _liveNeedsCompaction = false;
        _live.RemoveAll(static c => c.IsDestroyed || !c.Entity.Exists);
    }

    // ---- copies and look-ups ----

    /// <summary>Copies a template (with its whole tree) as a child of <paramref name="parent"/>, or as a root of the active scene.</summary>
    public Entity Copy(Entity template, Entity? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        if (parent is not null) parent.AddChild(copy);
        else ActiveScene.Add(copy);
        return copy;
    }

    /// <summary>The first live component of type T in the active scene or among the kept entities.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _live)
            if (c is T t && !c.IsDestroyed && c.Entity.Exists && c.Entity.ActiveInHierarchy && IsSceneLive(c.Entity.Scene!)) return t;
        return null;
    }

    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _live.ToArray())
            if (c is T t && !c.IsDestroyed && c.Entity.Exists && c.Entity.ActiveInHierarchy) yield return t;
    }

    /// <summary>Every live component, in creation order (for renderers and tools).</summary>
    public IReadOnlyList<Component> LiveComponents => _live;

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        CompactLive();
    }
}
