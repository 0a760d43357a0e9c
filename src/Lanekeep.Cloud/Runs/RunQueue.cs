using System.Collections.Concurrent;
using System.Threading.Channels;
using Lanekeep.Sim;

namespace Lanekeep.Cloud.Runs;

/// <summary>
/// Runs waiting to be played again: a bounded queue (a full one turns submissions away rather than
/// holding them), at most a few waiting per player, and the verifiers that play them off the request
/// threads, each in a load context of its own (a battle's class-wide values are shared within one).
/// </summary>
public sealed class RunQueue
{
    public const int Capacity = 256, PerPlayer = 4;

    private readonly Channel<(string Id, string Uid, string Replay)> _channel =
        Channel.CreateBounded<(string, string, string)>(new BoundedChannelOptions(Capacity) { FullMode = BoundedChannelFullMode.Wait, SingleReader = false });
    private readonly Dictionary<string, int> _waiting = new(StringComparer.Ordinal);
    private int _count;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _pending = new(StringComparer.Ordinal);

    public ChannelReader<(string Id, string Uid, string Replay)> Reader => _channel.Reader;

    /// <summary>Takes a place for the player's run; false when the queue is full or the player already has <see cref="PerPlayer"/> waiting.</summary>
    public bool TryReserve(string uid, out string? why)
    {
        lock (_waiting)
        {
            why = _count >= Capacity ? "the service is verifying too many runs; try again shortly"
                : _waiting.GetValueOrDefault(uid) >= PerPlayer ? $"you have {PerPlayer} runs waiting to be verified already"
                : null;
            if (why is not null) return false;
            _count++;
            _waiting[uid] = _waiting.GetValueOrDefault(uid) + 1;
            return true;
        }
    }

    public void Release(string uid)
    {
        lock (_waiting)
        {
            _count--;
            if (_waiting.TryGetValue(uid, out int n)) { if (n <= 1) _waiting.Remove(uid); else _waiting[uid] = n - 1; }
        }
    }

    /// <summary>Queues a reserved run (never waits: the place was taken by <see cref="TryReserve"/>).</summary>
    public void Enqueue(string id, string uid, string replay)
    {
        _pending[id] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_channel.Writer.TryWrite((id, uid, replay))) throw new InvalidOperationException("A reserved place in the run queue was missing.");
    }

    /// <summary>Completes once the run's verdict is stored (at once for a run no longer waiting).</summary>
    public Task VerifiedAsync(string id) => _pending.TryGetValue(id, out var done) ? done.Task : Task.CompletedTask;

    internal void Verified(string id)
    {
        if (_pending.TryRemove(id, out var done)) done.TrySetResult();
    }
}

/// <summary>
/// Plays each queued run again and stores the verdict it reaches: <see cref="Workers"/> verifiers side by
/// side ("Cloud:Runs:Workers", by default half the machine's cores, at most 8), each with the game loaded
/// in a load context of its own and a thread of its own, off the request threads.
/// </summary>
public sealed class RunVerifierWorker(RunQueue queue, RunTable table, TimeProvider time, IConfiguration config, ILogger<RunVerifierWorker> log) : BackgroundService
{
    public int Workers { get; } = Math.Clamp(config.GetValue("Cloud:Runs:Workers", Math.Min(8, Environment.ProcessorCount / 2)), 1, 64);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll(Enumerable.Range(0, Workers).Select(_ =>
            Task.Factory.StartNew(() => VerifyAsync(stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap()));

    private async Task VerifyAsync(CancellationToken stoppingToken)
    {
        IsolatedVerifier? verifier = null;
        await foreach (var (id, uid, replay) in queue.Reader.ReadAllAsync(stoppingToken))
        {
            try
            {
                var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
                verifier ??= new IsolatedVerifier();
                // Played on this worker's own thread: a battle takes a while, and holds no request up meanwhile.
                var verdict = await Task.Factory.StartNew(() => verifier.Verify(replay, today), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                await table.SetVerdictAsync(id, verdict.Accepted ? RunTable.Accepted : RunTable.Refused, verdict.Reason, verdict.Mode, verdict.Date ?? "",
                    verdict.Seconds, verdict.Waves, stoppingToken);
                if (!verdict.Accepted) log.LogInformation("Run {Id} refused: {Reason}", id, verdict.Reason);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "Run {Id} could not be verified", id);
                await table.SetVerdictAsync(id, RunTable.Refused, "the service could not play the replay", "", "", 0, 0, CancellationToken.None);
            }
            finally
            {
                queue.Release(uid);
                queue.Verified(id);
            }
        }
    }
}
