using Lanekeep.Cloud.Common;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// The cloud kept on this device, used when no service is configured: the anonymous user in a file
/// of the player's data folder, the JSON tree and the analytics events in a SQLite file beside the
/// saves. Disk work runs on a worker thread; answers and notices come back on the main thread,
/// where sign-ins and writes also end, so their continuations run there in the order of the work.
/// </summary>
public sealed class EmbeddedCloud : ICloudClient, ICloudAuth, ICloudApp, ICloudTree
{
    public const string DatabaseFileName = "cloud.db";
    public const string IdentityFileName = "cloud-identity.json";

    private readonly SynchronizationContext _main;
    private readonly DebugLog _log;
    private readonly CloudWorker _worker;
    private readonly WatchList _watches;
    private readonly IdentityFile _identity;
    private readonly string _connectionString;
    private readonly string? _databasePath;
    private SqliteConnection? _db;
    /// <summary>
    /// Message of a failed open, kept so that work needing the connection later can report the
    /// cause.
    /// </summary>
    private string? _storageProblem;
    private CloudUser? _user;

    /// <param name="folder">the player's data folder; none keeps everything in memory for this run</param>
    public EmbeddedCloud(World world, string? folder)
    {
        _main = world.Context;
        _log = world.Log;
        _watches = new WatchList(_log);
        _identity = new IdentityFile(folder is null ? null : Path.Combine(folder, IdentityFileName));
        var stored = _identity.Load(out var problem);
        if (problem is not null) _log.Write(problem);
        if (stored is not null) _user = new CloudUser(stored.Uid);
        _databasePath = folder is null ? null : Path.Combine(folder, DatabaseFileName);
        _connectionString = _databasePath is null
            ? "Data Source=:memory:"
            : new SqliteConnectionStringBuilder { DataSource = _databasePath, Pooling = false }.ToString();
        Database = new CloudDatabase(this);
        _worker = new CloudWorker("Embedded cloud", _log);
        _worker.Post(Open);
    }

    public ICloudAuth Auth => this;
    public ICloudApp DefaultApp => this;
    public CloudDatabase Database { get; }
    public event EventHandler? StateChanged;
    public CloudUser? CurrentUser => _user;

    private void Open()
    {
        var problem = TryOpen();
        if (problem is null) return;
        if (problem.Value.Damaged && _databasePath is not null && MoveAside(problem.Value.Message))
        {
            // The profile comes back from the service's copy or is written anew; the events not yet counted are lost with the file.
            problem = TryOpen();
            if (problem is null) return;
        }
        _storageProblem = problem.Value.Message;
        _log.Write($"The cloud store could not be opened: {problem.Value.Message}");
    }

    /// <summary>Opens the store and makes its tables; what went wrong, and whether it was the file's own damage.</summary>
    private (string Message, bool Damaged)? TryOpen()
    {
        try
        {
            _db = new SqliteConnection(_connectionString);
            _db.Open();
            using (var check = Sql.Command(_db, null, "PRAGMA quick_check"))
                if (check.ExecuteScalar() is not "ok" and var said) throw new InvalidDataException($"the integrity check said '{said}'");
            using (var wal = Sql.Command(_db, null, "PRAGMA journal_mode=WAL")) wal.ExecuteNonQuery();
            Sql.CreateSchemaAsync(_db, SqlDialect.Sqlite).GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            _db?.Dispose();
            _db = null;
            // SQLITE_CORRUPT and SQLITE_NOTADB; a table of another shape fails the schema with a plain error.
            bool damaged = e is InvalidDataException || e is SqliteException { SqliteErrorCode: 11 or 26 } ||
                           e is SqliteException { SqliteErrorCode: 1 } && e.Message.Contains("column", StringComparison.OrdinalIgnoreCase);
            return (e.Message, damaged);
        }
    }

    /// <summary>Sets the damaged file aside under a free name; false, with a line, when it cannot be moved.</summary>
    private bool MoveAside(string reason)
    {
        string path = _databasePath!;
        string aside = path + ".damaged";
        for (int i = 2; File.Exists(aside); i++) aside = path + ".damaged-" + i;
        try
        {
            File.Move(path, aside);
            foreach (var companion in new[] { "-wal", "-shm" })
                if (File.Exists(path + companion)) File.Move(path + companion, aside + companion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"The cloud store '{path}' is damaged ({reason}) and could not be moved aside ({e.Message}).");
            return false;
        }
        _log.Write($"The cloud store '{path}' was damaged ({reason}); moved aside to '{aside}', and a fresh one begins.");
        return true;
    }

    /// <summary>
    /// Turns a failed open into an exception at the point of use. Writes and OnWorker pass it to
    /// their task; in Watch and LogEvent it reaches the worker, which logs it.
    /// </summary>
    private SqliteConnection Db => _db ?? throw new InvalidOperationException("The cloud store is not open: " + _storageProblem);

    private void OnMain(Action action) => _main.Post(_ => action(), null);

    public Task<CloudUser> SignInAnonymouslyAsync()
    {
        var done = new TaskCompletionSource<CloudUser>();
        if (_user is { } signedIn)
        {
            // Already signed in: the same user again, and no change of state.
            OnMain(() => done.SetResult(signedIn));
            return done.Task;
        }
        _worker.Post(() =>
        {
            var user = new CloudUser(Ids.NewUid());
            // The id is saved before anyone sees the user, so a failed save leaves CurrentUser
            // null and raises no StateChanged.
            try { _identity.Save(new IdentityFile.Identity(user.UserId)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                OnMain(() => done.SetException(e));
                return;
            }
            OnMain(() =>
            {
                // Set before the event and the result, so handlers and awaiting code both find
                // CurrentUser filled in.
                _user = user;
                StateChanged?.Invoke(this, EventArgs.Empty);
                done.SetResult(user);
            });
        });
        return done.Task;
    }

    public void Watch(string path, EventHandler<CloudValueChangedEventArgs> handler)
    {
        // Registered before the read is queued, so a write requested from here on can already find
        // this path.
        _watches.Add(path, handler);
        _worker.Post(() =>
        {
            var value = NodeTable.ReadAsync(Db, null, path).GetAwaiter().GetResult();
            OnMain(() => _watches.Deliver(this, path, value));
        });
    }

    public void Unwatch(string path, EventHandler<CloudValueChangedEventArgs> handler) => _watches.Remove(path, handler);

    public Task SetRawJsonValueAsync(string path, string json)
    {
        var done = new TaskCompletionSource();
        // Looked up at the time of the call. A watch added later misses nothing, because its own
        // first read is queued behind this write.
        var watched = _watches.PathsRelatedTo(path);
        _worker.Post(() =>
        {
            try
            {
                // Checked inside the work, so bad input fails the returned task instead of
                // throwing at the caller, and before any transaction begins.
                if (!NodePath.IsValid(path)) throw new ArgumentException($"'{path}' is not a node path.");
                if (!JsonText.IsStorable(json, out var why)) throw new ArgumentException("The value is not storable JSON: " + why);
                // Leaving the block without Commit rolls the write back. It must end before the
                // reads below, which pass no transaction.
                using (var tx = Db.BeginTransaction())
                {
                    NodeTable.WriteAsync(Db, tx, path, json).GetAwaiter().GetResult();
                    tx.Commit();
                }
                // Values are read again rather than taken from json, since a watched path need not
                // be the one written.
                foreach (var w in watched)
                {
                    var value = NodeTable.ReadAsync(Db, null, w).GetAwaiter().GetResult();
                    OnMain(() => _watches.Deliver(this, w, value));
                }
                // Queued after the deliveries, so watchers are told before the awaiting code
                // resumes.
                OnMain(done.SetResult);
            }
            catch (Exception e)
            {
                OnMain(() => done.SetException(e));
            }
        });
        return done.Task;
    }

    public void LogEvent(string name)
    {
        _log.Write("Analytics event: " + name);
        // Captured at the call: an event logged before sign-in is stored without a user, even if
        // the worker reaches it afterwards.
        string? uid = _user?.UserId;
        _worker.Post(() => EventTable.AppendAsync(Db, null, uid, new[] { new AnalyticsEvent(name) }).GetAwaiter().GetResult());
    }

    public Task<CloudDependencyStatus> CheckAndFixDependenciesAsync()
    {
        // This result is set on the worker, so continuations must run elsewhere or they would hold
        // up the queue.
        var done = new TaskCompletionSource<CloudDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        _worker.Post(() => done.SetResult(_db is null ? CloudDependencyStatus.StorageUnavailable : CloudDependencyStatus.Available));
        return done.Task;
    }

    /// <summary>Every analytics event stored here, oldest first (tools and tests).</summary>
    public Task<List<string>> StoredEventsAsync(string? uid) => _worker.Ask(() => EventTable.NamesAsync(Db, uid).GetAwaiter().GetResult());

    /// <summary>A node's stored value (tools and tests).</summary>
    public Task<string?> StoredValueAsync(string path) => _worker.Ask(() => NodeTable.ReadAsync(Db, null, path).GetAwaiter().GetResult());

    /// <summary>Blocks until the worker has done everything asked of it so far (tests).</summary>
    public bool WaitIdle(TimeSpan timeout) => _worker.WaitIdle(timeout);

    public void Dispose()
    {
        // Runs the remaining items and joins the thread first, so the connection is not closed
        // under work still using it.
        _worker.Dispose();
        _db?.Dispose();
        _db = null;
    }
}
