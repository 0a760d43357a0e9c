using System.CommandLine;
using Lanekeep.Cli;

namespace Lanekeep.Modes;

/// <summary>`Lanekeep screenshot`: runs a scene in a real window for N frames and writes the last one as a PNG.</summary>
public static class ScreenshotMode
{
    public static Command Create(CliContext context)
    {
        var scene = OptionKinds.Text("--scene", "The scene to render [default: the first one of the build list].", "NAME");
        var frames = OptionKinds.WholeNumber("--frames", "The frames to run before the picture is taken.", 1, 1_000_000, 60);
        var output = OptionKinds.Text("--out", "The PNG file to write.", "FILE.png", "screenshot.png");
        output.AcceptLegalFilePathsOnly();
        var size = OptionKinds.Size();
        var verbose = OptionKinds.Verbose();
        var prefs = OptionKinds.Text("--prefs", "Start from the stored keys of this JSON file ({\"Level complete1\": 1, ...}).", "FILE.json");

        var command = new Command("screenshot", "Opens a window, runs N frames of a scene on a fixed 60 fps step, writes the last one as a PNG and exits.")
        {
            scene, frames, output, size, verbose, prefs,
        };
        command.SetAction(line => WindowRun.Run(context, new WindowRequest(line.GetValue(scene), line.GetValue(size), line.GetValue(verbose))
        {
            Screenshot = (line.GetValue(frames), line.GetValue(output)!),
            PrefsFile = line.GetValue(prefs),
        }));
        return command;
    }
}
