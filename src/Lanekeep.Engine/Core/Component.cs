using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Tasks;

namespace Lanekeep.Engine.Core;

/// <summary>
/// Behaviour attached to an entity. The engine calls it at fixed moments:
/// creation, activation, first frame, fixed step, frame step, contact begins / persists / ends,
/// deactivation and destruction. The order of those moments within a frame is
/// written down once, in <see cref="World.Step"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Entity Entity { get; internal set; } = null!;

    /// <summary>Where the component stands in its life; only <see cref="Become"/> moves it on.</summary>
    internal LifeState Life
    {
        get => _life;
        private set { _life = value; TreeChanges.Note(); }
    }
    private LifeState _life;

    internal bool HasCreation => Life is LifeState.Created or LifeState.Waiting or LifeState.Running or LifeState.Asleep;
    internal bool IsActivated => Life is LifeState.Waiting or LifeState.Running;
    internal bool FirstFrameDone => Life is LifeState.Running or LifeState.Asleep;
    internal bool IsDestroyed => Life == LifeState.Destroyed;

    /// <summary>Moves the component's life on; a move the life does not allow is a fault of the engine, and throws.</summary>
    internal void Become(LifeState next)
    {
        if (!LifeStates.Allows(Life, next))
            throw new InvalidOperationException($"{GetType().Name} on '{Entity?.Name}' cannot go from {Life} to {next}.");
        Life = next;
    }

    /// <summary>A fresh copy of a template starts its life over.</summary>
    internal void StartLifeOver() => Life = LifeState.Dormant;

    /// <summary>Set when the world takes the component in: whether its type overrides any contact moment.</summary>
    internal bool ReceivesContacts = true;

    /// <summary>The component's own switch. Switching off stops its steps and runs its deactivation; contacts still reach it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Entity is { IsLive: true } && !IsDestroyed) Entity.World!.Lifecycle.OnComponentSwitched(this, value);
        }
    }

    /// <summary>Switched on, on an entity active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Entity is { Exists: true } && Entity.ActiveInHierarchy;

    /// <summary>False once the component or its entity has been destroyed.</summary>
    public bool Exists => !IsDestroyed && Entity is { Exists: true };

    public World World => Entity.World ?? throw new InvalidOperationException($"'{Entity.Name}' is not in a world.");
    public string Tag { get => Entity.Tag; set => Entity.Tag = value; }
    public string Name => Entity.Name;
    public Vector3 Position { get => Entity.Position; set => Entity.Position = value; }

    // ---- moments ----
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnContactBegins(Entity other) { }
    protected internal virtual void OnContactPersists(Entity other) { }
    protected internal virtual void OnContactEnds(Entity other) { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called on the fresh copy right after a template copy, before it wakes; reset per-instance state here.</summary>
    protected internal virtual void OnCopied() { }

    // ---- helpers for game code ----
    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    /// <summary>
    /// <see cref="GetComponent{T}"/>, kept in <paramref name="kept"/> for the next call: components are only
    /// ever added after the others, so the one found stays the first of its type until it is destroyed.
    /// </summary>
    protected T? KeptComponent<T>(ref T? kept) where T : Component
    {
        if (kept is { IsDestroyed: false }) return kept;
        return kept = Entity.GetComponent<T>();
    }

    /// <summary>Starts a timed routine owned by this component's entity. Its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>A game-time delay for delayed tasks: <c>await Delay(700)</c>.</summary>
    public DelayAwaitable Delay(int milliseconds) => World.Tasks.Delay(milliseconds);

    public Entity Copy(Entity template, Entity? parent) => World.Copy(template, parent);

    /// <summary>
    /// Destroys at the end of this frame. An entity of a scene still being loaded has no world of its
    /// own yet, so the request goes through this component's world.
    /// </summary>
    public void Destroy(Entity entity) => (entity.World ?? Entity.World)?.Destroy(entity);

    public void Destroy(Component component) => (component.Entity.World ?? Entity.World)?.Destroy(component);

    public T? FindComponent<T>() where T : class => World.FindComponent<T>();

    public void Log(string line) => World.Log.Write(line);

    /// <summary>Logs <paramref name="first"/> followed by <paramref name="second"/> as one line, without building it where nobody keeps it.</summary>
    public void Log(string first, string second) => World.Log.Write(first, second);
}
