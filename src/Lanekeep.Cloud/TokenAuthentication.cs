/*
 * Turns a request's bearer token into a signed-in user for ASP.NET Core. HandleAuthenticateAsync
 * checks signature, expiry and revocation in turn and issues a principal whose one claim is the
 * uid, which endpoints read back through Uid. When authorization then refuses a request, the
 * framework calls HandleChallengeAsync for a caller not signed in, or HandleForbiddenAsync for one
 * who is.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Lanekeep.Cloud;

/// <summary>The "Bearer" sign-in token of <see cref="Tokens"/>: a valid one names the user; anything else is answered 401.</summary>
public sealed class TokenAuthentication : AuthenticationHandler<AuthenticationSchemeOptions>
{
    public const string SchemeName = "LanekeepToken";
    public const string UidClaim = "uid";

    private readonly Tokens _tokens;
    private readonly Revocations _revocations;

    public TokenAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, Tokens tokens, Revocations revocations)
        : base(options, logger, encoder)
    {
        _tokens = tokens;
        _revocations = revocations;
    }

    /// <summary>The token of a request's Authorization header, or none.</summary>
    public static string? Bearer(HttpRequest request)
    {
        string? header = request.Headers.Authorization;
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : null;
    }

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        // No result rather than a failure: the request stays anonymous, and endpoints that need no
        // user still run.
        if (Bearer(Request) is not { } token) return Task.FromResult(AuthenticateResult.NoResult());
        // This overload also returns true for a genuine token whose time is up, so expiry must be
        // tested separately below.
        if (!_tokens.TryVerify(token, out var uid, out var issued, out bool expired)) return Task.FromResult(AuthenticateResult.Fail("not a valid sign-in token"));
        if (expired) return Task.FromResult(AuthenticateResult.Fail("the sign-in token has expired; renew it"));
        // Looks in this instance's memory, so a revocation made on another instance counts after
        // the next reload. The second itself is included: after a revocation at 1000, a token
        // issued at 1000 is refused and one at 1001 passes.
        if (_revocations.IsRevoked(uid, issued)) return Task.FromResult(AuthenticateResult.Fail("the sign-in token was revoked"));
        // Passing an authentication type is what makes the identity count as authenticated.
        var identity = new ClaimsIdentity(new[] { new Claim(UidClaim, uid) }, SchemeName);
        return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName)));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Status and header are set before the body is written, since they can't change once the
        // response has started.
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        Response.Headers.WWWAuthenticate = "Bearer";
        await Problems.WriteAsync(Context, StatusCodes.Status401Unauthorized, "a valid sign-in token is needed");
    }

    protected override async Task HandleForbiddenAsync(AuthenticationProperties properties)
    {
        Response.StatusCode = StatusCodes.Status403Forbidden;
        await Problems.WriteAsync(Context, StatusCodes.Status403Forbidden, "this is not open to you");
    }

    /// <summary>
    /// Throws without the claim, so call it only where authorization has already required a user.
    /// </summary>
    public static string Uid(ClaimsPrincipal user) => user.FindFirstValue(UidClaim) ?? throw new InvalidOperationException("no signed-in user");
}
