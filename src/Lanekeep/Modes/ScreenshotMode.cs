/*
 * Turns the screenshot command line into one WindowRequest and leaves the window, the frames and
 * the PNG to WindowRun. Create declares the options, a validator refuses combinations and button
 * names that cannot work, and the action loads any replay before asking for a window. Its result
 * is the exit code.
 */
using System.CommandLine;
using Lanekeep.Cli;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Features.Replays;

namespace Lanekeep.Modes;

/// <summary>`Lanekeep screenshot`: runs a scene in a real window for N frames and writes the last one as a PNG.</summary>
public static class ScreenshotMode
{
    public static Command Create(CliContext context)
    {
        var scene = OptionKinds.Text("--scene", "The scene to render [default: the first one of the build list].", "NAME");
        // The default 60 frames make one second at the fixed 60 fps step; 0 is refused, as the
        // picture is of the last frame run.
        var frames = OptionKinds.WholeNumber("--frames", "The frames to run before the picture is taken.", 1, 1_000_000, 60);
        var output = OptionKinds.Text("--out", "The PNG file to write.", "FILE.png", "screenshot.png");
        output.AcceptLegalFilePathsOnly();
        var size = OptionKinds.Size();
        var replay = OptionKinds.Text("--replay", "Play this recorded battle (from sim --record or Save replay) instead of a scene.", "FILE" + BattleReplay.Extension);
        var records = OptionKinds.Text("--records", "Show the best times and units met of this records file (read, never written).", "records.json");
        var taps = OptionKinds.Text("--tap", "Press these buttons, by name and in turn, a few frames apart, before the picture (Settings,Comfort).", "NAME[,NAME...]");
        var pad = OptionKinds.Text("--pad", "Then press these controller buttons in turn, 20 frames apart (" + string.Join(", ", PadNames) + ").", "BUTTON[,BUTTON...]");
        var settingsFile = OptionKinds.Text("--settings", "Take the settings (palette, UI size, keys...) of this settings.json instead of the defaults.", "settings.json");
        var verbose = OptionKinds.Verbose();
        var prefs = OptionKinds.Text("--prefs", "Start from the stored keys of this JSON file ({\"Level complete1\": 1, ...}).", "FILE.json");

        var command = new Command("screenshot", "Opens a window, runs N frames of a scene on a fixed 60 fps step, writes the last one as a PNG and exits.")
        {
            scene, frames, output, size, verbose, prefs, replay, records, taps, pad, settingsFile,
        };
        command.Validators.Add(line =>
        {
            if (line.Given(replay) && line.Given(scene)) line.AddError("--replay plays its own battle's scene; give --scene or --replay, not both.");
            if (line.Given(replay) && line.Given(prefs)) line.AddError("--replay starts from its own stored keys; it does not go with --prefs.");
            // Names must match in exact case, and numbers are refused too, which Enum.Parse in the
            // action would otherwise accept. Without --pad the list is empty and nothing is
            // checked.
            foreach (var name in Split(line.GetValue(pad)))
                if (!PadNames.Contains(name, StringComparer.Ordinal)) line.AddError($"--pad: '{name}' is no controller button; the buttons are {string.Join(", ", PadNames)}.");
        });
        command.SetAction(line =>
        {
            BattleReplay? recorded = null;
            if (line.GetValue(replay) is { } path)
            {
                // Loading comes first so that a refused replay ends the command with its reason
                // and no window opens.
                try { recorded = BattleReplay.Load(path); }
                catch (ReplayRefusedException e) { return GameCommandLine.Refuse(context, e.Message); }
            }
            // A replay's own scene wins over --scene; with neither given the scene stays null,
            // which stands for the first one of the build list.
            return WindowRun.Run(context, new WindowRequest(recorded?.Scene ?? line.GetValue(scene), line.GetValue(size), line.GetValue(verbose))
            {
                Screenshot = (line.GetValue(frames), line.GetValue(output)!),
                Replay = recorded,
                RecordsFile = line.GetValue(records),
                PrefsFile = line.GetValue(prefs),
                SettingsFile = line.GetValue(settingsFile),
                Taps = Split(line.GetValue(taps)),
                PadPresses = Split(line.GetValue(pad)).Select(n => Enum.Parse<PadButton>(n)).ToList(),
            });
        });
        return command;
    }

    /// <summary>
    /// None is left out because it is no button to press; the help text, the validator and its
    /// error all use this list.
    /// </summary>
    private static readonly string[] PadNames = Enum.GetNames<PadButton>().Where(n => n != nameof(PadButton.None)).ToArray();

    /// <summary>
    /// Null gives an empty array, so callers need no check; blanks are trimmed and empty entries
    /// dropped: "Settings, ,Comfort" gives Settings and Comfort, in that order.
    /// </summary>
    private static string[] Split(string? list) => list?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
}
