/*
 * Turns a ProgressArchive into the bytes of a checksummed progress file and back. Save passes the
 * result of Write to DurableFile, which replaces the target in one rename. Read loads the bytes up
 * to a size cap and hands them to Parse, which checks the first line, length and checksum before
 * Content builds an archive from the JSON; the writer's version and Problem then decide whether
 * this game can take it. Content reports bad data with general exceptions, which Parse rewords as
 * a ProgressRefusedException naming the file. DurableFile also writes the separate files when an
 * import is put in place.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// The progress file (".lksave"): a first line "LANEKEEP-PROGRESS {format} sha256={hex} bytes={n}",
/// then the content, a JSON object of n bytes whose SHA-256 the first line carries. Reading checks
/// the marker, the format, the size, the length and the checksum, then every part with the loader
/// the game uses at start-up; whatever fails is refused with one line that says why.
/// </summary>
public static class ProgressFile
{
    public const string Magic = "LANEKEEP-PROGRESS";
    /// <summary>
    /// Written into the first line; Parse takes formats from 1 up to this number, so raising it
    /// makes games with a lower one refuse the file.
    /// </summary>
    public const int Format = 1;
    public const string Extension = ".lksave";

    /// <summary>Far more than any player's progress (replays are a few kilobytes each); a larger file is not read at all.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>
    /// Checked before each value is added, so exactly 100,000 values are accepted and one more is
    /// refused.
    /// </summary>
    private const int MaxPrefs = 100_000;

    /// <summary>
    /// The JSON is finished first, because the first line has to state its length and checksum.
    /// </summary>
    public static byte[] Write(ProgressArchive archive)
    {
        var body = new MemoryStream();
        // The writer buffers its output, so it must be disposed before body is copied; otherwise
        // the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteString("game", archive.Game);
            json.WriteString("exported", archive.Exported);
            json.WriteStartArray("prefs");
            foreach (var p in archive.Prefs)
            {
                json.WriteStartObject();
                // The name of the number property, "int" or "float", is what tells Content the
                // kind. The float 1.5 is written as 1069547520.
                json.WriteString("key", p.Key);
                // A float goes as its 32 bits, so it comes back exactly.
                if (p.IsFloat) json.WriteNumber("float", BitConverter.SingleToInt32Bits(p.Float));
                else json.WriteNumber("int", p.Int);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartObject("files");
            // Sorted by ordinal order, so the bytes do not depend on how the archive's dictionary
            // enumerates.
            foreach (var (place, text) in archive.Files.OrderBy(f => f.Key, StringComparer.Ordinal)) json.WriteString(place, text);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        var content = body.ToArray();
        // The closing newline is where Parse splits the file, and neither the length nor the
        // checksum covers this line.
        var head = Encoding.ASCII.GetBytes($"{Magic} {Format.ToString(CultureInfo.InvariantCulture)} sha256={Checksum(content)} bytes={content.Length.ToString(CultureInfo.InvariantCulture)}\n");
        return [.. head, .. content];
    }

    /// <summary>Writes the file whole or not at all: a temporary file beside it, synced, then renamed over it.</summary>
    public static void Save(ProgressArchive archive, string path) => DurableFile.Write(path, Write(archive));

    /// <exception cref="ProgressRefusedException">the file cannot be read or is not a sound progress file this game can take</exception>
    public static ProgressArchive Read(string path)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        // The refusals thrown inside this block are not matched by the catch filter, so they reach
        // the caller with their own wording.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ProgressRefusedException($"{name} is not there.");
            if (info.Length > MaxBytes) throw new ProgressRefusedException($"{name} is {Megabytes(info.Length)}, larger than any Lanekeep progress ({Megabytes(MaxBytes)} at most); it was not read.");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read no further than the cap, whatever the file claims to hold (a device has no length and no end).
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            for (int n; (n = stream.Read(chunk)) > 0;)
            {
                buffer.Write(chunk, 0, n);
                // Tested after each chunk, so at most 81,920 bytes beyond the cap are ever held.
                if (buffer.Length > MaxBytes) throw new ProgressRefusedException($"{name} is larger than any Lanekeep progress ({Megabytes(MaxBytes)} at most); it was not read.");
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressRefusedException($"{name} cannot be read: {e.Message}");
        }
        return Parse(bytes, name);
    }

    public static ProgressArchive Parse(byte[] bytes, string name)
    {
        // The first line must end within 256 bytes. Without a newline there, head stays empty,
        // splits into a single word and is refused below.
        int newline = Array.IndexOf(bytes, (byte)'\n', 0, Math.Min(bytes.Length, 256));
        string head = newline < 0 ? "" : Encoding.ASCII.GetString(bytes, 0, newline);
        var words = head.Split(' ');
        if (words.Length != 4 || words[0] != Magic || !words[2].StartsWith("sha256=", StringComparison.Ordinal) || !words[3].StartsWith("bytes=", StringComparison.Ordinal))
            throw new ProgressRefusedException($"{name} is not a Lanekeep progress file (it should begin with {Magic}).");
        // NumberStyles.None takes digits only, so "-1" is refused here as no number and the check
        // for less than 1 is left with 0.
        if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            throw new ProgressRefusedException($"{name} is not a Lanekeep progress file (its format '{words[1]}' is no number).");
        // Tested before length and checksum, so a player with a newer format is told to update
        // rather than that the file is damaged.
        if (format > Format)
            throw new ProgressRefusedException($"{name} was written by a newer Lanekeep (progress format {format}; this game reads format {Format}): update the game to import it.");
        if (format < 1)
            throw new ProgressRefusedException($"{name} is not a Lanekeep progress file (format {format}).");
        if (!long.TryParse(words[3].AsSpan("bytes=".Length), NumberStyles.None, CultureInfo.InvariantCulture, out long length))
            throw new ProgressRefusedException($"{name} is damaged: its first line gives no length.");
        // Counts the bytes after the newline: with 590 bytes and the newline at index 90, 499 are
        // held. Length is compared before the checksum so that a truncated file is called cut
        // short.
        long held = bytes.Length - newline - 1;
        if (held < length) throw new ProgressRefusedException($"{name} is cut short: it holds {held.ToString(CultureInfo.InvariantCulture)} of its {length.ToString(CultureInfo.InvariantCulture)} bytes.");
        if (held > length) throw new ProgressRefusedException($"{name} is damaged: it holds {(held - length).ToString(CultureInfo.InvariantCulture)} bytes more than its first line says.");
        var content = bytes.AsSpan(newline + 1);
        // The comparison is case-sensitive, so the first line must carry lowercase hex as Checksum
        // produces it.
        if (!string.Equals(words[2]["sha256=".Length..], Checksum(content), StringComparison.Ordinal))
            throw new ProgressRefusedException($"{name} is damaged: its content does not match its checksum.");
        ProgressArchive archive;
        // A JSON value of the wrong kind surfaces as InvalidOperationException, and a number
        // outside the int range as FormatException.
        try { archive = Content(content); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or DecoderFallbackException)
        {
            throw new ProgressRefusedException($"{name} is damaged: {e.Message}");
        }
        // The format can be unchanged while the game is newer: 1.4.0 is refused by 1.3.9, while an
        // equal version passes.
        if (WriterIsNewer(archive.Game, GameVersion.Current))
            throw new ProgressRefusedException($"{name} holds the progress of Lanekeep {archive.Game}, newer than this {GameVersion.Current}: update the game to import it.");
        if (Problem(archive) is { } problem) throw new ProgressRefusedException($"{name} cannot be imported: {problem}.");
        return archive;
    }

    /// <summary>What in an archive the game would not take at start-up, or null.</summary>
    private static string? Problem(ProgressArchive archive)
    {
        foreach (var p in archive.Prefs)
        {
            if (p.Key.Length is 0 or > 200) return "it holds a stored value without a sensible key";
            if (p.IsFloat && !float.IsFinite(p.Float)) return $"its value of '{p.Key}' is not a finite number";
        }
        // With no match this is a default value whose Key is null, so an archive without a
        // tutorial stage is accepted.
        var stage = archive.Prefs.FirstOrDefault(p => p.Key == PreferenceKeys.TutorialStage);
        if (stage.Key is not null && (stage.IsFloat || stage.Int < TutorialStages.NewPlayer))
            return $"its tutorial stage is not one the game writes";
        foreach (var (place, text) in archive.Files)
        {
            // An unknown place is refused, not skipped, because the import turns places into paths
            // and expects each to have one.
            if (!ProgressParts.IsKnown(place)) return $"it holds '{Shorten(place)}', which is no part of a Lanekeep progress";
            if (ProgressParts.Problem(place, text) is { } why) return why;
        }
        return null;
    }

    private static ProgressArchive Content(ReadOnlySpan<byte> content)
    {
        // Files from Write nest three deep (object, array or object, stored value), so a depth of
        // 8 leaves room.
        var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = 8 });
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("its content is not an object");
        string game = root.GetProperty("game").GetString() ?? throw new FormatException("it names no game version");
        // The date only helps tell copies apart, so a missing or null one becomes empty instead of
        // a refusal.
        string exported = root.TryGetProperty("exported", out var at) ? at.GetString() ?? "" : "";
        var prefs = new List<StoredPreference>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in root.GetProperty("prefs").EnumerateArray())
        {
            if (prefs.Count >= MaxPrefs) throw new FormatException($"it holds more than {MaxPrefs} stored values");
            string key = item.GetProperty("key").GetString() ?? throw new FormatException("a stored value has no key");
            if (!keys.Add(key)) throw new FormatException($"the stored value '{Shorten(key)}' is there twice");
            bool isInt = item.TryGetProperty("int", out var i), isFloat = item.TryGetProperty("float", out var f);
            // Equal flags mean that both numbers are present or neither is, and both cases are
            // refused.
            if (isInt == isFloat) throw new FormatException($"the stored value '{Shorten(key)}' is neither an int nor a float");
            // Reverses the bit conversion in Write. Bits that spell NaN or infinity get through
            // here and are caught by Problem.
            prefs.Add(isFloat ? new StoredPreference(key, true, 0, BitConverter.Int32BitsToSingle(f.GetInt32())) : new StoredPreference(key, false, i.GetInt32(), 0));
        }
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in root.GetProperty("files").EnumerateObject())
        {
            // JSON objects can repeat a name and the enumeration yields both, so TryAdd is what
            // detects a duplicate.
            if (!files.TryAdd(file.Name, file.Value.GetString() ?? throw new FormatException($"the file '{Shorten(file.Name)}' holds no text")))
                throw new FormatException($"the file '{Shorten(file.Name)}' is there twice");
        }
        return new ProgressArchive { Game = game, Exported = exported, Prefs = prefs, Files = files };
    }

    /// <summary>True when <paramref name="written"/> is a later major.minor.patch than <paramref name="running"/>.</summary>
    internal static bool WriterIsNewer(string written, string running) =>
        Numbers(written) is { } w && w > (Numbers(running) ?? new Version(0, 0, 0));

    /// <summary>
    /// Reads the leading numbers and ignores what follows, so "1.4.2-beta" counts as 1.4.2. A
    /// missing patch becomes 0, because a two-part Version sorts below the same version ending in
    /// .0. Nine digits at most keep int.Parse from overflowing. Null means unreadable, which
    /// WriterIsNewer treats as not newer for the writer and as 0.0.0 for the running game.
    /// </summary>
    private static Version? Numbers(string text)
    {
        var m = System.Text.RegularExpressions.Regex.Match(text.Trim(), @"^(\d{1,9})\.(\d{1,9})(?:\.(\d{1,9}))?");
        return m.Success ? new Version(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : 0) : null;
    }

    /// <summary>
    /// Used for both writing and checking, so a change to its form would make existing files fail.
    /// </summary>
    private static string Checksum(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>
    /// Shows one decimal only when needed: 67,108,864 bytes give "64 MB".
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// Keeps names taken from the file from swamping a one-line message: 61 characters become 57
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "…";
}

/// <summary>A progress file the game will not take, with the reason in one line a player can read.</summary>
public sealed class ProgressRefusedException(string message) : Exception(message);

/// <summary>Files written whole or not at all: a temporary file beside the target, flushed to the disk, then renamed over it.</summary>
internal static class DurableFile
{
    public static void Write(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Kept in the target's folder so the move stays a rename on one volume. A leftover from an
        // interrupted write is overwritten by FileMode.Create.
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // The bytes must reach the disk before the rename, or a power cut could leave the new
            // name on incomplete content.
            stream.Flush(flushToDisk: true);
        }
        // Runs after the stream is closed, since FileShare.None would block the move on Windows.
        // Until this point the old file is untouched.
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Encodes without a byte order mark, so the file starts with the text itself.
    /// </summary>
    public static void Write(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));
}
