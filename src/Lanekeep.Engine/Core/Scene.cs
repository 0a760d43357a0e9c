namespace Lanekeep.Engine.Core;

/// <summary>One loaded scene: its ordered root entities.</summary>
public sealed class Scene
{
    private readonly List<Entity> _roots = new();

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public World? World { get; internal set; }
    public IReadOnlyList<Entity> Roots => _roots;

    /// <summary>Adds a root entity. While the scene is being built it stays dormant; in a live scene it wakes at once.</summary>
    public Entity Add(Entity root)
    {
        if (root.Parent is not null) root.SetParent(null);
        root.Scene?.RemoveRoot(root);
        AddRootInternal(root);
        if (World is not null && World.IsSceneLive(this) && !root.IsLive) World.Lifecycle.Awaken(root, this);
        return root;
    }

    internal void AddRootInternal(Entity root)
    {
        if (!_roots.Contains(root)) _roots.Add(root);
        root.SetSceneRecursive(this, World);
    }

    internal void RemoveRoot(Entity root) => _roots.Remove(root);
    internal int IndexOfRoot(Entity root) => _roots.IndexOf(root);

    public IEnumerable<Entity> AllEntities()
    {
        foreach (var r in _roots.ToArray())
            foreach (var e in r.SelfAndDescendants()) yield return e;
    }

    public Entity? Find(string name)
    {
        foreach (var e in AllEntities()) if (e.Name == name) return e;
        return null;
    }
}

/// <summary>An entry of the build list: a scene's name and the code that builds its entities.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
