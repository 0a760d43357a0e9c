using Lanekeep.Cloud.Common;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// Who watches which node, on the main thread. A value reaches each handler once as its first
/// snapshot and then only when it differs from the last one that handler got.
/// </summary>
internal sealed class WatchList
{
    private sealed class Watcher
    {
        public required EventHandler<CloudValueChangedEventArgs> Handler;
        public bool Served;
        public string? Last;
    }

    private readonly Dictionary<string, List<Watcher>> _byPath = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    public WatchList(DebugLog log) => _log = log;

    public IEnumerable<string> Paths => _byPath.Keys;

    /// <summary>True when this is the node's first watcher.</summary>
    public bool Add(string path, EventHandler<CloudValueChangedEventArgs> handler)
    {
        if (!_byPath.TryGetValue(path, out var list)) _byPath[path] = list = new List<Watcher>();
        list.Add(new Watcher { Handler = handler });
        return list.Count == 1;
    }

    /// <summary>True when the node has no watcher left.</summary>
    public bool Remove(string path, EventHandler<CloudValueChangedEventArgs> handler)
    {
        if (!_byPath.TryGetValue(path, out var list)) return false;
        int i = list.FindIndex(w => w.Handler == handler);
        if (i >= 0) list.RemoveAt(i);
        if (list.Count > 0) return false;
        _byPath.Remove(path);
        return true;
    }

    public List<string> PathsRelatedTo(string path) => _byPath.Keys.Where(w => NodePath.Related(w, path)).ToList();

    public void Deliver(object sender, string path, string? value)
    {
        if (!_byPath.TryGetValue(path, out var list)) return;
        var args = new CloudValueChangedEventArgs(new CloudSnapshot(path, value));
        foreach (var w in list.ToArray())
        {
            if (w.Served && w.Last == value) continue;
            w.Served = true;
            w.Last = value;
            try { w.Handler(sender, args); }
            catch (Exception e) { _log.Write($"Exception in a cloud value handler for '{path}': {e}"); }
        }
    }
}
