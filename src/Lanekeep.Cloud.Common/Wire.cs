using System.Text.Json.Serialization;

namespace Lanekeep.Cloud.Common;

/// <summary>The bodies of the service's requests and answers, as both sides write and read them.</summary>
public static class Wire
{
    public const string SignInPath = "/v1/auth/anonymous";

    /// <summary>A sign-in token (in the Authorization header, even expired) exchanged for a fresh one: the same answer as a sign-in.</summary>
    public const string RenewPath = "/v1/auth/renew";
    public const string DatabasePrefix = "/v1/db/";
    public const string AnalyticsPath = "/v1/analytics";
    public const string HealthPath = "/health";

    /// <summary>The largest request body the service takes.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>The URL path of a node, each key escaped.</summary>
    public static string NodeUrl(string path) => DatabasePrefix + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}

public sealed record SignInAnswer([property: JsonPropertyName("uid")] string Uid, [property: JsonPropertyName("token")] string Token);

public sealed record AnalyticsBatch([property: JsonPropertyName("events")] IReadOnlyList<AnalyticsBatchEvent> Events);

public sealed record AnalyticsBatchEvent(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("id"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Id = null);
