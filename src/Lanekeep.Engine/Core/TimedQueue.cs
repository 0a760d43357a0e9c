namespace Lanekeep.Engine.Core;

/// <summary>
/// Work waiting for a moment of game time: due times are absolute (whole microseconds), and items due
/// at the same time come out in the order they were scheduled. Timed routines and delayed tasks each
/// keep their waiting work in one.
/// </summary>
internal sealed class TimedQueue<T>
{
    private readonly PriorityQueue<T, (long Due, long Order)> _queue = new();
    private long _order;

    public int Count => _queue.Count;

    public void Schedule(long dueMicros, T item) => _queue.Enqueue(item, (dueMicros, ++_order));

    /// <summary>Takes the earliest item if it is due by <paramref name="nowMicros"/>.</summary>
    public bool TryTakeDue(long nowMicros, out T item, out long dueMicros)
    {
        if (_queue.TryPeek(out item!, out var key) && key.Due <= nowMicros)
        {
            _queue.Dequeue();
            dueMicros = key.Due;
            return true;
        }
        item = default!;
        dueMicros = 0;
        return false;
    }
}
