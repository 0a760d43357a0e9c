using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lanekeep.Cloud.Common;

/// <summary>
/// Replaces one member deep inside a stored JSON text by cutting the new text into the old one:
/// every byte outside the replaced member stays as it was, so a parent read after a child write
/// keeps its member order, spacing and escapes, and an array stays an array.
/// </summary>
public static class JsonSplice
{
    private readonly record struct Member(string Key, int Start, int ValueStart, int ValueEnd);

    /// <summary>
    /// The text with the node at <paramref name="keys"/> set to <paramref name="value"/> (null removes it);
    /// null when nothing is left. A removed array element becomes null, so that later elements keep their index.
    /// </summary>
    public static string? Put(string text, ReadOnlySpan<string> keys, string? value)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        var kind = reader.TokenType;
        if (kind is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return value is null ? text : Build(keys, value); // a plain value gives way to the members written below it

        var (members, close) = Members(bytes, kind);
        string key = keys[0];
        var rest = keys[1..];
        int at = members.FindIndex(m => m.Key == key);
        if (at < 0)
        {
            if (value is null) return text;
            string inner = rest.Length == 0 ? value : Build(rest, value);
            if (kind == JsonTokenType.StartObject) return Insert(bytes, close, (members.Count > 0 ? "," : "") + Quote(key) + ":" + inner);
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                return AsObject(bytes, members, key, inner);
            // Past the end: the gap is filled with nulls, as reading those indices gives anyway.
            var tail = new StringBuilder();
            for (int i = members.Count; i < index; i++) tail.Append(i == 0 ? "null" : ",null");
            tail.Append(members.Count == 0 && index == 0 ? "" : ",").Append(inner);
            return Insert(bytes, close, tail.ToString());
        }

        var m = members[at];
        string? replaced = rest.Length == 0 ? value : Put(Encoding.UTF8.GetString(bytes, m.ValueStart, m.ValueEnd - m.ValueStart), rest, value);
        if (replaced is not null) return Replace(bytes, m.ValueStart, m.ValueEnd, replaced);
        if (kind == JsonTokenType.StartArray)
        {
            bool allNull = members.Where((_, i) => i != at).All(o => IsNullText(bytes, o));
            return allNull ? null : Replace(bytes, m.ValueStart, m.ValueEnd, "null");
        }
        if (members.Count == 1) return null;
        return at > 0
            ? Replace(bytes, members[at - 1].ValueEnd, m.ValueEnd, "")
            : Replace(bytes, m.Start, members[1].Start, "");
    }

    private static (List<Member> Members, int Close) Members(byte[] bytes, JsonTokenType kind)
    {
        var reader = new Utf8JsonReader(bytes);
        reader.Read();
        var members = new List<Member>();
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) return (members, (int)reader.TokenStartIndex);
            int start = (int)reader.TokenStartIndex;
            string key;
            if (kind == JsonTokenType.StartObject)
            {
                key = reader.GetString()!;
                reader.Read();
            }
            else key = members.Count.ToString(CultureInfo.InvariantCulture);
            int valueStart = (int)reader.TokenStartIndex;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            members.Add(new Member(key, start, valueStart, (int)reader.BytesConsumed));
        }
        throw new JsonException("unterminated container");
    }

    /// <summary>An array given a member that is not an index becomes an object keyed by index, each element's text kept.</summary>
    private static string AsObject(byte[] bytes, List<Member> members, string key, string inner)
    {
        var sb = new StringBuilder("{");
        foreach (var m in members)
        {
            if (IsNullText(bytes, m)) continue;
            if (sb.Length > 1) sb.Append(',');
            sb.Append(Quote(m.Key)).Append(':').Append(Encoding.UTF8.GetString(bytes, m.ValueStart, m.ValueEnd - m.ValueStart));
        }
        if (sb.Length > 1) sb.Append(',');
        return sb.Append(Quote(key)).Append(':').Append(inner).Append('}').ToString();
    }

    private static bool IsNullText(byte[] bytes, Member m) => bytes.AsSpan(m.ValueStart, m.ValueEnd - m.ValueStart).SequenceEqual("null"u8);

    private static string Build(ReadOnlySpan<string> keys, string value)
    {
        var sb = new StringBuilder();
        foreach (var k in keys) sb.Append('{').Append(Quote(k)).Append(':');
        sb.Append(value);
        return sb.Append('}', keys.Length).ToString();
    }

    private static string Insert(byte[] bytes, int at, string text) => Replace(bytes, at, at, text);

    private static string Replace(byte[] bytes, int from, int until, string text) =>
        Encoding.UTF8.GetString(bytes, 0, from) + text + Encoding.UTF8.GetString(bytes, until, bytes.Length - until);

    private static string Quote(string key)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            writer.WriteStringValue(key);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
