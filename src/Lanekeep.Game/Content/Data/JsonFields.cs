using System.Text;
using System.Text.Json;

namespace Lanekeep.Game.Content.Data;

/// <summary>
/// Reads the typed fields of one JSON content file. Every problem is thrown as the file's own kind of
/// <see cref="DataFileException"/>, naming the file and the field.
/// </summary>
internal readonly struct JsonFields(string file, Func<string, string, string, DataFileException> fault)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public DataFileException Fault(string field, string problem) => fault(file, field, problem);

    /// <summary>The file's text; anything but UTF-8 (with or without its byte-order mark) is refused, not guessed at.</summary>
    public string Text(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException e)
        {
            throw Fault("(file)", $"is not UTF-8 text (byte {start + Math.Max(0, e.Index)} cannot be read)");
        }
    }

    /// <summary>The file's one JSON object; comments and trailing commas are allowed.</summary>
    public JsonDocument Object(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw Fault("(file)", "not valid JSON: " + e.Message); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw Fault("(file)", "must be a JSON object");
        }
        return doc;
    }

    public JsonElement Prop(JsonElement obj, string field, string name) =>
        obj.TryGetProperty(name, out var v) ? v : throw Fault(field, "missing");

    public int Int(JsonElement obj, string field, string name, int min, int max)
    {
        var v = Prop(obj, field, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fault(field, "must be a whole number");
        if (i < min || i > max) throw Fault(field, $"{i} is outside {min}..{max}");
        return i;
    }

    public float Float(JsonElement obj, string field, string name, float min, float max)
    {
        var v = Prop(obj, field, name);
        if (v.ValueKind != JsonValueKind.Number) throw Fault(field, "must be a number");
        float f = v.GetSingle();
        if (!float.IsFinite(f) || f < min || f > max) throw Fault(field, $"{f} is outside {min}..{max}");
        return f;
    }

    public string Str(JsonElement obj, string field, string name)
    {
        var v = Prop(obj, field, name);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fault(field, "must be a non-empty text");
        return v.GetString()!;
    }
}
