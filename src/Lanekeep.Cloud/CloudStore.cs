using System.Data.Common;
using Lanekeep.Cloud.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lanekeep.Cloud;

/// <summary>
/// The service's storage: PostgreSQL when a connection string is set, otherwise a SQLite file in
/// the data folder. Every statement takes its values as parameters. Nothing is cached: each
/// request reads what the database holds, so any number of instances can share one database.
/// </summary>
public sealed class CloudStore : IAsyncDisposable
{
    public const string SqliteFileName = "cloud.db";

    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;
    private readonly DatabaseState _state;
    private readonly ILogger<CloudStore> _log;

    // A SQLite file takes one writer at a time; writers queue here instead of retrying on a busy file.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    public CloudStore(CloudOptions options, DatabaseState state, ILogger<CloudStore> log)
    {
        _state = state;
        _log = log;
        if (!string.IsNullOrWhiteSpace(options.Database))
        {
            var source = new NpgsqlDataSourceBuilder(options.Database);
            // The service sends a handful of statement shapes over and over: let the server keep their plans.
            if (source.ConnectionStringBuilder.MaxAutoPrepare == 0) source.ConnectionStringBuilder.MaxAutoPrepare = 64;
            _postgres = source.Build();
            Dialect = PostgresDialect.Instance;
            Describe = $"PostgreSQL at {new NpgsqlConnectionStringBuilder(options.Database) { Password = null }.Host}";
        }
        else
        {
            var folder = options.ResolvedDataFolder();
            PrivateFolder.Create(folder, log);
            var file = Path.Combine(folder, SqliteFileName);
            _sqlite = new SqliteConnectionStringBuilder { DataSource = file, DefaultTimeout = 30 }.ToString();
            Dialect = SqlDialect.Sqlite;
            Describe = $"SQLite file {file}";
        }
    }

    public SqlDialect Dialect { get; }
    public string Describe { get; }
    public NpgsqlDataSource? Postgres => _postgres;

    /// <summary>After each committed node write, with its path: this instance's watchers or the notices to every instance.</summary>
    public event Action<string>? Committed;

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        DbConnection c;
        if (_postgres is not null) c = await _postgres.OpenConnectionAsync(ct);
        else
        {
            c = new SqliteConnection(_sqlite);
            await c.OpenAsync(ct);
            // In WAL mode this keeps every commit safe from a crash of the service; only a power cut may lose the last ones.
            await using var pragma = Sql.Command(c, null, "PRAGMA synchronous=NORMAL");
            await pragma.ExecuteNonQueryAsync(ct);
        }
        _state.Answered(_log);
        return c;
    }

    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        if (_sqlite is not null)
        {
            await using var wal = Sql.Command(c, null, "PRAGMA journal_mode=WAL");
            await wal.ExecuteNonQueryAsync(ct);
        }
        await Sql.CreateSchemaAsync(c, Dialect, ct);
    }

    public async Task AddUserAsync(string uid, CancellationToken ct)
    {
        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "INSERT INTO users (uid) VALUES (@uid)", ("uid", uid));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private async Task<IDisposable?> WriterTurnAsync(CancellationToken ct)
    {
        if (_sqlite is null) return null;
        await _sqliteWriter.WaitAsync(ct);
        return new Turn(_sqliteWriter);
    }

    private sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }

    public async Task<string?> ReadAsync(string path, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await NodeTable.ReadAsync(c, null, path, ct);
    }

    public async Task WriteAsync(string path, string json, CancellationToken ct)
    {
        if (_postgres is not null)
        {
            await WritePostgresAsync(path, json, ct);
            Committed?.Invoke(path);
            return;
        }
        using (await WriterTurnAsync(ct))
        await using (var c = await OpenAsync(ct))
        await using (var tx = await c.BeginTransactionAsync(ct))
        {
            await Dialect.LockSubtreeAsync(c, tx, SubtreeRoot(path), ct);
            await NodeTable.WriteAsync(c, tx, path, json, ct);
            await Dialect.MarkChangedAsync(c, tx, SubtreeRoot(path), ct);
            await tx.CommitAsync(ct);
        }
        Committed?.Invoke(path);
    }

    /// <summary>The same write in three round trips: lock and read, change and mark, commit.</summary>
    private async Task WritePostgresAsync(string path, string json, CancellationToken ct)
    {
        await using var c = await _postgres!.OpenConnectionAsync(ct);
        _state.Answered(_log);
        await using var tx = await c.BeginTransactionAsync(ct);
        string root = SubtreeRoot(path);
        List<(string Path, string Value)> rows;
        await using (var first = new NpgsqlBatch(c, tx))
        {
            first.BatchCommands.Add(Batched(new(PostgresDialect.LockSubtreeSql, new (string, object?)[] { ("root", root) })));
            first.BatchCommands.Add(Batched(NodeTable.RelatedRows(path)));
            await using var reader = await first.ExecuteReaderAsync(ct);
            await reader.NextResultAsync(ct);
            rows = await NodeTable.RowsAsync(reader, ct);
        }
        await using (var second = new NpgsqlBatch(c, tx))
        {
            foreach (var statement in NodeTable.PlanWrite(path, json, rows)) second.BatchCommands.Add(Batched(statement));
            second.BatchCommands.Add(Batched(new(PostgresDialect.MarkChangedSql, new (string, object?)[] { ("root", root) })));
            await second.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    private static NpgsqlBatchCommand Batched(NodeTable.Statement statement)
    {
        var cmd = new NpgsqlBatchCommand(statement.Text);
        foreach (var (name, value) in statement.Parameters) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public async Task AppendEventsAsync(string uid, IReadOnlyList<AnalyticsEvent> events, DateTime receivedAt, CancellationToken ct)
    {
        if (events.Count == 0) return;
        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await EventTable.AppendAsync(c, null, uid, events, ct, receivedAt);
    }

    /// <summary>SQLite's way of keeping analytics to their days.</summary>
    public async Task DeleteEventsBeforeAsync(DateTime cutoff, CancellationToken ct)
    {
        using var turn = await WriterTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "DELETE FROM analytics_events WHERE received_at < @cutoff",
            ("cutoff", cutoff.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            await using var cmd = Sql.Command(c, null, "SELECT 1");
            await cmd.ExecuteScalarAsync(ct);
            return true;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException)
        {
            _state.Failed(e, _log);
            return false;
        }
    }

    /// <summary>The user's subtree a path lies in ("users/{uid}"): writes inside one subtree take turns.</summary>
    public static string SubtreeRoot(string path)
    {
        int first = path.IndexOf('/');
        if (first < 0) return path;
        int second = path.IndexOf('/', first + 1);
        return second < 0 ? path : path[..second];
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
    }
}
