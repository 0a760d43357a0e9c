using System.CommandLine;
using System.Text.Json;
using Lanekeep.Cli;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Modes;

/// <summary>
/// `Lanekeep saves`: opens the player's data folder as the game does when it starts (a damaged save
/// set aside and its good copy brought back, the start-up copy taken, the stored progress looked over)
/// without a window, prints one JSON line of what it found and exits. Another game holding the folder
/// is said and exits 2, with nothing in the folder opened.
/// </summary>
public static class SavesMode
{
    public static Command Create(CliContext context)
    {
        var verbose = OptionKinds.Verbose();
        var command = new Command("saves", "Opens the saves in the data folder as the game does at start, without a window, and prints one JSON line of what it found.")
        {
            verbose,
        };
        command.SetAction(line =>
        {
            using var storage = GameStorage.Open(DataFolder.Resolve(), console: line.GetValue(verbose));
            // The storage has said so on the error stream already.
            if (storage.AnotherGameRunning) return GameCommandLine.UsageError;
            var prefs = storage.Prefs;
            if (storage.NotSaving is null)
                Lanekeep.Game.Features.SaveTransfer.ProgressImport.Recover(new Lanekeep.Game.Features.SaveTransfer.TransferPlaces(storage.Folder, Path.Combine(ConfigFolder.Default(), PlayerSettings.FileName)), prefs, storage.Log);
            StoredProgressCheck.Run(prefs, storage.Log);
            prefs.Flush();
            context.Out.WriteLine(Line(storage));
            return 0;
        });
        return command;
    }

    private static string Line(GameStorage storage)
    {
        var prefs = storage.Prefs;
        string mode = prefs is SqlitePreferenceStore sqlite ? sqlite.Mode switch
        {
            PreferenceStoreMode.Saving => "saving",
            PreferenceStoreMode.ReadOnly => "read-only",
            _ => "memory-only",
        } : "memory-only";
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("folder", storage.Folder);
            json.WriteString("store", mode);
            if (storage.Notice is { } notice) json.WriteString("notice", notice);
            else json.WriteNull("notice");
            json.WriteNumber("tutorialStage", prefs.GetInt(PreferenceKeys.TutorialStage));
            json.WriteNumber("diamonds", prefs.GetFloat(PreferenceKeys.Diamonds));
            json.WriteNumber("unitLevels", PreferenceKeys.AllUnitLevelKeys().Sum(k => prefs.GetFloat(k)));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
