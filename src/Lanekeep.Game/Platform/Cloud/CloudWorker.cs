using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// One background thread that does a client's disk and network-bound work in order, so the main
/// thread never waits for it. Work that fails is logged and the next item runs.
/// </summary>
internal sealed class CloudWorker : IDisposable
{
    private readonly Queue<Action> _queue = new();
    private readonly object _lock = new();
    private readonly Thread _thread;
    private readonly DebugLog _log;
    private readonly ManualResetEventSlim _idle = new(true);
    private int _busy;
    private bool _stopping;

    public CloudWorker(string name, DebugLog log)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Post(Action work)
    {
        lock (_lock)
        {
            if (_stopping) return;
            _queue.Enqueue(work);
            _busy++;
            _idle.Reset();
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the worker; the continuation comes back to the caller's thread.</summary>
    public Task<T> Ask<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>Blocks until every item posted so far has run (tools and tests; the game never calls it).</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_queue.Count == 0) return;
                work = _queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { _log.Write($"Cloud work failed: {e.Message}"); }
            lock (_lock)
            {
                if (--_busy == 0) _idle.Set();
            }
        }
    }

    /// <summary>Runs what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        if (Thread.CurrentThread != _thread) _thread.Join();
    }
}
