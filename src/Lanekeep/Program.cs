using Lanekeep;
using Lanekeep.Desktop.Audio;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Engine;
using Lanekeep.Game.Content.Sounds;

// Every mode of the executable, with the options it takes (true: the option takes a value).
var modes = new Dictionary<string, IReadOnlyDictionary<string, bool>>
{
    [""] = new Dictionary<string, bool> { ["--scene"] = true, ["--size"] = true, ["--cloud"] = true, ["--verbose"] = false, ["--help"] = false },
    ["screenshot"] = new Dictionary<string, bool>
    {
        ["--scene"] = true, ["--frames"] = true, ["--out"] = true, ["--size"] = true, ["--verbose"] = false, ["--help"] = false,
    },
    ["sim"] = SimMode.Options,
};

var line = CommandLine.Parse(args, modes, out var error);
if (line is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (line.Mode == "sim" && !line.Has("--help")) return SimMode.Run(line);
if (line.Has("--help"))
{
    Console.WriteLine("""
        Lanekeep — a lane battle game.

          Lanekeep [--scene NAME] [--size WxH] [--cloud URL] [--verbose]
              Opens the game window (on the first scene of the build list, or NAME). With --cloud the
              profile and analytics go to the Lanekeep cloud service at URL; without it they stay on this device.
          Lanekeep screenshot [--scene NAME] [--frames N] [--out FILE.png] [--size WxH] [--verbose]
              Opens a window, runs N frames (default 60) of the scene, writes the last one as a PNG
              (default screenshot.png) and exits.

          Lanekeep sim --level N [--seed S] [--strategy cheapest|strongest|units|idle]
          Lanekeep sim --scene Sandbox [--seconds T] [--seed S]
              Plays a battle headless (no window) and prints one JSON line.

          F11 or Alt+Enter toggles fullscreen.
        """);
    return 0;
}

int width = 1280, height = 720;
if (line.Get("--size") is { } sizeText && !CommandLine.TryParseSize(sizeText, out width, out height))
{
    Console.Error.WriteLine($"--size wants WIDTHxHEIGHT (for example 1280x720), not '{sizeText}'.");
    return 2;
}
Uri? cloudService = null;
if (line.Get("--cloud") is { } cloudText && !CloudBoot.TryParseServiceUrl(cloudText, out cloudService))
{
    Console.Error.WriteLine($"--cloud wants the service's address (for example http://127.0.0.1:5080), not '{cloudText}'.");
    return 2;
}
int frames = 60;
if (line.Get("--frames") is { } framesText && (!int.TryParse(framesText, out frames) || frames < 1))
{
    Console.Error.WriteLine($"--frames wants a whole number of at least 1, not '{framesText}'.");
    return 2;
}

bool verbose = line.Has("--verbose");
bool screenshot = line.Mode == "screenshot";
using var log = new DebugLog(capture: false, console: verbose, filePath: Path.Combine(DataFolder.Default(), "lanekeep.log"));
IPreferenceStore prefs = screenshot ? new MemoryPreferenceStore() : new SqlitePreferenceStore(Path.Combine(DataFolder.Default(), "preferences.db"), log);
var world = new World(prefs, log);
BuildList.Register(world);
using var cloud = CloudBoot.Install(world, cloudService, screenshot ? null : DataFolder.Default());
if (line.Get("--scene") is { } sceneName && world.Scenes.IndexOf(sceneName) < 0)
{
    Console.Error.WriteLine($"There is no scene '{sceneName}'. Scenes: {string.Join(", ", world.Scenes.BuildList.Select(d => d.Name))}.");
    return 2;
}

var options = new HostOptions
{
    Width = width,
    Height = height,
    StartScene = line.Get("--scene"),
    Frames = screenshot ? frames : null,
    FixedFrameMicros = screenshot ? 1_000_000 / 60 : null,
    ScreenshotPath = screenshot ? line.Get("--out") ?? "screenshot.png" : null,
    Audio = !screenshot,
    Sounds = () => SoundBank.CreateAll().Values.Select(s => new ClipSamples(s.Name, s.SampleRate, s.Samples, s.Loops)),
};

using (var host = DesktopHost.Open(world, options))
{
    if (host is null)
    {
        Console.Error.WriteLine(log.Console ? "The window could not be opened." : "The window could not be opened; run with --verbose for the reason.");
        return 1;
    }
    if (!host.LoadStartScene()) return 1;
    if (!host.Run())
    {
        Console.Error.WriteLine($"The screenshot could not be written to '{options.ScreenshotPath}'.");
        return 1;
    }
    if (screenshot) Console.WriteLine($"Wrote {Path.GetFullPath(options.ScreenshotPath!)} ({host.Letterbox.WindowWidth}x{host.Letterbox.WindowHeight}, {host.FramesRun} frames of '{world.Scenes.ActiveSceneName}').");
}
(prefs as IDisposable)?.Dispose();
return 0;
