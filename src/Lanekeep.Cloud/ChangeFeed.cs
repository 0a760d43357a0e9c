namespace Lanekeep.Cloud;

/// <summary>
/// The watchers connected to this instance, and the changes that reach them: from this instance's
/// own writes (SQLite) or from PostgreSQL's notices (every instance's writes). A watcher is told
/// only that its node may have changed; it reads the value itself.
/// </summary>
public sealed class ChangeFeed
{
    private readonly object _lock = new();
    private readonly Dictionary<string, List<Watcher>> _bySubtree = new(StringComparer.Ordinal);

    private sealed class Watcher : IDisposable
    {
        public required ChangeFeed Feed;
        public required string Path;
        public required Action Changed;
        public void Dispose() => Feed.Remove(this);
    }

    public int Count
    {
        get { lock (_lock) return _bySubtree.Values.Sum(l => l.Count); }
    }

    /// <summary>The subtrees that have a watcher here now.</summary>
    public string[] WatchedRoots()
    {
        lock (_lock) return _bySubtree.Keys.ToArray();
    }

    public IDisposable Watch(string path, Action changed)
    {
        var w = new Watcher { Feed = this, Path = path, Changed = changed };
        lock (_lock)
        {
            var root = CloudStore.SubtreeRoot(path);
            if (!_bySubtree.TryGetValue(root, out var list)) _bySubtree[root] = list = new List<Watcher>();
            list.Add(w);
        }
        return w;
    }

    public void Changed(string path)
    {
        Watcher[] due;
        lock (_lock)
        {
            if (!_bySubtree.TryGetValue(CloudStore.SubtreeRoot(path), out var list)) return;
            due = list.Where(w => Common.NodePath.Related(w.Path, path)).ToArray();
        }
        foreach (var w in due) w.Changed();
    }

    /// <summary>After notices may have been missed (a lost database connection): every watcher looks again.</summary>
    public void ChangedEverywhere()
    {
        Watcher[] all;
        lock (_lock) all = _bySubtree.Values.SelectMany(l => l).ToArray();
        foreach (var w in all) w.Changed();
    }

    private void Remove(Watcher w)
    {
        lock (_lock)
        {
            var root = CloudStore.SubtreeRoot(w.Path);
            if (!_bySubtree.TryGetValue(root, out var list)) return;
            list.Remove(w);
            if (list.Count == 0) _bySubtree.Remove(root);
        }
    }
}
