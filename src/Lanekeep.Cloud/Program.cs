/*
 * Builds and runs the web service in three stages. Registration puts the options, the store, the
 * background services, Kestrel's limits and the rate policies into the container. Start-up then
 * validates the settings, connects the store's commit event to the notifier or the local feed, and
 * prepares the schema and the event log before a request can arrive. Last come the middleware and
 * routes, unless the "revoke" command ends the process first. The exit code is 2 for bad settings
 * and 0 after a revoke or a normal stop.
 */
using System.Net;
using System.Threading.RateLimiting;
using Lanekeep.Cloud;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;

// appsettings.json lives beside the program, wherever it is started from.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
// Added after the builder's default sources, so --db and --data win over the same keys in
// appsettings.json or the environment.
builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
{
    ["--db"] = "Cloud:Database",
    ["--data"] = "Cloud:DataFolder",
});
builder.Services.AddOptions<CloudOptions>().BindConfiguration(CloudOptions.Section).ValidateOnStart();
builder.Services.AddSingleton<IValidateOptions<CloudOptions>, CloudOptionsValidation>();
// Lets classes take CloudOptions directly; reading Value runs the validator, so the first resolve
// throws if a setting is bad.
builder.Services.AddSingleton(sp => sp.GetRequiredService<IOptions<CloudOptions>>().Value);
builder.Services.AddSingleton<DatabaseState>();
builder.Services.AddSingleton<ChangeFeed>();
builder.Services.AddSingleton<CloudStore>();
builder.Services.AddSingleton<WatchGate>();
builder.Services.AddSingleton<EventLimits>();
builder.Services.AddSingleton<ConnectionGate>();
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddSingleton(sp =>
{
    var options = sp.GetRequiredService<CloudOptions>();
    var key = SigningKey.Load(options, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Lanekeep.Cloud.SigningKey"));
    return new Tokens(key, SigningKey.Previous(options), sp.GetRequiredService<TimeProvider>(), TimeSpan.FromHours(options.TokenHours), TimeSpan.FromDays(options.RenewalDays));
});
builder.Services.AddSingleton<Revocations>();
builder.Services.AddSingleton<AnalyticsLog>();
// The hosted service is resolved from the singleton above, so the instance that runs in the
// background is the one other classes are given; the registrations below do the same.
builder.Services.AddHostedService(sp => sp.GetRequiredService<AnalyticsLog>());
builder.Services.AddHostedService(sp => sp.GetRequiredService<Revocations>());
builder.Services.AddSingleton<ChangeNotifier>();
builder.Services.AddHostedService(sp => sp.GetRequiredService<ChangeNotifier>());
builder.Services.AddSingleton<PostgresListener>();
builder.Services.AddHostedService(sp => sp.GetRequiredService<PostgresListener>());
builder.Services.AddAuthentication(TokenAuthentication.SchemeName).AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, TokenAuthentication>(TokenAuthentication.SchemeName, null);
builder.Services.AddAuthorization();
builder.Services.AddProblemDetails();
builder.Services.AddExceptionHandler<Problems>();
builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");
builder.Services.AddOptions<KestrelServerOptions>().Configure<CloudOptions, ConnectionGate>((kestrel, options, gate) =>
{
    var c = options.Connections;
    kestrel.AddServerHeader = false;
    kestrel.Limits.MaxConcurrentConnections = c.ResolvedMaxConnections();
    kestrel.Limits.MaxConcurrentUpgradedConnections = c.ResolvedMaxConnections();
    kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(c.HeadersTimeoutSeconds);
    kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(c.IdleTimeoutSeconds);
    kestrel.Limits.MaxRequestBodySize = Lanekeep.Cloud.Common.Wire.MaxBodyBytes + 1;
    kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    // The gate wraps the whole connection, beneath HTTP: its call returns only when the connection
    // ends, which is when the address gets its slot back.
    kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection => gate.HandleAsync(connection, next)));
});
Lanekeep.Cloud.Runs.RunRoutes.AddRuns(builder.Services);
Lanekeep.Cloud.Transfer.TransferRoutes.AddTransfer(builder.Services);
builder.Services.AddRateLimiter(limits =>
{
    limits.OnRejected = async (context, ct) =>
    {
        // Without a wait from the limiter, one second is used; SetRetryAfter rounds up to whole
        // seconds, so 1.2 becomes 2.
        var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var w) ? w : TimeSpan.FromSeconds(1);
        context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        Problems.SetRetryAfter(context.HttpContext, wait);
        await Problems.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests from this address; try again later");
    };
    // Sign-ups refill by the minute, writes and reads by the second, so the period must match the
    // unit of the setting picked.
    limits.AddPolicy(Api.SignUps, http => PerAddress(http, r => (r.SignUpBurst, r.SignUpsPerMinute), TimeSpan.FromMinutes(1)));
    limits.AddPolicy(Api.Writes, http => PerAddress(http, r => (r.WriteBurst, r.WritesPerSecond), TimeSpan.FromSeconds(1)));
    limits.AddPolicy(Api.Reads, http => PerAddress(http, r => (r.ReadBurst, r.ReadsPerSecond), TimeSpan.FromSeconds(1)));
});

WebApplication app;
CloudOptions options;
try
{
    app = builder.Build();
    // Resolved inside the try so that validation fails here, before the store opens;
    // ValidateOnStart alone would act only once the host starts.
    options = app.Services.GetRequiredService<CloudOptions>();
}
catch (OptionsValidationException e)
{
    // A bad setting stops the service before it takes a request, naming each setting at fault.
    foreach (var failure in e.Failures) Console.Error.WriteLine("Lanekeep cloud cannot start: " + failure);
    return 2;
}
var store = app.Services.GetRequiredService<CloudStore>();
var notifier = app.Services.GetRequiredService<ChangeNotifier>();
var feed = app.Services.GetRequiredService<ChangeFeed>();
// PostgreSQL tells every instance, this one included; a SQLite file has only this instance.
store.Committed += store.Dialect.SendsNotices ? notifier.Changed : feed.Changed;
// The tables must exist before the event log's upkeep, the revoke command and the background
// services use the database.
await store.InitializeAsync();
// Today's partition exists before the first event comes.
await app.Services.GetRequiredService<AnalyticsLog>().KeepAsync(CancellationToken.None);
// Resolved only for its effect: the signing key is loaded now, so a failure to load it stops
// start-up instead of the first request that needs a token.
app.Services.GetRequiredService<Tokens>();
app.Logger.LogInformation("Lanekeep cloud keeps its data in {Store}.", store.Describe);

// "revoke <uid>": refuse every sign-in token that user holds now, on every instance, and stop.
if (args is ["revoke", var revoked, ..])
{
    // Returning before Run means no port is opened and no background service starts.
    await app.Services.GetRequiredService<Revocations>().RevokeAsync(revoked, CancellationToken.None);
    return 0;
}

if (options.TrustedProxies.Count > 0)
{
    var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
    // The defaults, which include loopback, are dropped so that X-Forwarded-For counts only when
    // it comes from a configured proxy.
    forwarded.KnownProxies.Clear();
    forwarded.KnownIPNetworks.Clear();
    foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
    app.UseForwardedHeaders(forwarded);
}
// Order matters from here: the exception handler wraps all that follows, routing must pick the
// endpoint before the limiter can find its policy, and the limiter refuses a request before its
// token is checked.
app.UseExceptionHandler();
app.UseStatusCodePages();
app.UseRouting();
app.UseRateLimiter();
app.UseAuthentication();
app.UseAuthorization();
Api.Map(app);
Lanekeep.Cloud.Runs.RunRoutes.MapRuns(app);
Lanekeep.Cloud.Transfer.TransferRoutes.MapTransfer(app);
app.Run();
return 0;

static RateLimitPartition<string> PerAddress(HttpContext http, Func<RateLimitOptions, (int Burst, int PerPeriod)> pick, TimeSpan period)
{
    var (burst, perPeriod) = pick(http.RequestServices.GetRequiredService<CloudOptions>().RateLimits);
    // Buckets start full and nothing queues: with a burst of 10 and 2 per period, ten requests
    // pass at once, the eleventh is refused, and each period then allows two more.
    return RateLimitPartition.GetTokenBucketLimiter(Api.ClientAddress(http), _ => new TokenBucketRateLimiterOptions
    {
        TokenLimit = burst, TokensPerPeriod = perPeriod, ReplenishmentPeriod = period, QueueLimit = 0,
    });
}

/// <summary>The service's entry point, visible to in-process tests.</summary>
public partial class Program;
