using System.Collections.Concurrent;

namespace Lanekeep.Cloud.Transfer;

/// <summary>
/// How often one client address may try a code: <see cref="PerWindow"/> tries in each
/// <see cref="Window"/>, on the service's clock. With 40-bit codes that live ten minutes, this keeps
/// guessing hopeless.
/// </summary>
public sealed class RedeemAttempts(TimeProvider clock)
{
    public const int PerWindow = 10;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, (DateTimeOffset Start, int Count)> _byAddress = new(StringComparer.Ordinal);

    /// <summary>Counts a try from the address; false, with the wait, when it has had its tries for now.</summary>
    public bool TryTake(string address, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow();
        if (_byAddress.Count > 100_000) Forget(now);
        var entry = _byAddress.AddOrUpdate(address, _ => (now, 1), (_, e) => now - e.Start >= Window ? (now, 1) : (e.Start, e.Count + 1));
        retryAfter = entry.Start + Window - now;
        return entry.Count <= PerWindow;
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (address, e) in _byAddress)
            if (now - e.Start >= Window) _byAddress.TryRemove(address, out _);
    }
}
