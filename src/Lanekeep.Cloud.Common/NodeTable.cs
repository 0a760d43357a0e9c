using System.Data.Common;
using System.Text;
using System.Text.Json;

namespace Lanekeep.Cloud.Common;

/// <summary>
/// The JSON tree kept as rows of (path, text). No stored row lies above another, so a node is found
/// either as its own row (read back byte for byte), inside one row above it (the slice of that text),
/// or assembled from the rows below it. A write inside a row's value changes that row's text in place.
/// </summary>
public static class NodeTable
{
    public static async Task<string?> ReadAsync(DbConnection c, DbTransaction? tx, string path, CancellationToken ct = default)
    {
        var rows = await RelatedRowsAsync(c, tx, path, ct);
        return ValueAt(path, rows);
    }

    /// <summary>One SQL statement with its values, to run alone or in a batch.</summary>
    public readonly record struct Statement(string Text, (string Name, object? Value)[] Parameters);

    /// <summary>
    /// Replaces the node at <paramref name="path"/> with <paramref name="json"/>; JSON null removes it.
    /// Inside a stored value, the new text is cut into that value's row; the rest of it stays byte for byte.
    /// </summary>
    public static async Task WriteAsync(DbConnection c, DbTransaction tx, string path, string json, CancellationToken ct = default)
    {
        var rows = await RelatedRowsAsync(c, tx, path, ct);
        foreach (var statement in PlanWrite(path, json, rows))
        {
            await using var cmd = Sql.Command(c, tx, statement.Text, statement.Parameters);
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>The statements of a write, given the node's related rows read under the subtree's lock.</summary>
    public static List<Statement> PlanWrite(string path, string json, List<(string Path, string Value)> rows)
    {
        var above = rows.FirstOrDefault(r => NodePath.IsBelow(path, r.Path));
        if (above.Path is not null)
        {
            string? spliced = JsonSplice.Put(above.Value, NodePath.KeysBelow(path, above.Path), JsonText.IsNull(json) ? null : json);
            return new List<Statement>
            {
                spliced is null
                    ? new("DELETE FROM nodes WHERE path = @path", new (string, object?)[] { ("path", above.Path) })
                    : new("UPDATE nodes SET value = @value WHERE path = @path", new (string, object?)[] { ("path", above.Path), ("value", spliced) }),
            };
        }
        var plan = new List<Statement>();
        var (from, until) = NodePath.BelowRange(path);
        if (rows.Count > 0)
            plan.Add(new("DELETE FROM nodes WHERE path = @path OR (path >= @from AND path < @until)", new (string, object?)[] { ("path", path), ("from", from), ("until", until) }));
        if (!JsonText.IsNull(json)) plan.Add(new("INSERT INTO nodes (path, value) VALUES (@path, @value)", new (string, object?)[] { ("path", path), ("value", json) }));
        return plan;
    }

    /// <summary>The node's own row, the row above it if any, and every row below it, in one statement (one snapshot).</summary>
    public static Statement RelatedRows(string path)
    {
        var ancestors = NodePath.Ancestors(path);
        var (from, until) = NodePath.BelowRange(path);
        var parameters = new List<(string, object?)> { ("path", path) };
        var text = new StringBuilder("SELECT path, value FROM nodes WHERE path IN (@path");
        for (int i = 0; i < ancestors.Count; i++)
        {
            text.Append(", @a").Append(i);
            parameters.Add(("a" + i, ancestors[i]));
        }
        text.Append(") OR (path >= @from AND path < @until)");
        parameters.Add(("from", from));
        parameters.Add(("until", until));
        return new Statement(text.ToString(), parameters.ToArray());
    }

    public static async Task<List<(string Path, string Value)>> RowsAsync(DbDataReader reader, CancellationToken ct)
    {
        var rows = new List<(string, string)>();
        while (await reader.ReadAsync(ct)) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    private static async Task<List<(string Path, string Value)>> RelatedRowsAsync(DbConnection c, DbTransaction? tx, string path, CancellationToken ct)
    {
        var statement = RelatedRows(path);
        await using var cmd = Sql.Command(c, tx, statement.Text, statement.Parameters);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        return await RowsAsync(reader, ct);
    }

    /// <summary>
    /// As no row lies above another, only one of the three cases can hold for a path, and the order
    /// of the tests decides cost, not the result. Null means that no row bears on the node or that
    /// the slice found nothing.
    /// </summary>
    private static string? ValueAt(string path, List<(string Path, string Value)> rows)
    {
        foreach (var row in rows)
            if (row.Path == path) return row.Value;
        foreach (var row in rows)
            if (NodePath.IsBelow(path, row.Path)) return Slice(row.Value, NodePath.KeysBelow(path, row.Path));
        // Ordinal order puts rows with a common parent next to each other, which Assemble needs to
        // write each object just once.
        var below = rows.Where(r => NodePath.IsBelow(r.Path, path)).OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
        return below.Count == 0 ? null : Assemble(path, below);
    }

    private static string? Slice(string value, string[] keys)
    {
        using var doc = JsonDocument.Parse(value);
        var element = doc.RootElement;
        foreach (var key in keys)
        {
            // NumberStyles.None admits digits alone, so "-1" or " 1" is never taken as an array
            // index.
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var member)) element = member;
            else if (element.ValueKind == JsonValueKind.Array && int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) && i < element.GetArrayLength()) element = element[i];
            else return null;
        }
        return element.ValueKind == JsonValueKind.Null ? null : element.GetRawText();
    }

    /// <summary>An object built from the rows below a node, members in key order, each stored text copied as it is.</summary>
    private static string Assemble(string path, List<(string Path, string Value)> below)
    {
        using var buffer = new MemoryStream();
        // The writer's block must close before the buffer is read, since disposing the writer
        // flushes its last bytes.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            var open = new List<string>();
            writer.WriteStartObject();
            foreach (var (rowPath, value) in below)
            {
                var keys = NodePath.KeysBelow(rowPath, path);
                // Counts the parent objects still open from the previous row that this row shares;
                // the last key is the member's own name and is left out.
                int shared = 0;
                while (shared < open.Count && shared < keys.Length - 1 && open[shared] == keys[shared]) shared++;
                // With rows "u/a/b", "u/a/c" and "u/d" below "u", the object "a" stays open for
                // the second row and is closed here before "d" is written.
                while (open.Count > shared)
                {
                    writer.WriteEndObject();
                    open.RemoveAt(open.Count - 1);
                }
                for (int k = shared; k < keys.Length - 1; k++)
                {
                    writer.WritePropertyName(keys[k]);
                    writer.WriteStartObject();
                    open.Add(keys[k]);
                }
                writer.WritePropertyName(keys[^1]);
                // The text goes in unchecked, so whatever was stored must already be valid JSON.
                writer.WriteRawValue(value, skipInputValidation: true);
            }
            for (int k = open.Count; k > 0; k--) writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
