/*
 * Checks the service's settings and gathers what is wrong into one result, so that an operator
 * sees the bad settings together rather than one per start. Numbers go through a local lower-bound
 * check, while addresses, keys and the connection string are tried with the parsers that
 * understand them. It changes no setting and opens no connection.
 */
using Microsoft.Extensions.Options;

namespace Lanekeep.Cloud;

/// <summary>Every setting checked once at start, each failure naming its setting.</summary>
public sealed class CloudOptionsValidation : IValidateOptions<CloudOptions>
{
    /// <summary>
    /// The options name is not looked at, so named options would get the same checks.
    /// </summary>
    public ValidateOptionsResult Validate(string? name, CloudOptions o)
    {
        var failures = new List<string>();
        void AtLeast(string setting, int value, int least)
        {
            if (value < least) failures.Add($"Cloud:{setting} is {value}; it must be at least {least}.");
        }

        var r = o.RateLimits;
        AtLeast("RateLimits:SignUpsPerMinute", r.SignUpsPerMinute, 1);
        AtLeast("RateLimits:SignUpBurst", r.SignUpBurst, 1);
        AtLeast("RateLimits:WritesPerSecond", r.WritesPerSecond, 1);
        AtLeast("RateLimits:WriteBurst", r.WriteBurst, 1);
        AtLeast("RateLimits:ReadsPerSecond", r.ReadsPerSecond, 1);
        AtLeast("RateLimits:ReadBurst", r.ReadBurst, 1);
        AtLeast("RateLimits:EventsPerSecondPerUser", r.EventsPerSecondPerUser, 1);
        AtLeast("RateLimits:EventsPerSecondPerAddress", r.EventsPerSecondPerAddress, 1);
        // A full batch must fit in a burst, or it could never be taken.
        AtLeast("RateLimits:EventBurstPerUser", r.EventBurstPerUser, Common.EventTable.MaxBatch);
        AtLeast("RateLimits:EventBurstPerAddress", r.EventBurstPerAddress, Common.EventTable.MaxBatch);
        var c = o.Connections;
        // Zero is allowed here because it asks for a limit worked out from the process's file
        // limit.
        AtLeast("Connections:MaxConnections", c.MaxConnections, 0);
        AtLeast("Connections:MaxPerAddress", c.MaxPerAddress, 1);
        AtLeast("Connections:WatchesPerUser", c.WatchesPerUser, 1);
        AtLeast("Connections:WatchesPerAddress", c.WatchesPerAddress, 1);
        AtLeast("Connections:HeadersTimeoutSeconds", c.HeadersTimeoutSeconds, 1);
        AtLeast("Connections:IdleTimeoutSeconds", c.IdleTimeoutSeconds, 1);
        AtLeast("TokenHours", o.TokenHours, 1);
        AtLeast("AnalyticsRetentionDays", o.AnalyticsRetentionDays, 1);
        AtLeast("RenewalDays", o.RenewalDays, 0);
        AtLeast("RevocationRefreshSeconds", o.RevocationRefreshSeconds, 1);
        AtLeast("KeepAliveSeconds", o.KeepAliveSeconds, 1);
        AtLeast("ChangeSweepMilliseconds", o.ChangeSweepMilliseconds, 10);
        foreach (var proxy in o.TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) failures.Add($"Cloud:TrustedProxies holds \"{proxy}\", which is not an IP address.");
        // Each key is paired with its setting's name, the current key first, so that a failure can
        // say where the key came from.
        foreach (var (text, setting) in o.PreviousSigningKeys.Select(k => (k, "Cloud:PreviousSigningKeys")).Prepend((o.SigningKey ?? "", "Cloud:SigningKey")))
        {
            // A blank key is passed over, since leaving the signing key out is a valid choice.
            if (string.IsNullOrWhiteSpace(text)) continue;
            // Decoded only to see whether it throws; the result is dropped and the exception's
            // message becomes the failure.
            try { SigningKey.Decode(text, setting); }
            catch (InvalidOperationException e) { failures.Add(e.Message); }
        }
        if (!string.IsNullOrWhiteSpace(o.Database))
        {
            // Parses the text without connecting, so a well-formed string for an unreachable
            // server passes. The failure leaves out the string, which may hold a password.
            try { _ = new Npgsql.NpgsqlConnectionStringBuilder(o.Database); }
            catch (ArgumentException) { failures.Add("Cloud:Database is not a PostgreSQL connection string."); }
        }
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
