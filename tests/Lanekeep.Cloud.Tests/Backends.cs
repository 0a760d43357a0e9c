/*
 * Gives the cloud tests their databases and in-process servers. A backend owns a temp folder, a
 * signing key and the servers it makes, and its subclasses decide which database those servers and
 * the tests' direct connections reach. Each server hands its backend's values to the service as
 * settings when its host is built. Tests check Unavailable before using a backend, and disposing
 * the backend ends its servers before their storage is removed.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Lanekeep.Cloud.Common;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// Where a test's service keeps its data: a SQLite file in a temp folder, or a schema of its own in
/// the PostgreSQL named by LANEKEEP_TEST_POSTGRES (tools/cloud-postgres.sh starts one). Servers made
/// from one backend share its database and signing key, as instances behind a load balancer do.
/// </summary>
public abstract class Backend : IDisposable
{
    public string DataFolder { get; } = Directory.CreateTempSubdirectory("lanekeep-service-").FullName;
    public string SigningKey { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    /// <summary>
    /// Null on SQLite, where the database is found through DataFolder instead.
    /// </summary>
    public abstract string? ConnectionString { get; }
    public abstract bool SendsNotices { get; }

    /// <summary>Why this backend cannot run here, or none.</summary>
    public abstract string? Unavailable { get; }

    /// <summary>
    /// Servers are kept here so that Dispose can end those a test left running.
    /// </summary>
    private readonly List<CloudServer> _servers = new();

    /// <param name="settings">further "Cloud:…" settings, such as small connection caps</param>
    /// <param name="clock">the service's clock, for token lifetimes; the real one when none</param>
    public CloudServer NewServer(RateLimitOptions? limits = null, string? signingKey = null, IReadOnlyDictionary<string, string>? settings = null, TimeProvider? clock = null)
    {
        // Only sets the server up: its host is built at the first client or Address. A key passed
        // in replaces the shared one for this server alone.
        var server = new CloudServer(this, limits, signingKey ?? SigningKey, settings) { Clock = clock };
        _servers.Add(server);
        return server;
    }

    public abstract Task<DbConnection> OpenAsync();

    /// <summary>
    /// Reads the table over a direct connection, not through the service, so it shows what was
    /// really stored.
    /// </summary>
    public async Task<List<string>> EventNamesAsync(string uid)
    {
        await using var c = await OpenAsync();
        return await EventTable.NamesAsync(c, uid);
    }

    public virtual void Dispose()
    {
        // Servers stop first, as they may still hold files in the folder. A folder that fails to
        // delete with an IOException is left behind rather than failing the tests.
        foreach (var s in _servers) s.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class SqliteBackend : Backend
{
    public override string? ConnectionString => null;
    public override bool SendsNotices => false;
    public override string? Unavailable => null;

    public override async Task<DbConnection> OpenAsync()
    {
        // Must name the same file the service uses, in the backend's own DataFolder. A server
        // given another "Cloud:DataFolder" is not seen from here.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataFolder, CloudStore.SqliteFileName) }.ToString());
        await c.OpenAsync();
        return c;
    }
}

public sealed class PostgresBackend : Backend
{
    public const string Variable = "LANEKEEP_TEST_POSTGRES";

    /// <summary>
    /// Static and lazy, so the database is probed once per test process and every instance shares
    /// the answer. Null means it could be reached.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(() =>
    {
        var cs = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(cs)) return $"no PostgreSQL is configured: set {Variable} to a connection string (tools/cloud-postgres.sh start makes one)";
        try
        {
            // Five seconds bounds the wait on a dead host. A malformed connection string throws
            // ArgumentException here and becomes a skip reason as well.
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(cs) { Timeout = 5 }.ToString());
            c.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or TimeoutException or System.Net.Sockets.SocketException)
        {
            return $"the PostgreSQL named by {Variable} does not answer: {e.Message}";
        }
    });

    /// <summary>
    /// Six random bytes give twelve hex digits, such as t_0a1b2c3d4e5f. Lower case matters because
    /// PostgreSQL folds the unquoted name in CREATE SCHEMA to lower case, and the search path must
    /// match it.
    /// </summary>
    private readonly string _schema = "t_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
    /// <summary>
    /// Stays null until the schema exists, which is how Dispose knows whether there is one to drop.
    /// </summary>
    private string? _connectionString;

    public override string? Unavailable => Reason.Value;
    public override bool SendsNotices => true;

    public override string? ConnectionString
    {
        get
        {
            // The first read creates the schema and later reads return the stored string. Without
            // a reachable database the result is null.
            if (_connectionString is not null || Unavailable is not null) return _connectionString;
            var root = Environment.GetEnvironmentVariable(Variable)!;
            using (var c = new NpgsqlConnection(root))
            {
                c.Open();
                using var cmd = new NpgsqlCommand($"CREATE SCHEMA {_schema}", c);
                cmd.ExecuteNonQuery();
            }
            // Assigned only after CREATE SCHEMA succeeded. The search path sends unqualified table
            // names, from tests and service alike, into this schema.
            _connectionString = new NpgsqlConnectionStringBuilder(root) { SearchPath = _schema }.ToString();
            return _connectionString;
        }
    }

    public override async Task<DbConnection> OpenAsync()
    {
        var c = new NpgsqlConnection(ConnectionString);
        await c.OpenAsync();
        return c;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_connectionString is null) return;
        // Pooled connections outlive the servers that used them, so they are closed before the
        // drop. This clears the pools of the whole process, not just this backend's.
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(Variable));
        c.Open();
        // CASCADE takes the tables along with the schema.
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>One instance of the service, in-process.</summary>
public sealed class CloudServer : WebApplicationFactory<Program>
{
    private readonly Backend _backend;
    private readonly RateLimitOptions _limits;
    private readonly string _signingKey;
    private readonly IReadOnlyDictionary<string, string>? _settings;

    public CloudServer(Backend backend, RateLimitOptions? limits, string signingKey, IReadOnlyDictionary<string, string>? settings)
    {
        _backend = backend;
        _signingKey = signingKey;
        _settings = settings;
        _limits = limits ?? Generous;
    }

    /// <summary>
    /// Set by NewServer's initializer, before the host is built. Null leaves the service's clock as
    /// it is.
    /// </summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>What the server logged at warning level and above.</summary>
    public LogLines Log { get; } = new();

    /// <summary>Limits no test's own requests reach.</summary>
    public static RateLimitOptions Generous => new()
    {
        SignUpBurst = 100_000, SignUpsPerMinute = 100_000, WriteBurst = 100_000, WritesPerSecond = 100_000, ReadBurst = 100_000, ReadsPerSecond = 100_000,
        EventBurstPerUser = 100_000, EventsPerSecondPerUser = 100_000, EventBurstPerAddress = 100_000, EventsPerSecondPerAddress = 100_000,
    };

    /// <summary>The address of the real server after <see cref="WebApplicationFactory{T}.UseKestrel()"/>.</summary>
    public Uri Address
    {
        get
        {
            // The server must have started first, because the addresses are known only once it is
            // bound.
            StartServer();
            var addresses = Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
                .Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses;
            return new Uri(addresses.First());
        }
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("Cloud:Database", _backend.ConnectionString ?? "");
        builder.UseSetting("Cloud:DataFolder", _backend.DataFolder);
        builder.UseSetting("Cloud:SigningKey", _signingKey);
        builder.UseSetting("Cloud:RateLimits:SignUpBurst", _limits.SignUpBurst.ToString());
        builder.UseSetting("Cloud:RateLimits:SignUpsPerMinute", _limits.SignUpsPerMinute.ToString());
        builder.UseSetting("Cloud:RateLimits:WriteBurst", _limits.WriteBurst.ToString());
        builder.UseSetting("Cloud:RateLimits:WritesPerSecond", _limits.WritesPerSecond.ToString());
        builder.UseSetting("Cloud:RateLimits:ReadBurst", _limits.ReadBurst.ToString());
        builder.UseSetting("Cloud:RateLimits:ReadsPerSecond", _limits.ReadsPerSecond.ToString());
        builder.UseSetting("Cloud:RateLimits:EventBurstPerUser", _limits.EventBurstPerUser.ToString());
        builder.UseSetting("Cloud:RateLimits:EventsPerSecondPerUser", _limits.EventsPerSecondPerUser.ToString());
        builder.UseSetting("Cloud:RateLimits:EventBurstPerAddress", _limits.EventBurstPerAddress.ToString());
        builder.UseSetting("Cloud:RateLimits:EventsPerSecondPerAddress", _limits.EventsPerSecondPerAddress.ToString());
        // Applied after the values above, so a test can override them, as with "Cloud:DataFolder".
        // The default log level comes later and cannot be changed this way.
        foreach (var (key, value) in _settings ?? new Dictionary<string, string>()) builder.UseSetting(key, value);
        builder.UseSetting("Logging:LogLevel:Default", "Warning");
        builder.ConfigureLogging(logging => logging.AddProvider(Log));
        // Registered under the static type TimeProvider, so the service finds a ManualClock by
        // asking for TimeProvider.
        if (Clock is { } clock) builder.ConfigureServices(services => services.AddSingleton(clock));
    }
}

/// <summary>A log kept in memory, one line per entry.</summary>
public sealed class LogLines : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public string[] Lines
    {
        // Returns a copy taken under the lock, so a test can go through it while server threads
        // keep adding lines.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    /// <summary>
    /// Keeps the lines, so they can still be read after the server is gone.
    /// </summary>
    public void Dispose() { }

    private sealed class Sink(LogLines owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here, since a caller may log without asking IsEnabled first.
            if (!IsEnabled(logLevel)) return;
            // An exception's full text joins the same entry after a line break, so one entry may
            // span several lines.
            lock (owner._lines) owner._lines.Add(formatter(state, exception) + (exception is null ? "" : "\n" + exception));
        }
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// A fixed start at noon UTC keeps results independent of the day the tests run. Only GetUtcNow
    /// is overridden: timers and timestamps from this provider still follow real time.
    /// </summary>
    private DateTimeOffset _now = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>
    /// Advancing by one hour makes the next reading 13:00, and a negative span moves the clock
    /// back.
    /// </summary>
    public void Advance(TimeSpan by) => _now += by;
}
