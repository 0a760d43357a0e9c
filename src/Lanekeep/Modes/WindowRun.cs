using Lanekeep.Cli;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content;
using Lanekeep.Game.Features.CustomLevels;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Features.SaveTransfer;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.SoundRecipes;
using Lanekeep.Sim;

namespace Lanekeep.Modes;

/// <summary>What a mode that opens the window asks of it.</summary>
public sealed record WindowRequest(string? Scene, WindowSize Size, bool Verbose)
{
    /// <summary>For a screenshot: the frames to run and the PNG to write; null to play.</summary>
    public (int Frames, string OutPath)? Screenshot { get; init; }

    /// <summary>A recorded battle to show: its own saved values and inputs, never the player's.</summary>
    public BattleReplay? Replay { get; init; }

    /// <summary>For a screenshot: a records file to show (best times, units met); it is read, never written.</summary>
    public string? RecordsFile { get; init; }

    /// <summary>For a screenshot: a folder of replays for the Replays screen to list; they are read, never written.</summary>
    public string? ReplaysFolder { get; init; }

    /// <summary>For a screenshot: buttons to press by name, in turn, before the picture is taken.</summary>
    public IReadOnlyList<string> Taps { get; init; } = [];

    /// <summary>For a screenshot: controller buttons to press, in turn, after the taps (the controller then was the last input).</summary>
    public IReadOnlyList<PadButton> PadPresses { get; init; } = [];

    /// <summary>For a screenshot: a settings file to take instead of the defaults.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>For a screenshot: stored keys to start from.</summary>
    public string? PrefsFile { get; init; }

    /// <summary>The cloud service to use; none: the one the settings name, else the embedded one.</summary>
    public Uri? Cloud { get; init; }

    /// <summary>A level file of the player's to open the game on (`--level-file`), already read and checked.</summary>
    public CustomLevelChoice? LevelFile { get; init; }
}

/// <summary>Opens the game window on the build list and runs it, to play or for a screenshot.</summary>
public static class WindowRun
{
    public static int Run(CliContext context, WindowRequest request)
    {
        bool screenshot = request.Screenshot is not null;
        var replay = request.Replay;
        // A player's run brings along what an earlier version left in another folder; pictures and replays touch nothing.
        var (folders, moves) = screenshot || replay is not null
            ? (PlayerFolders.OfThisMachine(), [])
            : EarlierFolders.Settle(MachineFolders.ThisMachine(), PlayerSettings.FileName, GameStorage.StoreFileName);
        using var storage = GameStorage.Open(folders.Data, console: request.Verbose, storeInMemory: screenshot || replay is not null);
        var log = storage.Log;
        foreach (var line in moves) log.Write(line);
        // An import cut short is finished (or cleared) before anything reads the progress.
        var transfer = screenshot
            ? new ProgressTransfer(new TransferPlaces(Path.Combine(Path.GetTempPath(), "lanekeep-screenshot-progress"), null), Path.Combine(Path.GetTempPath(), "lanekeep-screenshot-exports"))
            : new ProgressTransfer(new TransferPlaces(storage.Folder, Path.Combine(folders.Config, PlayerSettings.FileName)), ProgressTransfer.DefaultExportFolder());
        if (!screenshot && replay is null && storage.NotSaving is null) ProgressImport.Recover(transfer.Places, storage.Prefs, log);
        IPreferenceStore prefs = replay is null ? storage.Prefs : BattleStart.Store(replay);
        StoredProgressCheck.Run(prefs, log);
        if (request.PrefsFile is { } seedFile)
        {
            try { Lanekeep.Game.Progress.PreferenceSeed.Apply(prefs, File.ReadAllText(seedFile)); }
            catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException)
            {
                return GameCommandLine.Refuse(context, $"--prefs wants a JSON file of keys and numbers: {e.Message}");
            }
        }
        var world = new World(prefs, log, seed: replay?.Seed ?? 1);
        // Settings live in their own file in the config folder; screenshots keep the defaults and write nothing.
        var settings = screenshot
            ? request.SettingsFile is { } settingsFile ? PlayerSettings.Load(settingsFile, log) : new PlayerSettings()
            : PlayerSettings.LoadFrom(folders.Config, log);
        world.Services.Set(settings);
        // The player's own level files are only ever read, so pictures and replays may read them too.
        world.Services.Set(CustomLevelShelf.InDataFolder(folders.Data));
        if (request.LevelFile is { } levelFile) world.Services.Set(levelFile);
        Lanekeep.Game.Features.Comfort.ComfortSettings.Apply(world, settings);
        // The daily challenge's day and countdown: the one wall clock the game is handed.
        world.Services.Set(new Lanekeep.Game.Modes.GameCalendar(() => DateTimeOffset.UtcNow));
        var size = screenshot || request.Size != WindowSize.Default ? request.Size : new WindowSize(settings.WindowWidth, settings.WindowHeight);
        var content = BuildList.Register(world, context.LevelsFolder, demos: screenshot || request.Scene is not null);
        // A second game on the folder shows why it does not play, and opens nothing there.
        bool refused = storage.AnotherGameRunning && !screenshot && replay is null;
        if (refused) AlreadyRunningScreen.Register(world);
        var service = request.Cloud ?? CloudBoot.FromSettings(settings, log);
        using var cloud = CloudBoot.Install(world, service, screenshot || replay is not null || storage.NotSaving is not null ? null : storage.Folder);
        RunSubmissions? submissions = null;
        using var closeSubmissions = new Closing(() => submissions?.Dispose());
        if (!screenshot && replay is null && storage.NotSaving is null)
        {
            // Best times and saved replays live beside the saves, in files of their own.
            var records = BattleRecords.Open(storage.Folder, log);
            world.Services.Set(records);
            // Older saves kept the endless best among the stored keys; it moves into the records once.
            EndlessRun.BestOf(records, prefs, log);
            world.Services.Set(new ReplayShelf(Path.Combine(storage.Folder, "replays")));
            var board = RunBoard.Open(storage.Folder, log);
            world.Services.Set(board);
            if (cloud is Lanekeep.Game.Platform.Cloud.NetworkCloud network)
            {
                // With the service the boards are its own, and every finished run goes to it as its replay.
                world.Services.Set<Lanekeep.Game.Platform.Cloud.IRunService>(network);
                var lines = new IsolatedReplayLines();
                submissions = new RunSubmissions(world, network, network.Auth, board, service!, new RunLines(r =>
                {
                    var line = lines.LineOf(r, out var problem);
                    if (problem is not null) log.Write($"Boards: the replay's own line could not be worked out: {problem}");
                    return line;
                }));
                world.Services.Set(submissions);
                world.Services.Set<IRunListener>(submissions);
            }
            world.Services.Set(transfer);
        }
        else if (screenshot)
        {
            // A picture shows the battle's end as a player sees it; nothing can press Save in a screenshot.
            world.Services.Set(request.RecordsFile is { } file ? BattleRecords.ReadOnly(file, log) : new BattleRecords());
            world.Services.Set(new ReplayShelf(request.ReplaysFolder ?? Path.Combine(Path.GetTempPath(), "lanekeep-screenshot-replays")));
            world.Services.Set(new RunBoard(Path.Combine(Path.GetTempPath(), "lanekeep-screenshot-boards"), log));
            // A picture of the service's boards reads them; it sends nothing.
            if (cloud is Lanekeep.Game.Platform.Cloud.NetworkCloud network) world.Services.Set<Lanekeep.Game.Platform.Cloud.IRunService>(network);
            world.Services.Set(transfer);
        }
        string? replayScene;
        try { replayScene = replay is null ? null : ReplayScenes.Of(world, content, replay); }
        catch (ReplayRefusedException e) { return GameCommandLine.Refuse(context, e.Message); }
        if (request.Scene is { } sceneName && world.Scenes.IndexOf(sceneName) < 0)
            return GameCommandLine.Refuse(context, $"There is no scene '{sceneName}'. Scenes: {string.Join(", ", world.Scenes.BuildList.Select(d => d.Name))}.");

        string? art = ArtFolder.Find();
        if (art is null) log.Write($"The art folder was not found (looked for {ArtFolder.Searched}).");
        var options = new HostOptions
        {
            ArtRoot = art,
            FontFile = GameFont.Find(),
            IconSvg = art is null ? null : Path.Combine(art, GameIcon.KeepSvg),
            Width = size.Width,
            Height = size.Height,
            StartScene = refused ? AlreadyRunningScreen.SceneName : request.LevelFile is not null ? CustomBattleScene.Name : request.Scene,
            Frames = request.Screenshot?.Frames,
            FixedFrameMicros = replay?.FrameMicros ?? (screenshot ? 1_000_000 / 60 : null),
            ScreenshotPath = request.Screenshot?.OutPath,
            Audio = !screenshot,
            Notice = refused ? null : storage.Notice,
            Settings = screenshot ? null : settings,
            RestPoses = Lanekeep.Game.Rigs.RigLibrary.RestPoses,
            Sounds = () => SoundBank.CreateAll().Values.Select(s => s.ToClipSamples()),
            // The sounds are made by the game's and the synthesiser's code alone: a build of either makes them anew.
            SoundsKey = $"{GameVersion.Current}|{typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId}|{typeof(Lanekeep.Audio.Signal).Assembly.ManifestModule.ModuleVersionId}",
        };

        using var host = DesktopHost.Open(world, options);
        if (host is null)
        {
            if (refused) return GameCommandLine.UsageError;
            context.Error.WriteLine(log.Console ? "The window could not be opened." : "The window could not be opened; run with --verbose for the reason.");
            return 1;
        }
        try
        {
            if (replay is not null)
            {
                // The recorded start, then its inputs before each frame; the player's own only move the window.
                BattleStart.Restore(world, replay);
                world.Scenes.LoadNow(replayScene!);
                var feeder = new ReplayFeeder(world, replay);
                host.BeforeWorldFrame = () => { if (!feeder.AtEnd) feeder.BeforeFrame(); };
                host.IgnorePlayerInput = true;
            }
            else if (!host.LoadStartScene()) return 1;
            if (request.Taps.Count > 0)
            {
                // A replay's own inputs go first; the taps come on top (the speed of a recorded battle, its pause).
                var feed = host.BeforeWorldFrame;
                var taps = TapInTurn(world, request.Taps);
                host.BeforeWorldFrame = () => { feed?.Invoke(); taps(); };
            }
            if (request.PadPresses.Count > 0)
            {
                // As if one were plugged in: the window has none to find, so it leaves this be.
                world.Pad.Connected = true;
                var feed = host.BeforeWorldFrame;
                var presses = PressInTurn(world, request.PadPresses, startFrame: 20 * (request.Taps.Count + 1));
                host.BeforeWorldFrame = () => { feed?.Invoke(); presses(); };
            }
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
        if (refused) return GameCommandLine.UsageError;
        if (screenshot)
            context.Out.WriteLine($"Wrote {Path.GetFullPath(options.ScreenshotPath!)} ({host.Letterbox.WindowWidth}x{host.Letterbox.WindowHeight}, {host.FramesRun} frames of '{world.Scenes.ActiveSceneName}').");
        return 0;
    }

    /// <summary>Presses each controller button in turn, one every 20 frames from <paramref name="startFrame"/> on, let go the frame after.</summary>
    private static Action PressInTurn(World world, IReadOnlyList<PadButton> buttons, int startFrame)
    {
        int frame = 0, next = 0;
        var held = PadButton.None;
        return () =>
        {
            frame++;
            if (held != PadButton.None)
            {
                world.Pad.Release(held);
                held = PadButton.None;
            }
            if (next >= buttons.Count || frame < startFrame || (frame - startFrame) % 20 != 0) return;
            held = buttons[next++];
            world.Pad.Press(held);
        };
    }

    /// <summary>Presses each named button in turn, one every 20 frames from frame 20 on (panels have time to open).</summary>
    private static Action TapInTurn(World world, IReadOnlyList<string> names)
    {
        int frame = 0, next = 0;
        return () =>
        {
            frame++;
            if (next >= names.Count || frame % 20 != 0) return;
            var name = names[next++];
            var target = world.ActiveScene.Roots.Concat(world.KeptScene.Roots).SelectMany(r => r.SelfAndDescendants())
                .FirstOrDefault(e => e.Name == name && e.ActiveInHierarchy && e.GetComponent<Button>() is not null);
            if (target is not null && world.Ui.BoxOf(target) is UiBox box) world.Ui.Tap(box.Center);
            else world.Log.Write($"Screenshot: there is no button '{name}' to press.");
        };
    }
}
