/*
 * Puts the window options on the root command itself, so a line without a mode word ends here, and
 * its action packs the parsed values into one WindowRequest for WindowRun.
 */
using System.CommandLine;
using Lanekeep.Cli;

namespace Lanekeep.Modes;

/// <summary>The default mode: `Lanekeep [--scene NAME] [--size WxH] [--cloud URL] [--verbose]` opens the game window.</summary>
public static class PlayMode
{
    public static void Attach(RootCommand root, CliContext context)
    {
        var scene = OptionKinds.Text("--scene", "Start on this scene instead of the first one of the build list.", "NAME");
        var size = OptionKinds.Size();
        var verbose = OptionKinds.Verbose();
        // A refused address is already a parse error, so in the action null can only mean that
        // --cloud was not given.
        var cloud = OptionKinds.Strict<Uri?>("--cloud", "Keep the profile and analytics with the Lanekeep cloud service at URL instead of on this device.", "URL",
            CloudBoot.TryParseServiceUrl, "the service's http or https address (for example http://127.0.0.1:5080)", null);
        root.Options.Add(scene);
        root.Options.Add(size);
        root.Options.Add(cloud);
        root.Options.Add(verbose);
        root.SetAction(line => WindowRun.Run(context, new WindowRequest(line.GetValue(scene), line.GetValue(size), line.GetValue(verbose)) { Cloud = line.GetValue(cloud) }));
    }
}
