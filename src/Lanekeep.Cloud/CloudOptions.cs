namespace Lanekeep.Cloud;

/// <summary>
/// The service's settings, from the "Cloud" section of the configuration: appsettings.json beside
/// the program, the environment (Cloud__Database, Cloud__SigningKey, …) or the command line (--data).
/// Checked once at start (<see cref="CloudOptionsValidation"/>): a bad setting stops the service there.
/// </summary>
public sealed class CloudOptions
{
    public const string Section = "Cloud";

    /// <summary>A PostgreSQL connection string; none keeps the data in a SQLite file in <see cref="DataFolder"/>.</summary>
    public string? Database { get; set; }

    /// <summary>Where the SQLite file and a generated signing key live; by default the service's folder in the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The token signing key, base64, at least 32 bytes. Every instance behind one load balancer needs the same one.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Keys that signed before <see cref="SigningKey"/> took over (base64): their tokens still verify and are renewed under the new key.</summary>
    public List<string> PreviousSigningKeys { get; set; } = new();

    /// <summary>How long a sign-in token is good for; the game renews it silently.</summary>
    public int TokenHours { get; set; } = 24;

    /// <summary>How long after expiry a token can still be renewed.</summary>
    public int RenewalDays { get; set; } = 90;

    /// <summary>How often an instance reloads the list of revoked sign-ins.</summary>
    public int RevocationRefreshSeconds { get; set; } = 5;

    /// <summary>Proxy addresses whose X-Forwarded-For header names the client (for rate limits behind a load balancer).</summary>
    public List<string> TrustedProxies { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    public ConnectionLimitOptions Connections { get; set; } = new();

    /// <summary>Days of analytics kept; older days are dropped.</summary>
    public int AnalyticsRetentionDays { get; set; } = 90;

    /// <summary>How often an idle watch stream sends a keep-alive event, so that proxies keep it open.</summary>
    public int KeepAliveSeconds { get; set; } = 15;

    /// <summary>How often an instance on PostgreSQL compares the versions of the subtrees it watches, to catch notices that never came.</summary>
    public int ChangeSweepMilliseconds { get; set; } = 1000;

    public string ResolvedDataFolder()
    {
        if (!string.IsNullOrEmpty(DataFolder)) return Path.GetFullPath(DataFolder);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(root, "Lanekeep.Cloud");
    }
}

/// <summary>
/// Per client address: sign-ups per minute, node writes and reads per second; analytics events
/// per second per user and per address (a batch costs one per event it holds).
/// </summary>
public sealed class RateLimitOptions
{
    public int SignUpsPerMinute { get; set; } = 30;
    public int SignUpBurst { get; set; } = 30;
    public int WritesPerSecond { get; set; } = 20;
    public int WriteBurst { get; set; } = 60;
    public int ReadsPerSecond { get; set; } = 50;
    public int ReadBurst { get; set; } = 150;
    public int EventsPerSecondPerUser { get; set; } = 5;
    public int EventBurstPerUser { get; set; } = 1000;
    public int EventsPerSecondPerAddress { get; set; } = 100;
    public int EventBurstPerAddress { get; set; } = 5000;
}

/// <summary>How many connections and watch streams the service holds open, and how long it waits for a slow client.</summary>
public sealed class ConnectionLimitOptions
{
    /// <summary>Open connections in all; 0 takes three quarters of the process's file limit, so that a flood cannot exhaust it.</summary>
    public int MaxConnections { get; set; }

    /// <summary><see cref="MaxConnections"/>, or what the file limit leaves room for.</summary>
    public int ResolvedMaxConnections() => MaxConnections > 0 ? MaxConnections : Math.Max(64, FileLimit() / 4 * 3);

    private static int FileLimit()
    {
        // Linux tells its limits in /proc; elsewhere assume a common one.
        const int assumed = 10_000;
        try
        {
            var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            var soft = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(3);
            return int.TryParse(soft, out int n) ? n : assumed;
        }
        catch (IOException) { return assumed; }
        catch (UnauthorizedAccessException) { return assumed; }
    }

    /// <summary>Open connections from one client address (a trusted proxy is not counted).</summary>
    public int MaxPerAddress { get; set; } = 200;

    public int WatchesPerUser { get; set; } = 8;
    public int WatchesPerAddress { get; set; } = 100;

    /// <summary>Time a client has to send its request's headers.</summary>
    public int HeadersTimeoutSeconds { get; set; } = 10;

    /// <summary>Time an idle kept-alive connection stays open.</summary>
    public int IdleTimeoutSeconds { get; set; } = 60;
}
