using Lanekeep.Cli;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Engine;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Sounds;

namespace Lanekeep.Modes;

/// <summary>What a mode that opens the window asks of it.</summary>
public sealed record WindowRequest(string? Scene, WindowSize Size, bool Verbose)
{
    /// <summary>For a screenshot: the frames to run and the PNG to write; null to play.</summary>
    public (int Frames, string OutPath)? Screenshot { get; init; }

    /// <summary>For a screenshot: stored keys to start from.</summary>
    public string? PrefsFile { get; init; }

    /// <summary>The cloud service to use; none: the one the settings name, else the embedded one.</summary>
    public Uri? Cloud { get; init; }
}

/// <summary>Opens the game window on the build list and runs it, to play or for a screenshot.</summary>
public static class WindowRun
{
    public static int Run(CliContext context, WindowRequest request)
    {
        bool screenshot = request.Screenshot is not null;
        using var storage = GameStorage.Open(DataFolder.Resolve(), console: request.Verbose, storeInMemory: screenshot);
        var log = storage.Log;
        var prefs = storage.Prefs;
        if (request.PrefsFile is { } seedFile)
        {
            try { Lanekeep.Game.Progress.PreferenceSeed.Apply(prefs, File.ReadAllText(seedFile)); }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
            {
                return GameCommandLine.Refuse(context, $"--prefs wants a JSON file of keys and numbers: {e.Message}");
            }
        }
        var world = new World(prefs, log);
        // Settings live in their own file in the config folder; screenshots keep the defaults and write nothing.
        var settings = screenshot ? new PlayerSettings() : PlayerSettings.LoadDefault(log);
        world.Services.Set(settings);
        var size = screenshot || request.Size != WindowSize.Default ? request.Size : new WindowSize(settings.WindowWidth, settings.WindowHeight);
        BuildList.Register(world);
        using var cloud = CloudBoot.Install(world, request.Cloud ?? CloudBoot.FromSettings(settings, log), screenshot || storage.NotSaving is not null ? null : storage.Folder);
        if (request.Scene is { } sceneName && world.Scenes.IndexOf(sceneName) < 0)
            return GameCommandLine.Refuse(context, $"There is no scene '{sceneName}'. Scenes: {string.Join(", ", world.Scenes.BuildList.Select(d => d.Name))}.");

        string? art = ArtFolder.Find();
        if (art is null) log.Write($"The art folder was not found (looked for {ArtFolder.Searched}).");
        var options = new HostOptions
        {
            ArtRoot = art,
            Width = size.Width,
            Height = size.Height,
            StartScene = request.Scene,
            Frames = request.Screenshot?.Frames,
            FixedFrameMicros = screenshot ? 1_000_000 / 60 : null,
            ScreenshotPath = request.Screenshot?.OutPath,
            Audio = !screenshot,
            Notice = storage.NotSaving,
            Settings = screenshot ? null : settings,
            RestPoses = Lanekeep.Game.Rigs.RigLibrary.RestPoses,
            Sounds = () => SoundBank.CreateAll().Values.Select(s => s.ToClipSamples()),
        };

        using var host = DesktopHost.Open(world, options);
        if (host is null)
        {
            context.Error.WriteLine(log.Console ? "The window could not be opened." : "The window could not be opened; run with --verbose for the reason.");
            return 1;
        }
        try
        {
            if (!host.LoadStartScene()) return 1;
        }
        catch (SceneBuildException e)
        {
            return GameCommandLine.Refuse(context, e.Message);
        }
        if (!host.Run())
        {
            context.Error.WriteLine($"The screenshot could not be written to '{options.ScreenshotPath}'.");
            return 1;
        }
        if (screenshot)
            context.Out.WriteLine($"Wrote {Path.GetFullPath(options.ScreenshotPath!)} ({host.Letterbox.WindowWidth}x{host.Letterbox.WindowHeight}, {host.FramesRun} frames of '{world.Scenes.ActiveSceneName}').");
        return 0;
    }
}
