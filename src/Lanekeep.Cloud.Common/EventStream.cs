using System.Text;

namespace Lanekeep.Cloud.Common;

/// <summary>
/// Server-sent events as the watch stream uses them: each message is "event: value" followed by the
/// node's JSON text on "data:" lines (a text with line breaks takes one data line per line).
/// Lines starting with ':' keep an idle stream open.
/// </summary>
public static class EventStream
{
    public const string ValueEvent = "value";
    public const string KeepAlive = ": keep-alive\n\n";

    public static string Frame(string eventName, string data)
    {
        var sb = new StringBuilder("event: ").Append(eventName).Append('\n');
        foreach (var line in data.ReplaceLineEndings("\n").Split('\n')) sb.Append("data: ").Append(line).Append('\n');
        return sb.Append('\n').ToString();
    }

    /// <summary>Reads messages off a stream; null at its end.</summary>
    public sealed class Reader
    {
        private readonly StreamReader _reader;

        public Reader(Stream stream) => _reader = new StreamReader(stream, Encoding.UTF8);

        public async Task<(string Event, string Data)?> ReadAsync(CancellationToken ct)
        {
            string eventName = "message";
            StringBuilder? data = null;
            while (true)
            {
                var line = await _reader.ReadLineAsync(ct);
                if (line is null) return null;
                if (line.Length == 0)
                {
                    if (data is not null) return (eventName, data.ToString());
                    eventName = "message";
                    continue;
                }
                if (line[0] == ':') continue;
                int colon = line.IndexOf(':');
                string field = colon < 0 ? line : line[..colon];
                string value = colon < 0 ? "" : line[(colon + 1)..];
                if (value.StartsWith(' ')) value = value[1..];
                if (field == "event") eventName = value;
                else if (field == "data") (data is null ? data = new StringBuilder() : data.Append('\n')).Append(value);
            }
        }
    }
}
