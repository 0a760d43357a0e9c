using System.Text.Json.Serialization;

namespace Lanekeep.Cloud.Common;

/// <summary>The wire bodies' JSON, written and read by code made at build time (no run-time generated accessors).</summary>
[JsonSerializable(typeof(SignInAnswer))]
[JsonSerializable(typeof(AnalyticsBatch))]
public sealed partial class WireJson : JsonSerializerContext;
