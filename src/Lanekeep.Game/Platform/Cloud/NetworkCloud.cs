/*
 * Carries sign-in, node watches, analytics and replay runs between the game and an HTTP service.
 * Calls go through Request, which counts them and runs them on the thread pool; those that need
 * the player go on through SendSignedAsync, which adds the token and renews it after a 401. OnMain
 * brings results back, so the user, the open streams and the send state change on the main thread.
 * The outbox is used on the worker thread until Dispose has joined it, and _identity is the one
 * piece of sign-in state that pool threads write directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.ServerSentEvents;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// The client of the Lanekeep cloud service. Requests run on the thread pool and never hold up a
/// frame; their answers, value notices and sign-in changes are posted to the main loop, where the
/// delayed tasks run. Analytics events wait in an outbox on disk and go out in batches, oldest
/// first, one batch at a time, so that events logged while the service was away arrive later,
/// once and in order.
/// </summary>
public sealed partial class NetworkCloud : ICloudClient, ICloudAuth, ICloudApp, ICloudTree, IRunService
{
    /// <summary>Game-time wait between analytics sends while all is well.</summary>
    public const int SendIntervalMilliseconds = 2000;
    /// <summary>
    /// Upper limit of the doubling analytics wait: 2, 4, 8, 16, 32, then 60 s.
    /// </summary>
    private const int LongestRetryMilliseconds = 60_000;
    private const int FirstStreamRetryMilliseconds = 1000;
    private const int LongestStreamRetryMilliseconds = 30_000;

    private readonly World _world;
    private readonly SynchronizationContext _main;
    private readonly DebugLog _log;
    private readonly HttpClient _http;
    private readonly HttpClient _streams;
    private readonly CloudWorker _worker;
    private readonly WatchList _watches;
    private readonly IdentityFile _identityFile;
    /// <summary>
    /// Main thread only: the stream opened for each watched path, kept here through its retries
    /// until Unwatch takes it out.
    /// </summary>
    private readonly Dictionary<string, NodeStream> _open = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _closing = new();
    /// <summary>
    /// Set after every post to the main loop and every finished request. Several sets with nobody
    /// waiting count as one.
    /// </summary>
    private readonly AutoResetEvent _posted = new(false);
    /// <summary>
    /// Set while _requests is zero; it is also the lock object that guards that count.
    /// </summary>
    private readonly ManualResetEventSlim _noRequests = new(true);
    private AnalyticsOutbox? _outbox;
    /// <summary>
    /// Volatile because pool threads replace it while the main thread and other requests read it.
    /// The record is swapped whole, so uid and token stay a pair.
    /// </summary>
    private volatile IdentityFile.Identity? _identity;
    /// <summary>
    /// Changed only on the main loop, together with StateChanged, so it can trail _identity for a
    /// moment after a sign-in or a refused renewal.
    /// </summary>
    private CloudUser? _user;
    private Task<CloudUser>? _signingIn;
    private readonly object _renewLock = new();
    private Task<string?>? _renewing;
    private int _requests;
    /// <summary>
    /// Main thread only: true from the moment a batch is asked for until its outcome is back, which
    /// keeps the same rows from being sent twice at once.
    /// </summary>
    private bool _sending;
    /// <summary>
    /// Written by the worker and read by the main thread, so that a send tick with nothing to do
    /// costs no disk work.
    /// </summary>
    private volatile bool _outboxWaiting;
    private int _sendWaitMilliseconds = SendIntervalMilliseconds;
    /// <summary>
    /// The last failure reported, kept so that a long outage logs each change of problem and not
    /// every attempt.
    /// </summary>
    private string? _lastSendProblem;

    /// <param name="service">the service's base address, such as http://127.0.0.1:5080/</param>
    /// <param name="folder">the player's data folder; none keeps identity and outbox in memory for this run</param>
    /// <param name="handler">how requests travel (tests pass an in-process server's)</param>
    public NetworkCloud(World world, Uri service, string? folder, HttpMessageHandler? handler = null)
    {
        _world = world;
        _main = world.Context;
        _log = world.Log;
        _watches = new WatchList(_log);
        handler ??= new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // Both clients share one handler and only _streams disposes it, so it has a single owner.
        // Ordinary requests get 15 s; a watch stays open for as long as the node is watched and
        // can have no such limit.
        _http = new HttpClient(handler, disposeHandler: false) { BaseAddress = service, Timeout = TimeSpan.FromSeconds(15) };
        _streams = new HttpClient(handler, disposeHandler: true) { BaseAddress = service, Timeout = Timeout.InfiniteTimeSpan };
        _identityFile = new IdentityFile(folder is null ? null : Path.Combine(folder, IdentityFileName(service)));
        // A stored identity signs the player in without a request. Whether its token still holds
        // shows only when a signed request is answered with 401.
        _identity = _identityFile.Load(out var problem);
        if (problem is not null) _log.Write(problem);
        if (_identity is not null) _user = new CloudUser(_identity.Uid);
        Database = new CloudDatabase(this);
        _worker = new CloudWorker("Cloud outbox", _log);
        // Posted before any other work, and the worker keeps order, so every later append or send
        // finds the outbox already opened or known to have failed.
        _worker.Post(() =>
        {
            try
            {
                _outbox = new AnalyticsOutbox(folder);
                // Rows left by an earlier run set the flag, so they go out without waiting for a
                // new event.
                _outboxWaiting = _outbox.Count > 0;
            }
            catch (Exception e)
            {
                _log.Write($"The analytics outbox could not be opened; events of this run are not kept: {e.Message}");
            }
        });
        // Runs only as far as its first delay and then returns, so the constructor does not wait
        // for it.
        SendLoop();
    }

    /// <summary>One identity per service, so that switching services never mixes users.</summary>
    public static string IdentityFileName(Uri service)
    {
        // The query is left out and a final slash trimmed, so the same address with and without
        // the slash names one file. Six bytes of the hash give 12 hex digits.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(service.GetLeftPart(UriPartial.Path).TrimEnd('/')));
        return "cloud-identity-" + Convert.ToHexStringLower(hash.AsSpan(0, 6)) + ".json";
    }

    public ICloudAuth Auth => this;
    public ICloudApp DefaultApp => this;
    public CloudDatabase Database { get; }
    public event EventHandler? StateChanged;
    public CloudUser? CurrentUser => _user;

    /// <summary>
    /// The event is set after the post, so a thread woken by WaitForNews finds the action already
    /// queued.
    /// </summary>
    private void OnMain(Action action)
    {
        _main.Post(_ => action(), null);
        _posted.Set();
    }

    // ---- sign-in ----

    public Task<CloudUser> SignInAnonymouslyAsync()
    {
        // With a user present no request is made: the same user comes back on a later turn of the
        // main loop, and StateChanged is not raised.
        if (_user is { } signedIn)
        {
            var same = new TaskCompletionSource<CloudUser>(TaskCreationOptions.RunContinuationsAsynchronously);
            OnMain(() => same.SetResult(signedIn));
            return same.Task;
        }
        // Callers during a running sign-in share its task, so two calls do not make two users. A
        // finished task, failed ones included, lets the next call start afresh.
        if (_signingIn is { IsCompleted: false }) return _signingIn;
        return _signingIn = Request(SignInCore);
    }

    private async Task<CloudUser> SignInCore(CancellationToken ct)
    {
        using var answer = await _http.PostAsync(Wire.SignInPath, content: null, ct).ConfigureAwait(false);
        await EnsureAsync(answer, "sign-in").ConfigureAwait(false);
        var body = await answer.Content.ReadFromJsonAsync(WireJson.Default.SignInAnswer, ct).ConfigureAwait(false)
                   ?? throw new CloudRequestException("sign-in", answer.StatusCode, "an empty answer");
        var identity = new IdentityFile.Identity(body.Uid, body.Token);
        // Saving comes first: if the file cannot be written the task faults, and neither _identity
        // nor the user changes.
        _identityFile.Save(identity);
        _identity = identity;
        // The sign-in task ends only after the main loop has set _user and raised StateChanged, so
        // whoever awaits it sees the new CurrentUser. Until the loop runs that post, the request
        // still counts as running.
        var signedIn = new TaskCompletionSource<CloudUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        OnMain(() =>
        {
            var user = new CloudUser(body.Uid);
            _user = user;
            StateChanged?.Invoke(this, EventArgs.Empty);
            signedIn.SetResult(user);
        });
        return await signedIn.Task.ConfigureAwait(false);
    }

    // ---- database ----

    public void Watch(string path, EventHandler<CloudValueChangedEventArgs> handler)
    {
        // When Add answers true a stream is opened, and its first message brings the value.
        // Otherwise the open stream's last value is delivered again for the new handler; if none
        // has arrived yet, nothing is posted and the handler waits for that first message.
        if (_watches.Add(path, handler))
        {
            var stream = new NodeStream(path);
            _open[path] = stream;
            StartStream(stream);
        }
        else if (_open.TryGetValue(path, out var stream) && stream.Known)
        {
            var value = stream.Value;
            OnMain(() => _watches.Deliver(this, path, value));
        }
    }

    public void Unwatch(string path, EventHandler<CloudValueChangedEventArgs> handler)
    {
        // The stream is stopped only when Remove answers true. Taking it out of _open lets a later
        // Watch of the path begin with a fresh NodeStream instead of the cancelled one.
        if (!_watches.Remove(path, handler) || !_open.Remove(path, out var stream)) return;
        stream.Stop.Cancel();
    }

    public Task SetRawJsonValueAsync(string path, string json) => Request(async ct =>
    {
        // The request is given as a factory because an HttpRequestMessage can be sent only once,
        // and a renewed token means sending again.
        using var answer = await SendSignedAsync(_http, () => new HttpRequestMessage(HttpMethod.Put, Wire.NodeUrl(path)) { Content = new StringContent(json, Encoding.UTF8, "application/json") },
            HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        await EnsureAsync(answer, "write of " + path).ConfigureAwait(false);
        return true;
    });

    /// <summary>
    /// One watched node across all its connection attempts. Its fields are touched on the main
    /// thread only; the pool task reads just the path and the stop token.
    /// </summary>
    private sealed class NodeStream
    {
        public NodeStream(string path) => Path = path;
        public string Path { get; }
        public CancellationTokenSource Stop { get; } = new();
        /// <summary>
        /// Tells "nothing heard yet" from a null Value, which means the service said the node is
        /// empty.
        /// </summary>
        public bool Known;
        public string? Value;
        public int RetryMilliseconds = FirstStreamRetryMilliseconds;
        public string? LastProblem;
    }

    /// <summary>Main thread: opens the node's watch stream on the thread pool.</summary>
    private void StartStream(NodeStream stream)
    {
        // Either end of the watch stops the stream: Unwatch through its own source, Dispose
        // through _closing.
        var stop = CancellationTokenSource.CreateLinkedTokenSource(stream.Stop.Token, _closing.Token).Token;
        _ = Task.Run(async () =>
        {
            string? problem = null;
            try
            {
                // ResponseHeadersRead hands the answer over once the headers are in. Waiting for
                // the whole body would never end on a stream that stays open.
                using var answer = await SendSignedAsync(_streams, () =>
                {
                    var request = new HttpRequestMessage(HttpMethod.Get, Wire.NodeUrl(stream.Path) + "?watch=1");
                    request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
                    return request;
                }, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                await EnsureAsync(answer, "watch of " + stream.Path).ConfigureAwait(false);
                var parser = SseParser.Create(await answer.Content.ReadAsStreamAsync(stop).ConfigureAwait(false));
                await foreach (var message in parser.EnumerateAsync(stop).ConfigureAwait(false))
                {
                    if (message.EventType != EventStream.ValueEvent) continue;
                    string? value = JsonText.IsNull(message.Data) ? null : message.Data;
                    // The backoff is reset by a value, not by a connection, so a service that
                    // accepts the stream and closes it without a value is still retried at growing
                    // intervals.
                    OnMain(() =>
                    {
                        stream.Known = true;
                        stream.Value = value;
                        stream.RetryMilliseconds = FirstStreamRetryMilliseconds;
                        stream.LastProblem = null;
                        _watches.Deliver(this, stream.Path, value);
                    });
                }
                // A stream the service closes in good order is an interruption too, and is opened
                // again.
                problem = "the stream ended";
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                // Only a stop that was asked for ends the watch here; any other cancellation falls
                // through to the next catch and is retried.
                return;
            }
            catch (Exception e)
            {
                // A missing sign-in lands here as well, so a watch begun before the player has a
                // token keeps trying until there is one.
                problem = e.Message;
            }
            OnMain(() => RetryStream(stream, problem));
        });
    }

    private async void RetryStream(NodeStream stream, string problem)
    {
        if (stream.LastProblem != problem) _log.Write($"Cloud watch of {stream.Path} interrupted ({problem}); trying again.");
        stream.LastProblem = problem;
        // The wait is read before it is doubled, giving 1, 2, 4, 8, 16 and then 30 s between
        // attempts.
        int wait = stream.RetryMilliseconds;
        stream.RetryMilliseconds = Math.Min(wait * 2, LongestStreamRetryMilliseconds);
        await _world.Tasks.Delay(wait);
        // The watch may have ended during the delay. Without this check a removed stream would
        // start again beside a newer one for the same path.
        if (_closing.IsCancellationRequested || stream.Stop.IsCancellationRequested) return;
        StartStream(stream);
    }

    // ---- analytics ----

    public void LogEvent(string name)
    {
        _log.Write("Analytics event: " + name);
        // The event still shows in the log, but an empty or overlong name stays out of the outbox,
        // where a refused batch is dropped with all its events.
        if (name.Length is 0 or > EventTable.MaxNameLength)
        {
            _log.Write($"Analytics event name of {name.Length} characters is not sent (1 to {EventTable.MaxNameLength}).");
            return;
        }
        _worker.Post(() =>
        {
            // Null when the outbox could not be opened; the event is then only in the log.
            if (_outbox is null) return;
            _outbox.Append(name);
            // Set after the row is stored. If Append throws, the worker logs it and the flag keeps
            // its value.
            _outboxWaiting = true;
        });
    }

    /// <summary>Main thread, on game time: sends the outbox now and then, waiting longer while the service is away.</summary>
    private async void SendLoop()
    {
        while (!_closing.IsCancellationRequested)
        {
            // The wait is read anew each round, so a longer or reset wait counts from the next
            // round on, not for a delay already running.
            await _world.Tasks.Delay(_sendWaitMilliseconds);
            if (_closing.IsCancellationRequested) return;
            SendNext();
        }
    }

    private void SendNext()
    {
        if (_sending || !_outboxWaiting) return;
        if (_identity?.Token is null)
        {
            // Events need a user; sign in for them (a sign-in of the game's own is shared).
            if (_signingIn is { IsCompleted: false }) return;
            SignInAnonymouslyAsync().ContinueWithOnMainThread(_world, t =>
            {
                // On success the send goes ahead at once instead of at the next tick; a failed
                // sign-in doubles the wait just as a failed send does.
                if (t.IsCompletedSuccessfully) SendNext();
                else _sendWaitMilliseconds = Math.Min(_sendWaitMilliseconds * 2, LongestRetryMilliseconds);
            });
            return;
        }
        _sending = true;
        _worker.Post(() =>
        {
            var next = _outbox?.Peek();
            if (next is not { } batch)
            {
                // Cleared on the worker, where events are also appended, so no event can slip in
                // between the empty Peek and this line and be forgotten.
                _outboxWaiting = false;
                OnMain(() => _sending = false);
                return;
            }
            // Only starts the request, so the worker is free to store new events while the batch
            // travels. _sending stays true until SendBatch reports back.
            _ = Request(ct => SendBatch(batch.LastSeq, batch.Body, ct));
        });
    }

    /// <summary>
    /// Sends one batch and settles its fate: removed after success or a 400, otherwise left in the
    /// outbox for a later try. The expected failures become a problem text instead of an exception,
    /// so _sending is released in those cases too.
    /// </summary>
    private async Task<bool> SendBatch(long lastSeq, byte[] body, CancellationToken ct)
    {
        string? problem = null;
        int? retryAfterSeconds = null;
        bool drop = false;
        try
        {
            using var answer = await SendSignedAsync(_http, () =>
            {
                var request = new HttpRequestMessage(HttpMethod.Post, Wire.AnalyticsPath) { Content = new ByteArrayContent(body) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                return request;
            }, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.BadRequest)
            {
                // The service will never take this batch; holding it would stop every later one.
                drop = true;
                problem = "the service refused a batch as malformed; it was dropped";
            }
            else if (!answer.IsSuccessStatusCode)
            {
                problem = $"the service answered {(int)answer.StatusCode}";
                // Delta is filled only when Retry-After gives seconds; the date form leaves it
                // null and the doubling wait applies. Part seconds are rounded up so as not to
                // come back early.
                if (answer.Headers.RetryAfter?.Delta is { } delta) retryAfterSeconds = (int)Math.Ceiling(delta.TotalSeconds);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or CloudRequestException or InvalidOperationException)
        {
            problem = e.Message;
        }
        // Must be posted before the main loop is told. SendNext's Peek then queues behind the
        // removal and cannot read the same rows again.
        if (problem is null || drop) _worker.Post(() => _outbox?.RemoveThrough(lastSeq));
        OnMain(() =>
        {
            _sending = false;
            if (problem is null)
            {
                if (_lastSendProblem is not null) _log.Write("Analytics events are being sent again.");
                _lastSendProblem = null;
                _sendWaitMilliseconds = SendIntervalMilliseconds;
                // Goes straight on to the next batch, so a backlog drains without the 2 s pause
                // between batches; an empty Peek ends the chain.
                SendNext();
                return;
            }
            if (problem != _lastSendProblem) _log.Write($"Analytics events could not be sent ({problem}); they wait on disk.");
            _lastSendProblem = problem;
            // The service's own wait wins, held between 2 and 60 s: 1 s becomes 2000 ms, 10 s is
            // 10000 and 120 s is 60000. Without one the wait doubles. After a dropped batch the
            // next one waits in the same way.
            _sendWaitMilliseconds = retryAfterSeconds is { } s
                ? Math.Clamp(s * 1000, SendIntervalMilliseconds, LongestRetryMilliseconds)
                : Math.Min(_sendWaitMilliseconds * 2, LongestRetryMilliseconds);
        });
        return problem is null;
    }

    // ---- runs and boards ----

    public const string RunsPath = "v1/runs";

    public Task<string> SubmitRunAsync(string replayText) => Request(async ct =>
    {
        using var answer = await SendSignedAsync(_http, () => new HttpRequestMessage(HttpMethod.Post, RunsPath) { Content = new StringContent(replayText, Encoding.UTF8, "text/plain") },
            HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
        // A conflict that names a run counts as success, so submitting the same replay again can
        // return the existing id. Without an id it goes on to EnsureRunAsync, which can read the
        // body a second time because ResponseContentRead has buffered it.
        if (answer.StatusCode == HttpStatusCode.Conflict && await ErrorOf(answer, ct).ConfigureAwait(false) is { Id: { } existing }) return existing;
        await EnsureRunAsync(answer, ct).ConfigureAwait(false);
        var taken = await answer.Content.ReadFromJsonAsync(RunWireJson.Default.RunTaken, ct).ConfigureAwait(false);
        // An answer without an id is turned into a failure here, so the caller never gets a null
        // id.
        return taken?.Id ?? throw new RunServiceException(answer.StatusCode, "the service took the run without naming it");
    });

    public Task<RunStatus> RunStatusAsync(string id) => Request(async ct =>
    {
        // Sent without a token, so it works before sign-in. Escaping keeps the id a single path
        // segment.
        using var answer = await _http.GetAsync(RunsPath + "/" + Uri.EscapeDataString(id), ct).ConfigureAwait(false);
        await EnsureRunAsync(answer, ct).ConfigureAwait(false);
        return await answer.Content.ReadFromJsonAsync(RunWireJson.Default.RunStatus, ct).ConfigureAwait(false)
               ?? throw new RunServiceException(answer.StatusCode, "an empty answer");
    });

    public Task<ServiceBoard> BoardAsync(string? date) => Request(async ct =>
    {
        // No date means the endless board; a date picks that day's board.
        string path = date is null ? "v1/leaderboards/endless" : "v1/leaderboards/daily/" + Uri.EscapeDataString(date);
        // With the player's token the board also names the player's own rank.
        using var answer = _identity?.Token is not null
            ? await SendSignedAsync(_http, () => new HttpRequestMessage(HttpMethod.Get, path), HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false)
            : await _http.GetAsync(path, ct).ConfigureAwait(false);
        await EnsureRunAsync(answer, ct).ConfigureAwait(false);
        return await answer.Content.ReadFromJsonAsync(RunWireJson.Default.ServiceBoard, ct).ConfigureAwait(false)
               ?? throw new RunServiceException(answer.StatusCode, "an empty answer");
    });

    public Task<string> RunReplayAsync(string id) => Request(async ct =>
    {
        using var answer = await _http.GetAsync(RunsPath + "/" + Uri.EscapeDataString(id) + "/replay", ct).ConfigureAwait(false);
        await EnsureRunAsync(answer, ct).ConfigureAwait(false);
        return await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
    });

    private static async Task<ServiceError?> ErrorOf(HttpResponseMessage answer, CancellationToken ct)
    {
        // An error body that is not JSON reads as null, and the caller falls back to the status
        // code.
        try { return await answer.Content.ReadFromJsonAsync(RunWireJson.Default.ServiceError, ct).ConfigureAwait(false); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>A refusal of the boards' routes, with the reason the service gave.</summary>
    private static async Task EnsureRunAsync(HttpResponseMessage answer, CancellationToken ct)
    {
        if (answer.IsSuccessStatusCode) return;
        string reason = (await ErrorOf(answer, ct).ConfigureAwait(false))?.Error ?? $"the service answered {(int)answer.StatusCode}";
        throw new RunServiceException(answer.StatusCode, reason);
    }

    // ---- sign-in renewal ----

    /// <summary>
    /// Thread pool: sends a request with the player's token; when the service refuses the token
    /// (expired, or signed by a key since retired) renews it once and sends again.
    /// </summary>
    private async Task<HttpResponseMessage> SendSignedAsync(HttpClient client, Func<HttpRequestMessage> make, HttpCompletionOption option, CancellationToken ct)
    {
        // The token is read once, so that RenewAsync can be told exactly which one was refused.
        // With no token the call throws before anything is sent.
        var token = _identity?.Token ?? throw new InvalidOperationException("Not signed in to the cloud service.");
        var answer = await SendWithAsync(client, make, token, option, ct).ConfigureAwait(false);
        // Only a 401 leads to a renewal. The second answer is returned whatever its status, so
        // there is no loop, and the caller disposes the answer it gets.
        if (answer.StatusCode != HttpStatusCode.Unauthorized) return answer;
        answer.Dispose();
        var fresh = await RenewAsync(token, ct).ConfigureAwait(false)
                    ?? throw new CloudRequestException("sign-in", HttpStatusCode.Unauthorized, "the sign-in is no longer accepted");
        return await SendWithAsync(client, make, fresh, option, ct).ConfigureAwait(false);
    }

    private static Task<HttpResponseMessage> SendWithAsync(HttpClient client, Func<HttpRequestMessage> make, string token, HttpCompletionOption option, CancellationToken ct)
    {
        var request = make();
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client.SendAsync(request, option, ct);
    }

    /// <summary>One renewal at a time for every request that met the refused token; none when the service will not renew it.</summary>
    private Task<string?> RenewAsync(string refused, CancellationToken ct)
    {
        lock (_renewLock)
        {
            // Say two requests are refused with token A. The first renews it to B; the second,
            // arriving later, sees that B differs from A and uses it without another renewal. If
            // the renewal is still running, it shares that task.
            if (_identity?.Token is { } current && current != refused) return Task.FromResult<string?>(current); // renewed meanwhile
            return _renewing is { IsCompleted: false } ? _renewing : _renewing = RenewCoreAsync(refused, ct);
        }
    }

    private async Task<string?> RenewCoreAsync(string refused, CancellationToken ct)
    {
        // Sent directly and not through SendSignedAsync, so a 401 here cannot set off another
        // renewal.
        using var request = new HttpRequestMessage(HttpMethod.Post, Wire.RenewPath);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", refused);
        using var answer = await _http.SendAsync(request, ct).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.Unauthorized)
        {
            // Revoked, or away for longer than a token can be renewed: this player starts as a new user.
            _log.Write("The cloud service no longer accepts this player's sign-in; signing in anew.");
            // Cleared at once for the pool threads, while _user follows on the main loop. With no
            // token left, SendNext signs in again when events are waiting.
            _identity = null;
            OnMain(() =>
            {
                _user = null;
                StateChanged?.Invoke(this, EventArgs.Empty);
            });
            // Null makes each request waiting on this renewal fail with a CloudRequestException.
            return null;
        }
        await EnsureAsync(answer, "renewal of the sign-in").ConfigureAwait(false);
        var body = await answer.Content.ReadFromJsonAsync(WireJson.Default.SignInAnswer, ct).ConfigureAwait(false)
                   ?? throw new CloudRequestException("renewal of the sign-in", answer.StatusCode, "an empty answer");
        var identity = new IdentityFile.Identity(body.Uid, body.Token);
        // As in the sign-in, the file is written before the new token is put to use. _user is left
        // alone and StateChanged is not raised.
        _identityFile.Save(identity);
        _identity = identity;
        return body.Token;
    }

    // ---- dependency check ----

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync() => Request(async ct =>
    {
        try
        {
            using var answer = await _http.GetAsync(Wire.HealthPath, ct).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? CloudDependencyStatus.Available : CloudDependencyStatus.Unhealthy;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // A timeout counts as unreachable too; these failures become an answer, so the
            // caller's task does not fault for them.
            return CloudDependencyStatus.Unreachable;
        }
    });

    // ---- plumbing ----

    /// <summary>Runs one request on the thread pool, counted so that tests can wait for quiet.</summary>
    private Task<T> Request<T>(Func<CancellationToken, Task<T>> body)
    {
        // Count and event change under one lock; otherwise a request that ends could set the event
        // just after a new one had reset it. Counting before Task.Run lets WaitIdle see a request
        // that has not started yet.
        lock (_noRequests)
        {
            if (_requests++ == 0) _noRequests.Reset();
        }
        return Task.Run(async () =>
        {
            try { return await body(_closing.Token).ConfigureAwait(false); }
            finally
            {
                lock (_noRequests)
                {
                    if (--_requests == 0) _noRequests.Set();
                }
                _posted.Set();
            }
        });
    }

    private static async Task EnsureAsync(HttpResponseMessage answer, string what)
    {
        if (answer.IsSuccessStatusCode) return;
        string text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
        // At most 200 characters of the body go into the message, so a long error page does not
        // fill the log.
        throw new CloudRequestException(what, answer.StatusCode, text.Length > 200 ? text[..200] : text);
    }

    /// <summary>Blocks until no request is running and the outbox worker is idle (tests).</summary>
    public bool WaitIdle(TimeSpan timeout) => _noRequests.Wait(timeout) && _worker.WaitIdle(timeout) && _noRequests.Wait(timeout);

    /// <summary>Blocks until the client posts something to the main loop or ends a request, or the timeout passes (tests).</summary>
    public bool WaitForNews(TimeSpan timeout) => _posted.WaitOne(timeout);

    public void Dispose()
    {
        // The order matters: cancelling first stops the send loop, requests and retries; the
        // worker then finishes its queue and joins, and only after that is the outbox it uses
        // closed. _streams goes last because it takes the shared handler with it.
        _closing.Cancel();
        foreach (var stream in _open.Values) stream.Stop.Cancel();
        _worker.Dispose();
        _outbox?.Dispose();
        _http.Dispose();
        _streams.Dispose();
    }
}

/// <summary>A request the service did not answer with success.</summary>
public sealed class CloudRequestException : Exception
{
    /// <summary>
    /// TrimEnd drops the space left by an empty detail: "sign-in" with status 503 reads "Cloud
    /// sign-in failed: 503".
    /// </summary>
    public CloudRequestException(string what, HttpStatusCode status, string detail)
        : base($"Cloud {what} failed: {(int)status} {detail}".TrimEnd()) => Status = status;

    public HttpStatusCode Status { get; }
}
