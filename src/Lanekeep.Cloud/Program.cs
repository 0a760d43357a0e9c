using System.Net;
using System.Threading.RateLimiting;
using Lanekeep.Cloud;
using Microsoft.AspNetCore.HttpOverrides;

var builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
{
    ["--db"] = "Cloud:Database",
    ["--data"] = "Cloud:DataFolder",
});
builder.Services.AddSingleton(sp => sp.GetRequiredService<IConfiguration>().GetSection("Cloud").Get<CloudOptions>() ?? new CloudOptions());
builder.Services.AddSingleton<ChangeFeed>();
builder.Services.AddSingleton<CloudStore>();
builder.Services.AddSingleton(sp => new Tokens(SigningKey.Load(sp.GetRequiredService<CloudOptions>(), sp.GetRequiredService<ILoggerFactory>().CreateLogger("Lanekeep.Cloud.SigningKey"))));
builder.Services.AddHostedService<PostgresListener>();
Lanekeep.Cloud.Runs.RunRoutes.AddRuns(builder.Services);
builder.Services.AddRateLimiter(limits =>
{
    limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    limits.OnRejected = (context, _) =>
    {
        int seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? (int)Math.Ceiling(wait.TotalSeconds) : 1;
        context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return ValueTask.CompletedTask;
    };
    limits.AddPolicy(Api.SignUps, http => RateLimitPartition.GetTokenBucketLimiter(ClientAddress(http), _ =>
    {
        var r = Limits(http);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, r.SignUpBurst), TokensPerPeriod = Math.Max(1, r.SignUpsPerMinute), ReplenishmentPeriod = TimeSpan.FromMinutes(1), QueueLimit = 0,
        };
    }));
    limits.AddPolicy(Api.Writes, http => RateLimitPartition.GetTokenBucketLimiter(ClientAddress(http), _ =>
    {
        var r = Limits(http);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, r.WriteBurst), TokensPerPeriod = Math.Max(1, r.WritesPerSecond), ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0,
        };
    }));
});

var app = builder.Build();
var options = app.Services.GetRequiredService<CloudOptions>();
var store = app.Services.GetRequiredService<CloudStore>();
await store.InitializeAsync();
app.Services.GetRequiredService<Tokens>();
app.Logger.LogInformation("Lanekeep cloud keeps its data in {Store}.", store.Describe);

if (options.TrustedProxies.Count > 0)
{
    var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
    forwarded.KnownProxies.Clear();
    forwarded.KnownIPNetworks.Clear();
    foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
    app.UseForwardedHeaders(forwarded);
}
app.UseRateLimiter();
Api.Map(app);
Lanekeep.Cloud.Runs.RunRoutes.MapRuns(app);
app.Run();

static RateLimitOptions Limits(HttpContext http) => http.RequestServices.GetRequiredService<CloudOptions>().RateLimits;

static string ClientAddress(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

/// <summary>The service's entry point, visible to in-process tests.</summary>
public partial class Program;
