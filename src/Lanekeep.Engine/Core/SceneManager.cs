namespace Lanekeep.Engine.Core;

/// <summary>
/// The build list and scene loading. Loads are carried out at the end of the frame that asked for them;
/// an unknown scene, or one whose builder fails, is logged and the current scene stays. A load asked for
/// with <see cref="LoadNow(string)"/> also reports the failure to its caller.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _buildList = new();
    private SceneDefinition? _pending;
    private int _pendingIndex;

    internal SceneManager(World world) => _world = world;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;
    public string ActiveSceneName => _world.ActiveScene.Name;
    public int ActiveSceneIndex => _world.ActiveScene.BuildIndex;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(SceneDefinition definition) => _buildList.Add(definition);

    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));

    public int IndexOf(string name) => _buildList.FindIndex(d => d.Name == name);

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _world.Log.Write($"Scene with build index {buildIndex} is not in the build list ({_buildList.Count} scenes); staying in '{ActiveSceneName}'.");
            return false;
        }
        _pending = _buildList[buildIndex];
        _pendingIndex = buildIndex;
        return true;
    }

    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _world.Log.Write($"Scene '{name}' is not in the build list; staying in '{ActiveSceneName}'.");
            return false;
        }
        return Load(index);
    }

    /// <summary>
    /// Loads at once (start-up, tests); game code uses <see cref="Load(int)"/>. Throws
    /// <see cref="SceneBuildException"/> when the scene's builder fails (the current scene stays).
    /// </summary>
    public Scene LoadNow(string name)
    {
        if (!Load(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        return LoadPendingNow();
    }

    public Scene LoadNow(int buildIndex)
    {
        if (!Load(buildIndex)) throw new ArgumentException($"Unknown scene index {buildIndex}.", nameof(buildIndex));
        return LoadPendingNow();
    }

    private Scene LoadPendingNow()
    {
        if (ApplyPendingLoad() is { } failure) throw failure;
        return _world.ActiveScene;
    }

    /// <summary>Keeps an entity (a root, or moved to the root) loaded across scene loads.</summary>
    public void KeepAcrossLoads(Entity entity)
    {
        var root = entity;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene == _world.KeptScene) return;
        _world.KeptScene.Add(root);
    }

    /// <summary>Carries out the pending load; the failure when the scene could not be built.</summary>
    internal SceneBuildException? ApplyPendingLoad()
    {
        if (_pending is null) return null;
        var def = _pending;
        int index = _pendingIndex;
        _pending = null;

        // Build the new tree first: a scene whose builder fails leaves the current scene running.
        var scene = new Scene(def.Name, index);
        try { def.Build(scene); }
        catch (Exception e)
        {
            _world.Log.Write($"Scene '{def.Name}' failed to build and was not loaded: {e.Message}");
            return new SceneBuildException(def.Name, e);
        }

        _world.FlushPrefs();
        _world.Log.Flush();
        _world.Lifecycle.UnloadScene(_world.ActiveScene);
        scene.World = _world;
        _world.ActiveScene = scene;
        foreach (var root in scene.Roots.ToArray()) _world.Lifecycle.Awaken(root, scene);
        // Destroys asked for while the scene woke belong to this frame too, and the load comes after its flush.
        _world.Lifecycle.FlushDestroys();
        SceneLoaded?.Invoke(scene);
        return null;
    }
}
