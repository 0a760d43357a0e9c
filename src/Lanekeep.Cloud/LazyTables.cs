using System.Data.Common;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud;

/// <summary>
/// Tables a feature of the service makes on its first use: the statements run once per instance (they
/// are "IF NOT EXISTS", so instances sharing a database may each run them), and every connection handed
/// out after that finds the tables in place.
/// </summary>
public sealed class LazyTables(CloudStore store, IReadOnlyList<string> schema)
{
    private readonly SemaphoreSlim _ready = new(1, 1);
    private volatile bool _created;

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = await store.OpenAsync(ct);
        if (_created) return c;
        try
        {
            await _ready.WaitAsync(ct);
            try
            {
                if (!_created)
                {
                    foreach (var statement in schema)
                    {
                        await using var cmd = Sql.Command(c, null, statement);
                        await cmd.ExecuteNonQueryAsync(ct);
                    }
                    _created = true;
                }
            }
            finally { _ready.Release(); }
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
        return c;
    }
}
