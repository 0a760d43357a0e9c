using System.Data.Common;
using System.Globalization;
using System.Net.Sockets;
using Microsoft.AspNetCore.Diagnostics;

namespace Lanekeep.Cloud;

/// <summary>
/// Every answer that is not a success carries a ProblemDetails body; no stack trace ever leaves
/// the service. A database that does not answer is 503 with Retry-After, logged once per outage.
/// </summary>
public sealed class Problems : IExceptionHandler
{
    public const int RetryAfterSeconds = 2;

    private readonly DatabaseState _database;
    private readonly ILogger<Problems> _log;

    public Problems(DatabaseState database, ILogger<Problems> log)
    {
        _database = database;
        _log = log;
    }

    public static Task WriteAsync(HttpContext http, int status, string detail) =>
        http.RequestServices.GetRequiredService<IProblemDetailsService>().WriteAsync(new ProblemDetailsContext
        {
            HttpContext = http,
            ProblemDetails = { Status = status, Detail = detail },
        }).AsTask();

    public static IResult Result(int status, string detail) => TypedResults.Problem(detail: detail, statusCode: status);

    public static IResult TooMany(HttpContext http, TimeSpan wait, string detail)
    {
        SetRetryAfter(http, wait);
        return Result(StatusCodes.Status429TooManyRequests, detail);
    }

    public static void SetRetryAfter(HttpContext http, TimeSpan wait) =>
        http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception e, CancellationToken ct)
    {
        if (http.Response.HasStarted) return false;
        if (e is BadHttpRequestException bad)
        {
            http.Response.StatusCode = bad.StatusCode;
            await WriteAsync(http, bad.StatusCode, bad.Message);
            return true;
        }
        if (e is OperationCanceledException && http.RequestAborted.IsCancellationRequested) return true;
        if (IsDatabaseDown(e))
        {
            _database.Failed(e, _log);
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            SetRetryAfter(http, TimeSpan.FromSeconds(RetryAfterSeconds));
            await WriteAsync(http, StatusCodes.Status503ServiceUnavailable, "the database does not answer; try again shortly");
            return true;
        }
        _log.LogError(e, "A request to {Path} failed.", http.Request.Path);
        http.Response.StatusCode = StatusCodes.Status500InternalServerError;
        await WriteAsync(http, StatusCodes.Status500InternalServerError, "the service failed to answer this request");
        return true;
    }

    public static bool IsDatabaseDown(Exception e) => e switch
    {
        Npgsql.PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState == "53300",
        Npgsql.NpgsqlException => true, // connection lost, refused or timed out
        // The file cannot be opened, is busy past its wait, or the disk fails.
        Microsoft.Data.Sqlite.SqliteException lite => lite.SqliteErrorCode is 5 or 6 or 10 or 13 or 14,
        DbException => false,
        SocketException or TimeoutException => true,
        _ => e.InnerException is { } inner && IsDatabaseDown(inner),
    };
}

/// <summary>Whether the database answered last time: an outage is logged when it starts and when it ends, not per request.</summary>
public sealed class DatabaseState
{
    private int _down;

    public bool IsDown => Volatile.Read(ref _down) == 1;

    public void Failed(Exception e, ILogger log)
    {
        if (Interlocked.Exchange(ref _down, 1) == 0) log.LogError("The database does not answer ({Message}); requests get 503 until it is back.", e.Message);
    }

    public void Answered(ILogger log)
    {
        if (IsDown && Interlocked.Exchange(ref _down, 0) == 1) log.LogWarning("The database answers again.");
    }
}
