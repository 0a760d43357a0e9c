namespace Lanekeep.Engine;

/// <summary>
/// A list of listeners (a component and one of its methods). Raising calls them synchronously in the
/// order they were added, once per addition, skipping listeners whose component has been destroyed.
/// </summary>
public sealed class GameEvent
{
    private readonly List<(Component? owner, Action call)> _listeners = new();
    private int _raising;
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void Add(Component? owner, Action call) => _listeners.Add((owner, call));

    /// <summary>Removes the last addition of this method of this component.</summary>
    public void Remove(Component? owner, Action call)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].owner == owner && _listeners[i].call == call) { _listeners.RemoveAt(i); return; }
    }

    public void RemoveAll() => _listeners.Clear();

    public void Raise()
    {
        _raising++;
        try
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                var (owner, call) = _listeners[i];
                if (owner is not null && !owner.Exists) { _dirty = true; continue; }
                call();
            }
        }
        finally
        {
            if (--_raising == 0 && _dirty)
            {
                _dirty = false;
                _listeners.RemoveAll(static l => l.owner is not null && !l.owner.Exists);
            }
        }
    }
}

/// <summary>A <see cref="GameEvent"/> that carries one value.</summary>
public sealed class GameEvent<T>
{
    private readonly List<(Component? owner, Action<T> call)> _listeners = new();
    private int _raising;
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void Add(Component? owner, Action<T> call) => _listeners.Add((owner, call));

    public void Remove(Component? owner, Action<T> call)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].owner == owner && _listeners[i].call == call) { _listeners.RemoveAt(i); return; }
    }

    public void RemoveAll() => _listeners.Clear();

    public void Raise(T value)
    {
        _raising++;
        try
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                var (owner, call) = _listeners[i];
                if (owner is not null && !owner.Exists) { _dirty = true; continue; }
                call(value);
            }
        }
        finally
        {
            if (--_raising == 0 && _dirty)
            {
                _dirty = false;
                _listeners.RemoveAll(static l => l.owner is not null && !l.owner.Exists);
            }
        }
    }
}
