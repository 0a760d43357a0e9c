namespace Lanekeep.Cloud;

/// <summary>
/// The service's settings, from the "Cloud" section of the configuration: appsettings.json, the
/// environment (Cloud__Database, Cloud__SigningKey, …) or the command line (--db, --data).
/// </summary>
public sealed class CloudOptions
{
    /// <summary>A PostgreSQL connection string; none keeps the data in a SQLite file in <see cref="DataFolder"/>.</summary>
    public string? Database { get; set; }

    /// <summary>Where the SQLite file and a generated signing key live; by default the service's folder in the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The token signing key, base64, at least 32 bytes. Every instance behind one load balancer needs the same one.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Proxy addresses whose X-Forwarded-For header names the client (for rate limits behind a load balancer).</summary>
    public List<string> TrustedProxies { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>How often an idle watch stream sends a comment line, so that proxies keep it open.</summary>
    public int KeepAliveSeconds { get; set; } = 15;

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

/// <summary>Per client address: sign-ups per minute, and writes (node writes and analytics batches) per second.</summary>
public sealed class RateLimitOptions
{
    public int SignUpsPerMinute { get; set; } = 30;
    public int SignUpBurst { get; set; } = 30;
    public int WritesPerSecond { get; set; } = 20;
    public int WriteBurst { get; set; } = 60;
}
