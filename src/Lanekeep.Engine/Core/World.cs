using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Tasks;
using Lanekeep.Engine.Tweens;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Core;

/// <summary>
/// The running game: one clock, the loaded scenes, and every engine service.
/// <see cref="Step"/> is the heartbeat; its order is the engine's contract. The lives of entities and
/// components (waking, activation, destroying) are kept by <see cref="Lifecycle"/>.
/// </summary>
public sealed class World
{
    private long _lastAutoFlushMicros;
    private long _lastLogFlushMicros;
    private int _lastEntityId;
    private IPreferenceStore _prefs = null!;

    public World(IPreferenceStore? prefs = null, DebugLog? log = null, IAudioBackend? audio = null, int seed = 1)
    {
        Log = log ?? new DebugLog();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Audio = audio ?? new SilentAudioBackend();
        Random = new GameRandom(seed);
        Context = new MainThreadContext(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tasks = new DelayedTaskScheduler(this);
        Tweens = new TweenSystem(this);
        Contacts = new ContactSystem(this);
        Spares = new SpareEntities(this);
        Ui = new UiSystem(this);
        Focus = new UiFocus(this);
        Keyboard = new Keyboard(LastInput);
        Pad = new Gamepad(LastInput);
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
    public Keyboard Keyboard { get; }

    /// <summary>The controller; without one plugged in it stays still.</summary>
    public Gamepad Pad { get; }

    /// <summary>Whether the keyboard and mouse or the controller was used last.</summary>
    public LastInput LastInput { get; } = new();
    public Services Services { get; } = new();

    /// <summary>Values that live outside the scenes but belong in the state hash (the game's class-wide battle values).</summary>
    public List<IHashedState> HashedOutsideScenes { get; } = new();
    public MainThreadContext Context { get; }
    public RoutineScheduler Routines { get; }
    public DelayedTaskScheduler Tasks { get; }
    public TweenSystem Tweens { get; }
    public ContactSystem Contacts { get; }
    public UiSystem Ui { get; }
    public UiFocus Focus { get; }
    public SceneManager Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal SpareEntities Spares { get; }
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

    /// <summary>How often (game microseconds) the debug log's buffered lines go to its file: a few times a second.</summary>
    public const long LogFlushMicros = 250_000;

    /// <summary>
    /// One frame. This comment is the one place the frame order is written (docs/architecture.md links
    /// here). The host reads the window's input (keys, pointer) before it calls this. The order:
    ///  1. first frames that are due;
    ///  2. fixed steps while a whole step is owed, each: fixed-step moments, routines waiting for the
    ///     fixed step, contact detection and contact moments, the observers of
    ///     <see cref="FixedStepEnded"/> (the state hash), then the first frames of components the
    ///     step made;
    ///  3. the queued pointer input: presses and releases become UI clicks; then the controller's
    ///     focus (<see cref="UiFocus"/>) moves, and its A press is queued as a tap for the next frame's
    ///     step 3;
    ///  4. frame-step moments;
    ///  5. delayed-task continuations that are due, and whatever was posted to the main-loop context
    ///     (<see cref="Context"/>: a continuation from another thread), again and again until neither
    ///     has anything left;
    ///  6. timed routines due this frame;
    ///  7. tweens advance by the frame time;
    ///  8. drawing (window only);
    ///  9. end-of-frame routines;
    /// 10. pending destroys; then a pending scene load, which first flushes the preference store and
    ///     the debug log, unloads the old scene, wakes the new one and carries out the destroys asked
    ///     for while it woke; the preference store's flush every <see cref="AutoFlushSeconds"/>; the
    ///     debug log's every <see cref="LogFlushMicros"/>; the keyboard and the controller forget this frame's presses;
    ///     the lists of live components let go of the destroyed ones.
    /// A held frame (<see cref="StepHeld"/>, a recorded battle shown paused) is phase 3 alone, then the
    /// keyboard forgets its presses: the clock stands and nothing else runs.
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
        Lifecycle.RunFirstFrames();

        // 2
        while (Clock.FixedMicros + FixedStepMicros <= Clock.FrameMicros)
        {
            Clock.FixedMicros += FixedStepMicros;
            Clock.NowMicros = Clock.FixedMicros;
            DeltaTime = FixedStepSeconds;
            InFixedStep = true;
            Lifecycle.RunFixedSteps();
            Routines.ResumeAfterFixedStep();
            Contacts.Step();
            InFixedStep = false;
            FixedStepEnded?.Invoke();
            Lifecycle.RunFirstFrames();
        }
        EnterFrameTime();

        // 3
        Ui.ProcessPointer();
        Focus.Step();

        // 4
        Lifecycle.RunFrameSteps();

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
        Lifecycle.FlushDestroys();
        Scenes.ApplyPendingLoad();
        if (Clock.FrameMicros - _lastAutoFlushMicros >= GameClock.ToMicros(AutoFlushSeconds))
        {
            _lastAutoFlushMicros = Clock.FrameMicros;
            FlushPrefs();
        }
        if (Clock.FrameMicros - _lastLogFlushMicros >= LogFlushMicros)
        {
            _lastLogFlushMicros = Clock.FrameMicros;
            Log.Flush();
        }
        Keyboard.EndFrame();
        Pad.EndFrame();
        Lifecycle.Compact();
    }

    /// <summary>
    /// A frame in which the world is held still: only the queued pointer input is taken, so the
    /// controls shown over a held battle still answer; the clock stands and nothing steps.
    /// </summary>
    public void StepHeld()
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Ui.ProcessPointer();
            Keyboard.EndFrame();
        }
        finally { SynchronizationContext.SetSynchronizationContext(outer); }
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

    internal bool IsSceneLive(Scene scene) => scene == ActiveScene || scene == KeptScene;

    /// <summary>The next entity number of this world, given as an entity first comes to life.</summary>
    internal int NextEntityId() => ++_lastEntityId;

    /// <summary>Destroys the entity and its children at the end of this frame.</summary>
    public void Destroy(Entity entity) => Lifecycle.Destroy(entity);

    /// <summary>
    /// Destroys the entity and its children at the end of this frame, as <see cref="Destroy(Entity)"/>
    /// does, and lets later copies reuse their objects: only for a copy that nothing else keeps once
    /// it is gone (a shot). One destroyed with its parent is simply destroyed.
    /// </summary>
    public void Recycle(Entity entity)
    {
        if (!entity.Exists) return;
        entity.Recycled = true;
        Lifecycle.Destroy(entity);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component) => Lifecycle.Destroy(component);

    // ---- copies and look-ups ----

    /// <summary>Copies a template (with its whole tree) as a child of <paramref name="parent"/>, or as a root of the active scene.</summary>
    public Entity Copy(Entity template, Entity? parent = null)
    {
        var copy = TemplateCopier.Copy(template, Spares);
        if (parent is not null) parent.AddChild(copy);
        else ActiveScene.Add(copy);
        return copy;
    }

    /// <summary>The first live component of type T in the active scene or among the kept entities.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in Lifecycle.Live)
            if (c is T t && !c.IsDestroyed && c.Entity.Exists && c.Entity.ActiveInHierarchy && IsSceneLive(c.Entity.Scene!)) return t;
        return null;
    }

    public IEnumerable<T> FindComponents<T>() where T : class
    {
        // A copy of those of the type as they stand when the walk begins: what the walk's caller creates meanwhile is not met.
        foreach (var c in Lifecycle.LiveOf<T>().ToArray())
            if (!c.IsDestroyed && c.Entity.Exists && c.Entity.ActiveInHierarchy) yield return (T)(object)c;
    }

    /// <summary>Every live component, in creation order (for renderers and tools).</summary>
    public IReadOnlyList<Component> LiveComponents => Lifecycle.Live;

    /// <summary>The live components the world layer draws (<see cref="Rendering.IWorldDrawn"/>), in creation order, as they stand in <see cref="LiveComponents"/>.</summary>
    public IReadOnlyList<Component> LiveWorldDrawn => Lifecycle.LiveOf<Rendering.IWorldDrawn>();
}
