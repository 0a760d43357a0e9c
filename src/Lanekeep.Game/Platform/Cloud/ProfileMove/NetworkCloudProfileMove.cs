/*
 * Asks the service for a one-time code and, on the receiving machine, trades such a code for a new
 * identity. Both calls run their bodies through Request and turn connection failures and
 * unsuccessful answers into a ProfileMoveException, with RefusalAsync wording the latter. Asking
 * reads the shared _identity and may sign in to fill it. Redeeming replaces the identity on disk,
 * then in _identity, and last sets _user and raises StateChanged through OnMain.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Lanekeep.Cloud.Common;
using Lanekeep.Game.Platform.Cloud.ProfileMove;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>The service's one-time codes, as the network client asks for and spends them.</summary>
public sealed partial class NetworkCloud : ICloudProfileMove
{
    public Task<(string Code, int Seconds)> RequestMoveCodeAsync() => Request(async ct =>
    {
        // The code belongs to a profile, so an identity with a token must exist before the signed
        // request below.
        if (_identity?.Token is null)
        {
            try { await SignInAnonymouslyAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or CloudRequestException or TaskCanceledException)
            {
                throw new ProfileMoveException("The cloud service cannot be reached, so no code can be given now.");
            }
        }
        HttpResponseMessage answer;
        // The message comes from a factory because HttpClient refuses to send the same
        // HttpRequestMessage instance twice.
        try { answer = await SendSignedAsync(_http, () => new HttpRequestMessage(HttpMethod.Post, TransferWire.CodesPath), HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or CloudRequestException or InvalidOperationException)
        {
            // HttpClient reports a timeout as TaskCanceledException, so a slow service gives the
            // player this same line.
            throw new ProfileMoveException("The cloud service cannot be reached, so no code can be given now.");
        }
        using (answer)
        {
            if (!answer.IsSuccessStatusCode) throw new ProfileMoveException(await RefusalAsync(answer, "No code was given").ConfigureAwait(false));
            var body = await answer.Content.ReadFromJsonAsync(TransferJson.Default.TransferCodeAnswer, ct).ConfigureAwait(false)
                       ?? throw new ProfileMoveException("No code was given: the service's answer was empty.");
            _log.Write("Cloud: a one-time code to move this profile was given.");
            return (body.Code, body.ExpiresInSeconds);
        }
    });

    public Task<CloudUser> TakeProfileAsync(string code) => Request(async ct =>
    {
        // A null from Normalize ends the call here, before any request is sent or identity
        // touched.
        if (TransferWire.Normalize(code) is not { } clean) throw new ProfileMoveException($"A code has {TransferWire.Length} letters and digits, as the other machine shows it.");
        HttpResponseMessage answer;
        try
        {
            var body = JsonSerializer.Serialize(new TransferRedeemRequest(clean), TransferJson.Default.TransferRedeemRequest);
            // Posted without SendSignedAsync: the code alone names the profile, so this works on a
            // machine that has no identity yet.
            answer = await _http.PostAsync(TransferWire.RedeemPath, new StringContent(body, Encoding.UTF8, "application/json"), ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            throw new ProfileMoveException("The cloud service cannot be reached, so the code cannot be used now.");
        }
        SignInAnswer taken;
        using (answer)
        {
            if (!answer.IsSuccessStatusCode) throw new ProfileMoveException(await RefusalAsync(answer, "The code did not work").ConfigureAwait(false));
            taken = await answer.Content.ReadFromJsonAsync(TransferJson.Default.SignInAnswer, ct).ConfigureAwait(false)
                    ?? throw new ProfileMoveException("The code did not work: the service's answer was empty.");
        }
        // This machine's own profile is not lost: its identity stays beside the new one.
        if (_identityFile.KeepAside("before-move") is { } kept) _log.Write($"Cloud: this machine's own identity is kept as {Path.GetFileName(kept)}.");
        // Order matters: the old identity is set aside before Save writes the new one, and
        // _identity changes only after Save returns, so a failed save leaves the old identity in
        // memory.
        var identity = new IdentityFile.Identity(taken.Uid, taken.Token);
        _identityFile.Save(identity);
        _identity = identity;
        _log.Write($"Cloud: signed in as the profile moved here with a code ({taken.Uid}).");
        // Without this option, SetResult could run the awaiting code inline, inside the
        // main-thread callback.
        var signedIn = new TaskCompletionSource<CloudUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        OnMain(() =>
        {
            // _user is set before StateChanged so handlers see the new profile, and the task
            // completes only after they have run.
            var user = new CloudUser(taken.Uid);
            _user = user;
            StateChanged?.Invoke(this, EventArgs.Empty);
            signedIn.SetResult(user);
        });
        return await signedIn.Task.ConfigureAwait(false);
    });

    /// <summary>"The code did not work: no such code: check it against the other machine's." from the service's problem answer.</summary>
    private static async Task<string> RefusalAsync(HttpResponseMessage answer, string what)
    {
        // Stays empty when the body is not JSON or has no string "detail"; the status number is
        // then shown unless a wait is added.
        string detail = "";
        try
        {
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync().ConfigureAwait(false));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String) detail = d.GetString()!;
        }
        catch (JsonException) { }
        // Delta is null when Retry-After holds a date, and no wait is added. Minutes round up, at
        // least 1: 90 seconds is 1.5, shown as 2.
        if (answer.StatusCode == HttpStatusCode.TooManyRequests && answer.Headers.RetryAfter?.Delta is { } wait)
            detail += $" (wait {Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes))} min)";
        return $"{what}: {(detail.Length > 0 ? detail : "the service answered " + (int)answer.StatusCode)}.";
    }
}
