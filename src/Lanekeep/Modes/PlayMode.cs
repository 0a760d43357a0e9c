using System.CommandLine;
using Lanekeep.Cli;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.CustomLevels;

namespace Lanekeep.Modes;

/// <summary>
/// The default mode: `Lanekeep [--scene NAME | --level-file FILE] [--size WxH] [--cloud URL] [--verbose]` opens
/// the game window. A level file that cannot be played is said on the error stream, with its field,
/// and nothing opens (exit code 2): the line a player needs to mend it stays in the terminal.
/// </summary>
public static class PlayMode
{
    public static void Attach(RootCommand root, CliContext context)
    {
        var scene = OptionKinds.Text("--scene", "Start on this scene instead of the first one of the build list.", "NAME");
        var size = OptionKinds.Size();
        var verbose = OptionKinds.Verbose();
        var cloud = OptionKinds.Strict<Uri?>("--cloud", "Keep the profile and analytics with the Lanekeep cloud service at URL instead of on this device.", "URL",
            CloudBoot.TryParseServiceUrl, "the service's http or https address (for example http://127.0.0.1:5080)", null);
        var levelFile = OptionKinds.Text("--level-file", "Open the game on this level file (the game's level format, see docs/levels.md) and play it as a custom level.", "FILE");
        root.Options.Add(scene);
        root.Options.Add(levelFile);
        root.Options.Add(size);
        root.Options.Add(cloud);
        root.Options.Add(verbose);
        root.Validators.Add(line =>
        {
            if (line.Given(scene) && line.Given(levelFile)) line.AddError("--level-file opens its own battle; give --scene or --level-file, not both.");
        });
        root.SetAction(line =>
        {
            CustomLevelChoice? chosen = null;
            if (line.GetValue(levelFile) is { } path)
            {
                try { chosen = new CustomLevelChoice { Level = CustomLevelFile.Read(path, CustomLevelShelf.KnownEnemies()), FileName = Path.GetFileName(path), ReturnToPage = 0 }; }
                catch (LevelDataException e) { return GameCommandLine.Refuse(context, e.Message); }
            }
            return WindowRun.Run(context, new WindowRequest(line.GetValue(scene), line.GetValue(size), line.GetValue(verbose)) { Cloud = line.GetValue(cloud), LevelFile = chosen });
        });
    }
}
