using System.Globalization;
using System.Text;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;

namespace Lanekeep.Game.Features.Theatre;

/// <summary>
/// One file of the replays folder as the list shows it: what battle, when it was saved, how it went
/// and how long it runs; or why it cannot be watched (another version recorded it, or it is damaged).
/// </summary>
public sealed record ReplayEntry(string Path, DateTime SavedAt, BattleReplay? Replay, string? Problem)
{
    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>True when this game can play it: whole, and of this version.</summary>
    public bool CanWatch => Replay is { IsOfThisVersion: true } && Problem is null;

    /// <summary>True for a whole replay that another version of the game recorded.</summary>
    public bool IsForeign => Replay is { IsOfThisVersion: false };

    public string WhatText => Replay is { } r ? ReplayListing.What(r) : "Damaged file";

    /// <summary>The time the file was saved, in the player's own time: "2 Jan 2027 · 21:14".</summary>
    public string SavedText => SavedAt.ToString("d MMM yyyy · HH:mm", CultureInfo.InvariantCulture);

    public string ResultText => Replay switch
    {
        null => "",
        { IsOfThisVersion: false } r => "Lanekeep " + r.Version,
        _ when Problem is not null => "Cannot play",
        { Result: BattleReplay.Won } => "Won",
        { Result: BattleReplay.Lost } => "Lost",
        _ => "Undecided",
    };

    public string LengthText => Replay is { } r ? ReplayListing.Clock(r.EndAt) : "";
}

/// <summary>Reads the replays folder for the list: every replay file, newest first.</summary>
public static class ReplayListing
{
    /// <summary>
    /// Every replay file in <paramref name="folder"/>, newest first (by the time it was saved, then
    /// by name). A damaged file is listed with its reason, and the reason logged.
    /// </summary>
    public static IReadOnlyList<ReplayEntry> Read(string folder, DebugLog log)
    {
        if (!Directory.Exists(folder)) return [];
        string[] paths;
        try { paths = Directory.GetFiles(folder, "*" + BattleReplay.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: the folder {folder} cannot be read: {e.Message}");
            return [];
        }
        var entries = paths.Select(p => Entry(p, log)).ToList();
        entries.Sort((a, b) => b.SavedAt != a.SavedAt ? b.SavedAt.CompareTo(a.SavedAt) : string.CompareOrdinal(b.FileName, a.FileName));
        return entries;
    }

    private static ReplayEntry Entry(string path, DebugLog log)
    {
        var name = Path.GetFileName(path);
        DateTime saved;
        string text;
        try
        {
            saved = File.GetLastWriteTime(path);
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Write($"Replays: {name} cannot be read: {e.Message}");
            return new ReplayEntry(path, DateTime.MinValue, null, $"{name} cannot be read.");
        }
        try
        {
            var replay = BattleReplay.ParseAnyVersion(text, name);
            return new ReplayEntry(path, saved, replay, replay.IsOfThisVersion ? null : ForeignText(replay));
        }
        catch (ReplayRefusedException e)
        {
            log.Write("Replays: skipped. " + e.Message);
            return new ReplayEntry(path, saved, null, e.Message);
        }
    }

    /// <summary>What a player reads on pressing a replay of another version.</summary>
    public static string ForeignText(BattleReplay replay) =>
        $"Recorded by Lanekeep {replay.Version}; this is Lanekeep {GameVersion.Current}, which plays only its own replays.";

    /// <summary>"Level 3", "Training", "Daily 2027-01-02", "Endless run".</summary>
    public static string What(BattleReplay replay) => replay.Mode switch
    {
        ModeScenes.DailyMode => "Daily " + replay.Date,
        EndlessRun.Mode => "Endless run",
        _ when replay.Level == 0 => "Training",
        _ => "Level " + replay.Level.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Game time as "m:ss".</summary>
    public static string Clock(long micros)
    {
        long seconds = Math.Max(0, micros) / GameClock.MicrosPerSecond;
        return $"{(seconds / 60).ToString(CultureInfo.InvariantCulture)}:{(seconds % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }
}
