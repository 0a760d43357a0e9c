/*
 * Turns the store's ping, which opens a connection and runs a trivial query, into a health result,
 * so database failures the ping catches read as unhealthy.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Lanekeep.Cloud;

/// <summary>Healthy while the database answers a trivial query.</summary>
public sealed class DatabaseHealthCheck(CloudStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default) =>
        await store.PingAsync(ct) ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the database does not answer");
}
