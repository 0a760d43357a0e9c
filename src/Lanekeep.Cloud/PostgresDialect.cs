using System.Data.Common;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud;

/// <summary>
/// PostgreSQL as the service keeps the tree in it: the schema, a lock on each subtree's writers, a
/// version mark on each change for the instances that missed its notice, and the notices themselves.
/// The service's alone; the game keeps its tree in SQLite.
/// </summary>
public sealed class PostgresDialect : SqlDialect
{
    public static readonly PostgresDialect Instance = new();

    private PostgresDialect() { }

    /// <summary>Other instances share the database and hear of changes through notices.</summary>
    public override bool SendsNotices => true;

    public const string NoticeChannel = "lanekeep_nodes";

    /// <summary>Notices go out after commit, many in one statement, so that no write's commit waits for them.</summary>
    public const string NotifyMany = "SELECT pg_notify('" + NoticeChannel + "', p) FROM unnest(@paths) AS p";

    /// <summary>PostgreSQL's mark of a changed subtree (see <see cref="MarkChangedAsync"/>).</summary>
    public const string MarkChangedSql =
        "INSERT INTO subtree_versions (root, version) VALUES (@root, nextval('subtree_version')) ON CONFLICT (root) DO UPDATE SET version = EXCLUDED.version";

    /// <summary>PostgreSQL's lock of one subtree's writers, held to the end of the transaction.</summary>
    public const string LockSubtreeSql = "SELECT pg_advisory_xact_lock(hashtextextended(@root, 0))";

    /// <summary>The version of each of the given subtrees that has one.</summary>
    public const string SubtreeVersions = "SELECT root, version FROM subtree_versions WHERE root = ANY(@roots)";

    public override IReadOnlyList<string> Schema { get; } = new[]
    {
        // Two instances starting together must not both create the tables.
        "SELECT pg_advisory_xact_lock(7306245101)",
        // Text, not json or jsonb: a node reads back exactly as it was written. "C" collation: byte order for the subtree ranges.
        "CREATE TABLE IF NOT EXISTS nodes (path text COLLATE \"C\" PRIMARY KEY, value text NOT NULL)",
        "CREATE TABLE IF NOT EXISTS users (uid text PRIMARY KEY, created_at timestamptz NOT NULL DEFAULT now())",
        // A log from before the days were partitioned is set aside here and moved in below.
        """
        DO $$ BEGIN
          IF EXISTS (SELECT 1 FROM pg_class WHERE oid = to_regclass('analytics_events') AND relkind = 'r') THEN
            ALTER TABLE analytics_events RENAME TO analytics_events_unpartitioned;
            ALTER INDEX IF EXISTS analytics_events_once RENAME TO analytics_events_unpartitioned_once;
          END IF;
        END $$
        """,
        // One partition a day, so that old days go whole; an event id counts once for as long as its day is kept.
        "CREATE TABLE IF NOT EXISTS analytics_events (id bigint GENERATED ALWAYS AS IDENTITY, uid text, name text NOT NULL, client_event_id text, received_at timestamptz NOT NULL DEFAULT now(), received_on date NOT NULL) PARTITION BY RANGE (received_on)",
        "CREATE TABLE IF NOT EXISTS analytics_events_other PARTITION OF analytics_events DEFAULT",
        "CREATE TABLE IF NOT EXISTS analytics_event_ids (uid text NOT NULL, client_event_id text NOT NULL, received_on date NOT NULL, PRIMARY KEY (uid, client_event_id))",
        """
        DO $$ DECLARE d date; BEGIN
          IF to_regclass('analytics_events_unpartitioned') IS NOT NULL THEN
            FOR d IN SELECT DISTINCT received_at::date FROM analytics_events_unpartitioned LOOP
              EXECUTE format('CREATE TABLE IF NOT EXISTS %I PARTITION OF analytics_events FOR VALUES FROM (%L) TO (%L)',
                             'analytics_events_' || to_char(d, 'YYYYMMDD'), d, d + 1);
            END LOOP;
            INSERT INTO analytics_event_ids (uid, client_event_id, received_on)
              SELECT uid, client_event_id, min(received_at)::date FROM analytics_events_unpartitioned
              WHERE uid IS NOT NULL AND client_event_id IS NOT NULL GROUP BY uid, client_event_id ON CONFLICT DO NOTHING;
            INSERT INTO analytics_events (uid, name, client_event_id, received_at, received_on)
              SELECT uid, name, client_event_id, received_at, received_at::date FROM analytics_events_unpartitioned ORDER BY id;
            DROP TABLE analytics_events_unpartitioned;
          END IF;
        END $$
        """,
        "CREATE TABLE IF NOT EXISTS revocations (uid text PRIMARY KEY, before bigint NOT NULL)",
        "CREATE SEQUENCE IF NOT EXISTS subtree_version",
        "CREATE TABLE IF NOT EXISTS subtree_versions (root text COLLATE \"C\" PRIMARY KEY, version bigint NOT NULL)",
    };

    public override async Task LockSubtreeAsync(DbConnection c, DbTransaction tx, string root, CancellationToken ct)
    {
        await using var cmd = Sql.Command(c, tx, LockSubtreeSql, ("root", root));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override async Task MarkChangedAsync(DbConnection c, DbTransaction tx, string root, CancellationToken ct)
    {
        await using var cmd = Sql.Command(c, tx, MarkChangedSql, ("root", root));
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
