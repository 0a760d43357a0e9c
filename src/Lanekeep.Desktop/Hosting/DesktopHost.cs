using System.Diagnostics;
using Lanekeep.Desktop.Art;
using Lanekeep.Desktop.Audio;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Input;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Raylib_cs;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The window around a world: opens it, uploads the art, opens the audio device, and turns real
/// frame time into <see cref="World.Step"/> calls. This is the only place that reads the wall clock.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The finest atlas resolution: 96 art pixels per world unit is 1:1 on a 1920×1080 screen.</summary>
    public const float AtlasPixelsPerUnit = AtlasResolution.Finest;

    private readonly HostOptions _options;
    private readonly ButtonHook? _buttons;
    private readonly InputPump _input;
    private readonly PadPump _pad = new(new RaylibPadInput());
    private readonly Stopwatch _clock = new();
    private readonly FrameStepper _stepper;
    private RaylibAudioBackend? _audio;
    private long _lastTicks;
    private bool _disposed;
    private int _appliedSettings = -1;

    private DesktopHost(World world, HostOptions options, AtlasTextures art, TextPainter text, RaylibAudioBackend? audio)
    {
        World = world;
        _options = options;
        Art = art;
        Renderer = new SceneRenderer(art, text, world.Log, options.RestPoses);
        _audio = audio;
        _buttons = ButtonHook.TryInstall(world.Log);
        _input = new InputPump(new RaylibWindowInput(_buttons));
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Draw = () => Renderer.Draw(World, Letterbox);
        _stepper = new FrameStepper(world, options.FixedFrameMicros ?? FrameStepper.SixtiethMicros);
        // This thread is the world's main loop from here on.
        SynchronizationContext.SetSynchronizationContext(world.Context);
    }

    public World World { get; }
    public AtlasTextures Art { get; }
    public SceneRenderer Renderer { get; }
    public Letterbox Letterbox { get; private set; }
    public long FramesRun { get; private set; }
    public bool HasAudio => _audio is not null;

    /// <summary>A replay shown in the window plays its own inputs; the player's mouse and keys then only move the window.</summary>
    public bool IgnorePlayerInput { get; set; }

    /// <summary>Called before each world frame; a replay shown in the window feeds its inputs here.</summary>
    public Action? BeforeWorldFrame
    {
        get => _stepper.BeforeWorldFrame;
        set => _stepper.BeforeWorldFrame = value;
    }

    /// <summary>Opens the window and everything behind it; null (with a log line) when no window can be opened.</summary>
    public static DesktopHost? Open(World world, HostOptions options)
    {
        var log = world.Log;
        // The probe's connection stays open until the window has its own (see HoldDisplay).
        using var display = DisplayProbe.HoldDisplay(out var why);
        if (why.Length > 0)
        {
            log.Write($"Could not open a window: {why}.");
            return null;
        }
        string? artRoot = options.ArtRoot;
        if (artRoot is null || !Directory.Exists(artRoot))
        {
            log.Write(artRoot is null ? "No art folder was given; the window needs one." : $"The art folder '{artRoot}' does not exist.");
            return null;
        }
        Raylib.SetTraceLogLevel(log.Console ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            log.Write("Could not open a window (is there a display? try xvfb-run -a).");
            return null;
        }
        // Rasterising the art is CPU work; it runs while the audio opens. Its resolution is what this
        // screen can show at the most.
        int monitor = Raylib.GetCurrentMonitor();
        float ppu = options.AtlasPixelsPerUnit ?? AtlasResolution.For(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var atlasTask = Task.Run(() => ArtAtlas.Build(artRoot, ppu));
        // macOS shows the app bundle's icon; its window library refuses one set on a window.
        if (options.IconSvg is { } icon && !OperatingSystem.IsMacOS()) WindowIcon.TrySet(icon, log);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Raylib.SetTargetFPS(options.TargetFps);
        if (options.Resizable) Raylib.SetWindowMinSize(320, 180);

        RaylibAudioBackend? audio = null;
        Task<List<ClipSamples>>? soundTask = null;
        if (options.Audio)
        {
            audio = RaylibAudioBackend.TryOpen(log);
            if (audio is not null && options.Sounds is { } sounds) soundTask = Task.Run(() => ClipCache.LoadOrMake(ArtCache.DefaultFolder(), options.SoundsKey, sounds));
        }

        ArtAtlas atlas;
        try { atlas = atlasTask.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log.Write($"The art could not be built: {e.Message}");
            audio?.Dispose();
            Raylib.CloseWindow();
            return null;
        }
        var art = new AtlasTextures(atlas, log);
        var text = new TextPainter(log, options.FontFile);
        if (audio is not null && soundTask is not null)
        {
            // The first scene may start its music at once, so its clip must be there.
            try { audio.AddClips(soundTask.GetAwaiter().GetResult()); }
            catch (Exception e) { log.Write($"The sounds could not be made: {e.Message}"); }
        }
        // The art's and the synthesisers' working buffers are garbage now: give their memory back.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var host = new DesktopHost(world, options, art, text, audio);
        if (audio is not null) world.Audio = audio;
        log.Write($"Window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}, atlas {atlas.Width}×{atlas.Height} at {ppu:0} px a unit with {atlas.Names.Count} pictures, audio {(audio is null ? "off" : $"on ({audio.ClipCount} clips)")}.");
        return host;
    }

    /// <summary>Loads the named scene, or the first of the build list.</summary>
    public bool LoadStartScene()
    {
        var scenes = World.Scenes;
        if (scenes.BuildList.Count == 0)
        {
            World.Log.Write("The build list is empty; there is no scene to open.");
            return false;
        }
        if (_options.StartScene is { } name)
        {
            if (scenes.IndexOf(name) < 0)
            {
                World.Log.Write($"Scene '{name}' is not in the build list ({string.Join(", ", scenes.BuildList.Select(d => d.Name))}).");
                return false;
            }
            scenes.LoadNow(name);
        }
        else scenes.LoadNow(0);
        return true;
    }

    /// <summary>Runs frames until the window is closed (or the frame count of the options is reached); true if a requested screenshot was written.</summary>
    public bool Run()
    {
        bool wrote = _options.ScreenshotPath is null;
        while (!Raylib.WindowShouldClose() && !World.QuitRequested)
        {
            bool last = _options.Frames is { } n && FramesRun + 1 >= n;
            bool ok = Frame(NextFrameMicros(), last ? _options.ScreenshotPath : null);
            if (FramesRun == SettledFrames) CollectSettingUpGarbage();
            if (last)
            {
                wrote = wrote || ok;
                break;
            }
        }
        return wrote;
    }

    // The first scene's build leaves garbage that the running game's small collections keep their
    // memory for, and the first frames' shader builds free pages the C heap keeps: both given back
    // once, when the first frames are on screen.
    private const int SettledFrames = 3;

    private static void CollectSettingUpGarbage()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
    }

    private long NextFrameMicros()
    {
        if (_options.FixedFrameMicros is { } fixedMicros) return fixedMicros;
        long now = _clock.ElapsedTicks;
        if (!_clock.IsRunning) { _clock.Start(); _lastTicks = 0; return 1_000_000 / 60; }
        long micros = (now - _lastTicks) * 1_000_000 / Stopwatch.Frequency;
        _lastTicks = now;
        return Math.Clamp(micros, 1, HostOptions.MaxFrameMicros);
    }

    /// <summary>
    /// One drawn frame: input, audio, the world frames that <paramref name="micros"/> of real time owe
    /// (times the game speed; the last one draws, or the picture is drawn alone when none is owed),
    /// optionally a screenshot, then present. A fixed frame length owes exactly one frame each time.
    /// </summary>
    public bool Frame(long micros, string? screenshotPath = null)
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!IgnorePlayerInput)
        {
            _input.Pump(World, Letterbox);
            _pad.Pump(World);
        }
        if (_input.FullscreenRequested)
        {
            if (_options.Settings is { } s) s.Fullscreen = !s.Fullscreen;
            else Raylib.ToggleBorderlessWindowed();
        }
        ApplySettings();
        _audio?.Update();

        Raylib.BeginDrawing();
        int owed = _options.FixedFrameMicros is not null ? 1 : _stepper.Owe(micros);
        if (_stepper.Run(owed) == 0) Renderer.Draw(World, Letterbox);
        if (_options.Notice is { } notice) NoticeStrip.Draw(Renderer.Text, notice);
        bool wrote = screenshotPath is not null && Screenshot.Save(screenshotPath, World.Log);
        Raylib.EndDrawing();
        FramesRun++;
        return wrote;
    }

    /// <summary>Puts changed settings into effect, and remembers the size of a window the player resized.</summary>
    private void ApplySettings()
    {
        if (_options.Settings is not { } s) return;
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && _options.Frames is null)
        {
            s.WindowWidth = Raylib.GetScreenWidth();
            s.WindowHeight = Raylib.GetScreenHeight();
        }
        if (s.Version == _appliedSettings) return;
        _appliedSettings = s.Version;
        if (s.Fullscreen != fullscreen) Raylib.ToggleBorderlessWindowed();
        if (_audio is not null)
        {
            _audio.MusicVolume = s.MusicVolume;
            _audio.EffectsVolume = s.EffectsVolume;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.FlushPrefs();
        if (_options.Frames is null) _options.Settings?.Save();
        World.Draw = null;
        if (_audio is not null)
        {
            World.Audio = new SilentAudioBackend();
            _audio.Dispose();
            _audio = null;
        }
        Renderer.Dispose();
        Renderer.Text.Dispose();
        Art.Dispose();
        _buttons?.Dispose();
        Raylib.CloseWindow();
    }
}
