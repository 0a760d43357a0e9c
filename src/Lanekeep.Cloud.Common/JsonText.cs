using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Lanekeep.Cloud.Common;

/// <summary>
/// Checks of the JSON texts clients send: strict UTF-8 JSON, no member named twice in one object,
/// no string that holds half of a surrogate pair, and (for stored values) member names that are valid keys.
/// </summary>
public static class JsonText
{
    private static readonly JsonReaderOptions Strict = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false, MaxDepth = 64 };

    public static bool IsStorable(ReadOnlySpan<byte> utf8, out string? why) => IsSound(utf8, nodeKeys: true, out why);

    public static bool IsStorable(string text, out string? why) => IsStorable(Encoding.UTF8.GetBytes(text), out why);

    /// <summary>Whether the text is JSON the service can keep and give back unchanged.</summary>
    /// <param name="nodeKeys">member names must be node keys (a stored value's members are addressable)</param>
    public static bool IsSound(ReadOnlySpan<byte> utf8, bool nodeKeys, out string? why)
    {
        why = null;
        if (!Utf8.IsValid(utf8))
        {
            why = "the text is not valid UTF-8";
            return false;
        }
        // One set of names per open object; arrays hold none.
        var names = new Stack<HashSet<string>?>();
        try
        {
            var reader = new Utf8JsonReader(utf8, Strict);
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: names.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: names.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: names.Pop(); break;
                    case JsonTokenType.PropertyName:
                        string name = reader.GetString()!;
                        if (nodeKeys && !NodePath.IsValidKey(name)) why = $"member name \"{name}\" cannot be a key";
                        else if (!names.Peek()!.Add(name)) why = $"member name \"{name}\" appears twice in one object";
                        break;
                    case JsonTokenType.String:
                        reader.GetString(); // throws on an escaped lone surrogate
                        break;
                }
                if (why is not null) return false;
            }
            if (reader.BytesConsumed == 0) why = "empty body";
            return why is null;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
        catch (InvalidOperationException)
        {
            why = "a string holds half of a surrogate pair";
            return false;
        }
    }

    /// <summary>JSON null: storing it removes the node.</summary>
    public static bool IsNull(string text) => text.AsSpan().Trim(" \t\r\n").SequenceEqual("null");
}
