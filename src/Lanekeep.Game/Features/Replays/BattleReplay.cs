using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanekeep.Game.Features.Replays;

/// <summary>One input of a recorded battle: a press on a named control, or a press that missed, at a game time.</summary>
/// <param name="At">microseconds of game time after the battle began, at the frame whose input phase took the press</param>
/// <param name="Kind">"press" (a press on the control, taken or refused) or "miss" (aimed at it, landed nowhere)</param>
public sealed record ReplayInput(long At, string Kind, string Control)
{
    public const string Press = "press", Miss = "miss";
}

/// <summary>
/// A recorded battle: the state it began from (the clock, the random source, the stored values and
/// the run-wide battle values it reads) and every input with its game time, so that playing the
/// inputs back into that state gives the same battle. Saved as a checksummed text file.
/// </summary>
public sealed class BattleReplay
{
    /// <summary>The first line of every replay file: the format word, its number and the checksum of the rest.</summary>
    public const string Magic = "LANEKEEP-REPLAY";
    public const int Format = 1;
    public const string Extension = ".lkreplay";

    public string Version { get; set; } = "";
    public string Scene { get; set; } = "";
    public int Level { get; set; }
    public int Seed { get; set; }
    /// <summary>"daily" or "endless" for a battle of those modes; absent for a level of the campaign.</summary>
    public string? Mode { get; set; }
    /// <summary>The daily challenge's date (yyyy-MM-dd), which the battle is built from.</summary>
    public string? Date { get; set; }
    /// <summary>The level's data as it was, so a changed level file is noticed rather than played wrong.</summary>
    public string LevelHash { get; set; } = "";
    public long FrameMicros { get; set; }
    public long FixedStepMicros { get; set; }
    public long StartFrameMicros { get; set; }
    public long StartFixedMicros { get; set; }
    public ulong Random0 { get; set; }
    public ulong Random1 { get; set; }
    public SortedDictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, double> RunWide { get; set; } = new(StringComparer.Ordinal);
    public List<ReplayInput> Inputs { get; set; } = new();
    /// <summary>Microseconds after the start at which the recording stopped.</summary>
    public long EndAt { get; set; }
    /// <summary>The longest the recorded run was allowed to go on, in seconds (the sim's cap).</summary>
    public double MaxSeconds { get; set; }
    /// <summary>The result line the recorded run printed, when it printed one.</summary>
    public string? Line { get; set; }

    public string ToFileText()
    {
        string body = JsonSerializer.Serialize(this, ReplayJson.Default.BattleReplay);
        return $"{Magic} {Format.ToString(CultureInfo.InvariantCulture)} sha256={Checksum(body)}\n{body}\n";
    }

    /// <summary>Writes the file whole or not at all: a temporary file beside it, then renamed over it.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToFileText(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    /// <exception cref="ReplayRefusedException">the file cannot be read, is damaged, or is from another version</exception>
    public static BattleReplay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new ReplayRefusedException($"The replay '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <param name="anyVersion">take a sound replay of another version too (it is kept, not played)</param>
    public static BattleReplay Parse(string text, string name = "replay", bool anyVersion = false)
    {
        int newline = text.IndexOf('\n');
        var head = (newline < 0 ? text : text[..newline]).Split(' ');
        if (head.Length != 3 || head[0] != Magic || !head[2].StartsWith("sha256=", StringComparison.Ordinal))
            throw new ReplayRefusedException($"'{name}' is not a Lanekeep replay (its first line should start with {Magic}).");
        if (head[1] != Format.ToString(CultureInfo.InvariantCulture))
            throw new ReplayRefusedException($"'{name}' is a replay of format {head[1]}; this game reads format {Format}.");
        string body = text[(newline + 1)..].TrimEnd('\n');
        if (!string.Equals(head[2]["sha256=".Length..], Checksum(body), StringComparison.Ordinal))
            throw new ReplayRefusedException($"The replay '{name}' is damaged: its contents do not match their checksum.");
        BattleReplay? replay;
        try { replay = JsonSerializer.Deserialize(body, ReplayJson.Default.BattleReplay); }
        catch (JsonException e) { throw new ReplayRefusedException($"The replay '{name}' is damaged: {e.Message}"); }
        if (replay is null || replay.FrameMicros <= 0 || replay.FixedStepMicros <= 0 || replay.EndAt < 0 || replay.StartFixedMicros > replay.StartFrameMicros
            || replay.Inputs.Any(i => i is null || i.Control is null || i.At < 0 || i.Kind is not (ReplayInput.Press or ReplayInput.Miss)))
            throw new ReplayRefusedException($"The replay '{name}' is damaged: a field is missing or out of range.");
        if (!anyVersion && replay.Version != Engine.Core.GameVersion.Current)
            throw new ReplayRefusedException($"The replay '{name}' was recorded by Lanekeep {replay.Version}; this is Lanekeep {Engine.Core.GameVersion.Current}, which plays only its own replays.");
        return replay;
    }

    private static string Checksum(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));

    /// <summary>A short, stable fingerprint of a level's data.</summary>
    public static string HashOf(Content.Data.LevelData levelData) =>
        Convert.ToHexStringLower(SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(levelData, LevelFingerprintJson.Default.LevelData)))[..16];
}

/// <summary>A replay that cannot be played, with the reason a player can read.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);
