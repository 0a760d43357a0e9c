using System.Text.Json;
using Lanekeep.Cloud.Common;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Lanekeep.Cloud.Transfer;

/// <summary>
/// POST /v1/transfer/codes (authorised): a one-time code for the caller's profile, 201
/// {"code","expiresInSeconds"}; 429 with Retry-After past five an hour. POST /v1/transfer/redeem with
/// {"code"}: the profile's sign-in, {"uid","token"}; 404 for a code that was never given, 410 for one
/// used or expired, 400 for a body that is no code, 429 with Retry-After past ten tries an address in
/// ten minutes. Every refusal is a problem answer.
/// </summary>
public static class TransferRoutes
{
    public static void AddTransfer(this IServiceCollection services)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<TransferCodes>();
        services.AddSingleton<RedeemAttempts>();
    }

    public static void MapTransfer(this WebApplication app)
    {
        app.MapPost(TransferWire.CodesPath, IssueAsync).RequireAuthorization().RequireRateLimiting(Api.Writes);
        app.MapPost(TransferWire.RedeemPath, RedeemAsync).RequireRateLimiting(Api.Writes);
    }

    private static async Task<IResult> IssueAsync(HttpContext http, System.Security.Claims.ClaimsPrincipal user, TransferCodes codes)
    {
        var (issued, wait) = await codes.IssueAsync(TokenAuthentication.Uid(user), http.RequestAborted);
        if (issued is null) return Problems.TooMany(http, wait, $"at most {TransferCodes.CodesPerHour} codes an hour; the newest one still works until it expires");
        return TypedResults.Json(new TransferCodeAnswer(TransferWire.Shown(issued.Code), (int)TransferCodes.Lifetime.TotalSeconds), TransferJson.Default.TransferCodeAnswer, statusCode: 201);
    }

    private static async Task<IResult> RedeemAsync(HttpContext http, TransferCodes codes, RedeemAttempts attempts, Tokens tokens, Revocations revocations)
    {
        if (!attempts.TryTake(Api.ClientAddress(http), out var wait))
            return Problems.TooMany(http, wait, "too many codes tried from this address; try again later");
        TransferRedeemRequest? body;
        try { body = await JsonSerializer.DeserializeAsync(http.Request.Body, TransferJson.Default.TransferRedeemRequest, http.RequestAborted); }
        catch (JsonException) { body = null; }
        if (TransferWire.Normalize(body?.Code) is not { } code)
            return Problems.Result(400, $$"""the body is {"code":"…"} with a code of {{TransferWire.Length}} letters and digits""");
        var (outcome, uid, created) = await codes.RedeemAsync(code, http.RequestAborted);
        if (outcome == TransferCodes.Outcome.Unknown) return Problems.Result(404, "no such code: check it against the other machine's");
        if (outcome == TransferCodes.Outcome.Spent) return Problems.Result(410, "this code was used already or has expired; ask the other machine for a new one");
        // A profile whose tokens were revoked after the code was given does not come back through it.
        if (await revocations.IsRevokedInDatabaseAsync(uid!, DateTimeOffset.FromUnixTimeSeconds(created), http.RequestAborted))
            return Problems.Result(410, "this profile's sign-in was revoked; the code no longer works");
        return TypedResults.Json(new SignInAnswer(uid!, tokens.Mint(uid!)), TransferJson.Default.SignInAnswer);
    }
}
