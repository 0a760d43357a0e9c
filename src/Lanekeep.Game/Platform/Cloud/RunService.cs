using System.Net;
using System.Text.Json.Serialization;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// The service's boards as the game reads them: a finished run's replay sent in, its verdict asked
/// for, a board and an entry's replay fetched. Every call returns at once and may finish on any
/// thread; a call the service turns away is faulted with a <see cref="RunServiceException"/>.
/// </summary>
public interface IRunService
{
    /// <summary>Sends a replay file; the run's id once the service has taken it (or had it already: the same replay counts once).</summary>
    Task<string> SubmitRunAsync(string replayText);

    Task<RunStatus> RunStatusAsync(string id);

    /// <summary>A day's daily board, or the endless board when <paramref name="date"/> is null.</summary>
    Task<ServiceBoard> BoardAsync(string? date);

    /// <summary>The replay file of a run on a board.</summary>
    Task<string> RunReplayAsync(string id);
}

/// <summary>The answer to a submission.</summary>
public sealed record RunTaken(string Id, string? Status, string? Poll);

/// <summary>A submitted run as the service has it: "queued", or its verdict, "accepted" with the service's own time, or "refused" and why.</summary>
public sealed record RunStatus(string Id, string Status, string? Reason, string? Mode, string? Date, double Seconds, int Waves)
{
    public const string Queued = "queued", Accepted = "accepted", Refused = "refused";
}

/// <summary>One player's best run on a service board, timed by the service.</summary>
public sealed record ServiceBoardEntry(int Rank, string Uid, string Run, double Seconds, int Waves);

/// <summary>A board as the service ranks it: the top entries, how many players are on it, and the caller's own entry.</summary>
public sealed record ServiceBoard(string Board, string? Date, int Players, List<ServiceBoardEntry> Entries, ServiceBoardEntry? You);

/// <summary>What the service says when it turns a call away.</summary>
public sealed record ServiceError(string? Error, string? Id);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RunTaken))]
[JsonSerializable(typeof(RunStatus))]
[JsonSerializable(typeof(ServiceBoard))]
[JsonSerializable(typeof(ServiceError))]
public sealed partial class RunWireJson : JsonSerializerContext;

/// <summary>A call on the boards the service answered without success, with its reason.</summary>
public sealed class RunServiceException(HttpStatusCode status, string reason) : Exception(reason)
{
    public HttpStatusCode Status { get; } = status;

    /// <summary>True when sending the same again later may go through: the service was busy, away or failing.</summary>
    public bool Passing => Status is HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout || (int)Status >= 500;
}
