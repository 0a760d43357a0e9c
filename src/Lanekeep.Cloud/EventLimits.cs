using System.Threading.RateLimiting;

namespace Lanekeep.Cloud;

/// <summary>
/// Analytics are limited by the events they carry, not by batches: each user and each client
/// address has a bucket of events that refills at a steady rate.
/// </summary>
public sealed class EventLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _users;
    private readonly PartitionedRateLimiter<string> _addresses;

    public EventLimits(CloudOptions options)
    {
        var r = options.RateLimits;
        _users = Buckets(r.EventBurstPerUser, r.EventsPerSecondPerUser);
        _addresses = Buckets(r.EventBurstPerAddress, r.EventsPerSecondPerAddress);
    }

    private static PartitionedRateLimiter<string> Buckets(int burst, int perSecond) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst, TokensPerPeriod = perSecond, ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0, AutoReplenishment = true,
        }));

    /// <summary>Takes <paramref name="events"/> from both buckets; when either is short, how long to wait.</summary>
    public bool TryTake(string uid, string address, int events, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        foreach (var (limiter, key) in new[] { (_users, uid), (_addresses, address) })
        {
            using var lease = limiter.AttemptAcquire(key, events);
            if (lease.IsAcquired) continue;
            retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        _users.Dispose();
        _addresses.Dispose();
    }
}
