using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Events;

/// <summary>
/// A list of listeners (a component and one of its methods). Raising calls them synchronously in the
/// order they were added, once per addition, skipping listeners whose component has been destroyed.
/// Listeners added while it is being raised are called from the next raise on; listeners removed while
/// it is being raised are not called again, and the others are not disturbed.
/// </summary>
public sealed class GameEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void Add(Component? owner, Action call) => _listeners.Add(owner, call);

    /// <summary>Removes the last addition of this method of this component.</summary>
    public void Remove(Component? owner, Action call) => _listeners.Remove(owner, call);

    public void RemoveAll() => _listeners.RemoveAll();

    public void Raise()
    {
        int count = _listeners.BeginRaise();
        try
        {
            var items = _listeners.Items;
            for (int i = 0; i < count; i++)
            {
                var (owner, call) = items[i];
                if (_listeners.Skip(owner, call)) continue;
                call!();
            }
        }
        finally { _listeners.EndRaise(); }
    }
}

/// <summary>A <see cref="GameEvent"/> that carries one value.</summary>
public sealed class GameEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void Add(Component? owner, Action<T> call) => _listeners.Add(owner, call);

    public void Remove(Component? owner, Action<T> call) => _listeners.Remove(owner, call);

    public void RemoveAll() => _listeners.RemoveAll();

    public void Raise(T value)
    {
        int count = _listeners.BeginRaise();
        try
        {
            var items = _listeners.Items;
            for (int i = 0; i < count; i++)
            {
                var (owner, call) = items[i];
                if (_listeners.Skip(owner, call)) continue;
                call!(value);
            }
        }
        finally { _listeners.EndRaise(); }
    }
}

/// <summary>
/// The listeners of one event. While a raise is running, removals only blank their entry so the
/// raising loop's indexes stay valid; blanks and dead owners are swept when the outermost raise ends.
/// </summary>
internal sealed class ListenerList<TCall> where TCall : Delegate
{
    public readonly List<(Component? owner, TCall? call)> Items = new();
    private int _raising;
    private int _blanks;
    private bool _dirty;

    public int Count => Items.Count - _blanks;

    public void Add(Component? owner, TCall call) => Items.Add((owner, call));

    public void Remove(Component? owner, TCall call)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var (o, c) = Items[i];
            if (o != owner || c is null || !c.Equals(call)) continue;
            if (_raising > 0) { Items[i] = (o, null); _blanks++; _dirty = true; }
            else Items.RemoveAt(i);
            return;
        }
    }

    public void RemoveAll()
    {
        if (_raising == 0) { Items.Clear(); return; }
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].call is not null) { Items[i] = (Items[i].owner, null); _blanks++; }
        _dirty = true;
    }

    public int BeginRaise()
    {
        _raising++;
        return Items.Count;
    }

    public bool Skip(Component? owner, TCall? call)
    {
        if (call is null) return true;
        if (owner is not null && !owner.Exists) { _dirty = true; return true; }
        return false;
    }

    public void EndRaise()
    {
        if (--_raising > 0 || !_dirty) return;
        _dirty = false;
        _blanks = 0;
        Items.RemoveAll(static l => l.call is null || l.owner is not null && !l.owner.Exists);
    }
}
