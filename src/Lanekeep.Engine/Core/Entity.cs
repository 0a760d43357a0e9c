using System.Numerics;
using Lanekeep.Engine.Routines;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Engine.Core;

/// <summary>
/// A node of the scene graph: name, tag, active flag, parent and ordered children,
/// components, and a transform (local position, rotation, scale).
/// An entity built outside a world (a template, or a scene under construction) stays
/// dormant: its components get no moments until it is attached to a live parent or scene.
/// </summary>
public sealed class Entity
{
    private readonly List<Entity> _children = new();
    internal readonly List<Component> ComponentList = new();

    /// <summary>The components that take contact moments, in component order; rebuilt after the components change.</summary>
    internal Component[]? ContactReceivers
    {
        get => _contactReceivers;
        set { _contactReceivers = value; TreeChanges.Note(); }
    }
    private Component[]? _contactReceivers;

    /// <summary>Counts the components added and destroyed, so what is kept from a look-up knows when it is stale.</summary>
    internal int ComponentChanges;

    // The layout's look-ups of a widget's rectangle and canvas, made many times a frame for every widget,
    // kept until the components change (a copy's components are added before any look-up).
    private UiRect? _keptRect;
    private Canvas? _keptCanvas;
    private int _keptAtChanges = -1, _keptAtCount;

    /// <summary>As GetComponent of <see cref="UiRect"/>.</summary>
    internal UiRect? KeptRect
    {
        get
        {
            KeepUiParts();
            return _keptRect;
        }
    }

    /// <summary>As GetComponent of <see cref="Canvas"/>.</summary>
    internal Canvas? KeptCanvas
    {
        get
        {
            KeepUiParts();
            return _keptCanvas;
        }
    }

    private void KeepUiParts()
    {
        if (_keptAtChanges == ComponentChanges && _keptAtCount == ComponentList.Count
            && _keptRect is not { IsDestroyed: true } && _keptCanvas is not { IsDestroyed: true }) return;
        _keptRect = GetComponent<UiRect>();
        _keptCanvas = GetComponent<Canvas>();
        _keptAtChanges = ComponentChanges;
        _keptAtCount = ComponentList.Count;
    }

    /// <summary>Routines owned by this entity's components that have not finished.</summary>
    internal List<Routine>? RoutineList;
    private bool _activeSelf = true;

    public Entity(string name = "Entity") => Name = name;

    /// <summary>
    /// Numbered by its world when it first wakes there, in waking order (1, 2, ...); 0 while it never
    /// has (a template, a scene still being built). Two worlds number their entities alike.
    /// </summary>
    public int Id { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public World? World { get; internal set; }
    public Scene? Scene { get; internal set; }
    public Entity? Parent
    {
        get => _parent;
        private set { _parent = value; TreeChanges.Note(); }
    }
    private Entity? _parent;

    /// <summary>True while the entity is part of a running world and has had its moments.</summary>
    public bool IsLive
    {
        get => _isLive;
        internal set { _isLive = value; TreeChanges.Note(); }
    }
    private bool _isLive;

    /// <summary>False once the entity has been destroyed (at the end of the frame that asked for it).</summary>
    public bool Exists
    {
        get => _exists;
        internal set { _exists = value; TreeChanges.Note(); }
    }
    private bool _exists = true;

    internal bool DestroyQueued { get; set; }

    // ---- transform ----
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Counts the changes of the local transform, so a kept world matrix knows when it is stale.</summary>
    private int _localChanges;

    /// <summary>The world matrix of an entity that is a parent, kept while neither it nor its parents moved.</summary>
    private WorldCache? _worldCache;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; _localChanges++; } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; _localChanges++; } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; _localChanges++; } }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix =>
        // An entity that has been asked for as a parent keeps its matrix; the others compute theirs.
        _worldCache is not null ? KeptWorld(out _).World
        : Parent is null ? LocalMatrix : LocalMatrix * Parent.KeptWorld(out _).World;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.KeptWorld(out _).World);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Parent.KeptWorld(out _).Inverse);
        }
    }

    /// <summary>
    /// A parent's world matrix (and its inverse) as <see cref="WorldMatrix"/> computes it, computed again
    /// only when the entity, one of its parents or its place in the tree changed: every unit's parts
    /// ask for their parents' matrices several times a frame. <paramref name="version"/> changes whenever
    /// the matrix is computed again, so a child's kept matrix knows when its parent's moved.
    /// </summary>
    private WorldCache KeptWorld(out int version)
    {
        var cache = _worldCache ??= new WorldCache();
        int parentVersion = 0;
        Matrix4x4 parentWorld = default;
        if (Parent is not null) parentWorld = Parent.KeptWorld(out parentVersion).World;
        if (!cache.Valid || cache.LocalChanges != _localChanges || cache.Parent != Parent || cache.ParentVersion != parentVersion)
        {
            cache.World = Parent is null ? LocalMatrix : LocalMatrix * parentWorld;
            cache.InverseValid = false;
            cache.Valid = true;
            cache.LocalChanges = _localChanges;
            cache.Parent = Parent;
            cache.ParentVersion = parentVersion;
            cache.Version++;
        }
        version = cache.Version;
        return cache;
    }

    private sealed class WorldCache
    {
        private Matrix4x4 _inverse;
        public Matrix4x4 World;
        public bool Valid, InverseValid;
        public int LocalChanges, ParentVersion, Version;
        public Entity? Parent;

        public Matrix4x4 Inverse
        {
            get
            {
                if (!InverseValid)
                {
                    Matrix4x4.Invert(World, out _inverse);
                    InverseValid = true;
                }
                return _inverse;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, Parent.Rotation));
        set => LocalRotation = Parent is null
            ? value
            : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>World scale, ignoring rotation (enough for a side-on 2D game).</summary>
    public Vector3 WorldScale => Parent is null ? LocalScale : LocalScale * Parent.WorldScale;

    public Vector3 EulerAngles
    {
        get => Euler.ToDegrees(Rotation);
        set => Rotation = Euler.FromDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(LocalRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    /// <summary>True when the entity is turned about the vertical axis so that its right points left: draw it mirrored.</summary>
    public bool IsMirrored => WorldMatrix.M11 < 0;

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler degrees about the entity's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(Euler.FromDegrees(eulerDegrees), LocalRotation));

    /// <summary>Turns by Euler degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Quaternion.Normalize(Quaternion.Concatenate(Rotation, Euler.FromDegrees(eulerDegrees)));

    /// <summary>Points the entity's forward axis (+z) at a world point, keeping world up as up.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var forward = worldPoint - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        forward = Vector3.Normalize(forward);
        var up = new Vector3(0, 1, 0);
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.9999f) up = Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- hierarchy ----
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public Entity GetChild(int index) => _children[index];

    /// <summary>Room for <paramref name="count"/> children at once, so a copy's list does not grow in steps.</summary>
    internal void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Adds a child at the end (or at <paramref name="index"/>). A dormant child of a live parent wakes up here.</summary>
    public Entity AddChild(Entity child, int index = -1, bool keepWorldPosition = false)
    {
        child.SetParent(this, keepWorldPosition, index);
        return child;
    }

    public void SetParent(Entity? newParent, bool keepWorldPosition = true, int index = -1)
    {
        if (newParent == Parent)
        {
            // Same parent: only the sibling index can change; a root keeps its place.
            if (newParent is not null && index >= 0)
            {
                newParent._children.Remove(this);
                newParent._children.Insert(Math.Min(index, newParent._children.Count), this);
            }
            return;
        }
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = IsLive && ActiveInHierarchy;

        if (Parent is not null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent._children.Count) newParent._children.Add(this);
            else newParent._children.Insert(index, this);
        }

        if (keepWorldPosition) { Position = worldPos; Rotation = worldRot; }

        if (newParent is null)
        {
            Scene?.AddRootInternal(this);
        }
        else if (newParent.IsLive && !IsLive)
        {
            newParent.World!.Lifecycle.Awaken(this, newParent.Scene!);
            return;
        }
        else
        {
            SetSceneRecursive(newParent.Scene, newParent.World);
        }

        // The move may have changed whether the entity is active in its hierarchy.
        if (IsLive && World is not null)
        {
            bool nowActive = ActiveInHierarchy;
            if (wasActive && !nowActive) World.Lifecycle.OnWentInactive(this);
            else if (!wasActive && nowActive) World.Lifecycle.OnWentActive(this);
        }
    }

    internal void SetSceneRecursive(Scene? scene, World? world)
    {
        Scene = scene;
        World = world;
        foreach (var c in _children) c.SetSceneRecursive(scene, world);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) { Parent._children.Remove(this); Parent = null; }
        else Scene?.RemoveRoot(this);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        TreeChanges.Note();
        if (!IsLive || World is null) return;
        bool nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive) World.Lifecycle.OnWentInactive(this);
        else if (!wasActive && nowActive) World.Lifecycle.OnWentActive(this);
    }

    /// <summary>Sets the flag without any moment; used while building dormant trees.</summary>
    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        TreeChanges.Note();
    }

    /// <summary>Depth-first, parents before children.</summary>
    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    /// <summary>Adds the entity and its descendants to <paramref name="into"/>, in the order of <see cref="SelfAndDescendants"/>.</summary>
    internal void CollectTree(List<Entity> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectTree(into);
    }

    public bool IsDescendantOf(Entity other)
    {
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    // ---- components ----
    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Entity is not null) throw new InvalidOperationException("A component belongs to one entity.");
        component.Entity = this;
        ComponentList.Add(component);
        ComponentChanges++;
        ContactReceivers = null;
        if (IsLive) World!.Lifecycle.AwakenComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>The first component of type T (or a subclass), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first such component depth-first, parents before children (a plain walk: units look theirs up as they spawn).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < _children.Count; i++)
        {
            c = _children[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Marks the entity and all below it as gone.</summary>
    internal void MarkTreeGone()
    {
        Exists = false;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkTreeGone();
    }

    public T? GetComponentInParents<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public Entity? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
