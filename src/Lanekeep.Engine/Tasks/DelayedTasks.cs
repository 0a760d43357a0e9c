using System.Runtime.CompilerServices;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Tasks;

/// <summary>
/// The main loop's synchronisation context: work posted from anywhere runs on the main loop
/// during the delayed-task phase of the frame. An exception escaping a delayed task
/// (an <c>async void</c> method) lands here and is logged; the game goes on.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly DebugLog _log;
    private readonly Queue<(SendOrPostCallback, object?)> _queue = new();
    private readonly object _lock = new();

    /// <summary>How many posts wait; read without the lock so an empty queue costs the frame nothing.</summary>
    private volatile int _waiting;

    public MainThreadContext(DebugLog log) => _log = log;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock)
        {
            _queue.Enqueue((d, state));
            _waiting = _queue.Count;
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    public override SynchronizationContext CreateCopy() => this;

    internal int Drain()
    {
        int ran = 0;
        while (_waiting > 0)
        {
            (SendOrPostCallback, object?) item;
            lock (_lock)
            {
                if (_queue.Count == 0) break;
                item = _queue.Dequeue();
                _waiting = _queue.Count;
            }
            ran++;
            try { item.Item1(item.Item2); }
            catch (Exception e) { _log.Write($"Exception in a delayed task: {e}"); }
        }
        return ran;
    }
}

/// <summary>Continuations of delayed tasks waiting on game-time delays.</summary>
public sealed class DelayedTaskScheduler
{
    private readonly World _world;
    private readonly TimedQueue<Action> _due = new();

    internal DelayedTaskScheduler(World world) => _world = world;

    public int PendingCount => _due.Count;

    /// <summary>A delay of game-time milliseconds, counted from now.</summary>
    public DelayAwaitable Delay(int milliseconds) => new(this, milliseconds);

    internal void Schedule(long dueMicros, Action continuation) => _due.Schedule(dueMicros, continuation);

    internal long Now => _world.Clock.NowMicros;

    internal void RunDue()
    {
        long now = _world.Clock.NowMicros;
        while (true)
        {
            bool any = false;
            while (_due.TryTakeDue(now, out var k, out _))
            {
                any = true;
                try { k(); }
                catch (Exception e) { _world.Log.Write($"Exception in a delayed task: {e}"); }
            }
            if (_world.Context.Drain() > 0) any = true;
            if (!any) return;
        }
    }
}

public readonly struct DelayAwaitable
{
    private readonly DelayedTaskScheduler _scheduler;
    private readonly int _milliseconds;

    internal DelayAwaitable(DelayedTaskScheduler scheduler, int milliseconds)
    {
        _scheduler = scheduler;
        _milliseconds = milliseconds;
    }

    public DelayAwaiter GetAwaiter() => new(_scheduler, _milliseconds);
}

public readonly struct DelayAwaiter : INotifyCompletion
{
    private readonly DelayedTaskScheduler _scheduler;
    private readonly long _due;

    internal DelayAwaiter(DelayedTaskScheduler scheduler, int milliseconds)
    {
        _scheduler = scheduler;
        _due = milliseconds <= 0 ? long.MinValue : scheduler.Now + milliseconds * 1000L;
    }

    public bool IsCompleted => _due == long.MinValue;

    public void OnCompleted(Action continuation) => _scheduler.Schedule(_due, continuation);

    public void GetResult() { }
}
