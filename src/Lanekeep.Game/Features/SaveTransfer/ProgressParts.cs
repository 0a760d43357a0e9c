using System.Text;
using System.Text.RegularExpressions;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Features.SaveTransfer;

/// <summary>
/// The files that belong to the progress and where each lives: "records.json", "replays/NAME.lkreplay",
/// "boards/runs.json", "boards/NAME.lkreplay" and the player's own "levels/NAME.json" in the data folder, "settings.json" in the config
/// folder. A progress file naming any other place is not one of ours.
/// </summary>
public static partial class ProgressParts
{
    public const string Records = BattleRecords.FileName;
    public const string Settings = PlayerSettings.FileName;
    public const string ReplayFolder = "replays";
    public static readonly string BoardList = RunBoard.FolderName + "/" + RunBoard.FileName;
    public const string LevelFolder = CustomLevelShelf.FolderName;

    /// <summary>The settings that belong to this machine's screen, not to the player: kept when settings come from elsewhere.</summary>
    public static IEnumerable<string> MachineSettings() => ["windowWidth", "windowHeight", "fullscreen"];

    public static bool IsSavedReplay(string place) => place.StartsWith(ReplayFolder + "/", StringComparison.Ordinal) && IsReplayName(place[(ReplayFolder.Length + 1)..]);

    public static bool IsBoardReplay(string place) => place.StartsWith(RunBoard.FolderName + "/", StringComparison.Ordinal) && IsReplayName(place[(RunBoard.FolderName.Length + 1)..]);

    /// <summary>A level file of the player's own, from the data folder's "levels/".</summary>
    public static bool IsLevelFile(string place) =>
        place.StartsWith(LevelFolder + "/", StringComparison.Ordinal) && place[(LevelFolder.Length + 1)..] is var name
        && name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && SafeName().IsMatch(name);

    public static bool IsKnown(string place) => place == Records || place == Settings || place == BoardList || IsSavedReplay(place) || IsBoardReplay(place) || IsLevelFile(place);

    private static bool IsReplayName(string name) => name.EndsWith(BattleReplay.Extension, StringComparison.Ordinal) && SafeName().IsMatch(name);

    /// <summary>The file a place stands for on this machine; the settings file may be absent (a run that keeps none).</summary>
    public static string? PathOf(string place, TransferPlaces places) =>
        place == Settings ? places.SettingsFile : Path.Combine(places.DataFolder, place.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Why the text of a part would not load at start-up, or null when it would; the same loaders the game uses.</summary>
    public static string? Problem(string place, string text)
    {
        if (place == Records) return BattleRecords.Problem(text) is { } r ? $"its records would not load ({r})" : null;
        if (place == BoardList) return RunBoard.Problem(text) is { } b ? $"its boards list would not load ({b})" : null;
        if (place == Settings) return SettingsProblem(text);
        // A level file with a mistake is still the player's: the Custom page shows its error on either machine.
        if (IsLevelFile(place)) return Encoding.UTF8.GetByteCount(text) > LevelBounds.MaxFileBytes ? $"its level file {place} is larger than a level file may be" : null;
        try
        {
            BattleReplay.Parse(text, place, anyVersion: true);
            return null;
        }
        catch (ReplayRefusedException e) { return $"its replay {place} would not load ({e.Message})"; }
    }

    private static string? SettingsProblem(string text)
    {
        try { return System.Text.Json.Nodes.JsonNode.Parse(text) is System.Text.Json.Nodes.JsonObject ? null : "its settings are not a JSON object"; }
        catch (System.Text.Json.JsonException e) { return $"its settings would not load ({e.Message})"; }
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,119}$")]
    private static partial Regex SafeName();
}

/// <summary>Where the progress lives on this machine: the data folder and the settings file (none: settings are not carried).</summary>
public sealed record TransferPlaces(string DataFolder, string? SettingsFile);
