/*
 * Walks a client's JSON token by token with a strict reader, so that malformed text, or a member
 * name that could never be a path key, is turned away with a reason.
 */
using System.Text;
using System.Text.Json;

namespace Lanekeep.Cloud.Common;

/// <summary>Checks of the JSON texts clients store: strict JSON whose member names are all valid keys.</summary>
public static class JsonText
{
    private static readonly JsonReaderOptions Strict = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false, MaxDepth = 64 };

    public static bool IsStorable(ReadOnlySpan<byte> utf8, out string? why)
    {
        why = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, Strict);
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName && !NodePath.IsValidKey(reader.GetString()!))
                {
                    why = $"member name \"{reader.GetString()}\" cannot be a key";
                    return false;
                }
            }
            if (reader.BytesConsumed == 0) why = "empty body";
            return why is null;
        }
        catch (JsonException e)
        {
            // Broken syntax, comments, trailing commas and nesting past 64 levels all arrive here,
            // thrown by the reader.
            why = e.Message;
            return false;
        }
    }

    public static bool IsStorable(string text, out string? why) => IsStorable(Encoding.UTF8.GetBytes(text), out why);

    /// <summary>JSON null: storing it removes the node.</summary>
    public static bool IsNull(string text) => text.AsSpan().Trim(" \t\r\n").SequenceEqual("null");
}
