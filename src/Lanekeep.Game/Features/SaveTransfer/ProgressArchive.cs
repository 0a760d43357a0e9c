using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// The whole of a player's progress in one piece, as a progress file carries it: every stored value
/// with its kind, and the files beside the saves (records, saved replays, the boards) and the
/// settings, each by its place (<see cref="ProgressParts"/>) and its text.
/// </summary>
public sealed class ProgressArchive
{
    /// <summary>The version of the game that wrote it.</summary>
    public string Game { get; init; } = GameVersion.Current;

    /// <summary>When it was written (UTC, ISO 8601), for the player to tell copies apart.</summary>
    public string Exported { get; init; } = "";

    public IReadOnlyList<StoredPreference> Prefs { get; init; } = [];

    /// <summary>Place (see <see cref="ProgressParts"/>) to the file's text.</summary>
    public IReadOnlyDictionary<string, string> Files { get; init; } = new SortedDictionary<string, string>(StringComparer.Ordinal);

    public int Replays => Files.Keys.Count(ProgressParts.IsSavedReplay);
    public int BoardRuns => Files.Keys.Count(ProgressParts.IsBoardReplay);
    public int LevelFiles => Files.Keys.Count(ProgressParts.IsLevelFile);

    private StoredPreference? Pref(string key) => Prefs.FirstOrDefault(p => p.Key == key) is { Key: not null } p ? p : null;

    public int TutorialStage => Pref(PreferenceKeys.TutorialStage) is { IsFloat: false } p ? p.Int : 0;
    public float Diamonds => Pref(PreferenceKeys.Diamonds) is { IsFloat: true } p && float.IsFinite(p.Float) ? p.Float : 0;

    /// <summary>How many of the map's levels are won: level N's key ("Level complete{N}", N from 1) is written when it is won.</summary>
    public int LevelsWon => Prefs.Count(p => !p.IsFloat && p.Int >= 1 && p.Key.StartsWith("Level complete", StringComparison.Ordinal)
        && int.TryParse(p.Key.AsSpan("Level complete".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) && level >= 1);

    /// <summary>"3 levels won, 1,150 diamonds, 2 replays, 4 board runs" (the counts that are 0 left out) — what a player recognises their progress by.</summary>
    public string Summary()
    {
        string won = LevelsWon == 1 ? "1 level won" : $"{LevelsWon} levels won";
        if (TutorialStage < TutorialStages.Finished && LevelsWon == 0) won = "tutorial not finished";
        string text = $"{won}, {Whole(Diamonds)} diamonds";
        if (Replays > 0) text += ", " + Count(Replays, "replay");
        if (BoardRuns > 0) text += ", " + Count(BoardRuns, "board run");
        if (LevelFiles > 0) text += ", " + Count(LevelFiles, "level file");
        return text;
    }

    private static string Whole(float v) => MathF.Round(v).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
