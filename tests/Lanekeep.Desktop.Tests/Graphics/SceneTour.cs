using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Features.Replays;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Desktop.Tests.Graphics;

/// <summary>One stop of the tour: the stored keys to start from, the scene, the frames to let it settle, and what to press on the way.</summary>
public sealed record TourStop(string Name, string Scene, int Frames = 90)
{
    public IReadOnlyDictionary<string, float> Keys { get; init; } = new Dictionary<string, float>();
    public IReadOnlyList<string> Taps { get; init; } = [];

    /// <summary>Done once the scene has settled (a tower hit, a raised event), then a few more frames run.</summary>
    public Action<World>? Then { get; init; }
}

/// <summary>
/// Every scene of the build list and the panels they open, shown in one real window one after the
/// other, as a player comes to them: the caller reads each settled frame.
/// </summary>
public sealed class SceneTour : IDisposable
{
    public const string Veteran = "veteran";

    private readonly DesktopHost _host;

    private SceneTour(World world, DesktopHost host)
    {
        World = world;
        _host = host;
    }

    public World World { get; }
    public DesktopHost Host => _host;

    public static SceneTour Open(int width = 1280, int height = 720, Action<Scene>? extraScene = null, string? extraName = null)
    {
        BattleState.ResetClassWide();
        var world = new World(new MemoryPreferenceStore(), new DebugLog(capture: true));
        var settings = new PlayerSettings();
        world.Services.Set(settings);
        ComfortSettings.Apply(world, settings);
        world.Services.Set(new BattleRecords());
        world.Services.Set(new ReplayShelf(Path.Combine(Path.GetTempPath(), $"lanekeep-tour-{Environment.ProcessId}")));
        world.Services.Set(CustomLevelsOnTour());
        BuildList.Register(world, demos: true);
        CloudBoot.Install(world, null, null);
        if (extraScene is not null) world.Scenes.Register(extraName!, extraScene);
        var host = DesktopHost.Open(world, new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, Width = width, Height = height, Resizable = false, VSync = false, TargetFps = 0,
            Audio = false, FixedFrameMicros = 16_667, RestPoses = Lanekeep.Game.Rigs.RigLibrary.RestPoses,
        }) ?? throw new InvalidOperationException("The window could not be opened: " + string.Join(" | ", world.Log.Lines.TakeLast(3)));
        return new SceneTour(world, host);
    }

    /// <summary>The palette of the sides: the standard one or the colour-blind-safe one.</summary>
    public void UsePalette(bool colourBlindSafe)
    {
        var settings = World.Services.Get<PlayerSettings>()!;
        settings.Comforts().ColourBlindPalette = colourBlindSafe;
        ComfortSettings.Apply(World, settings);
    }

    /// <summary>Shows one stop: fresh keys, the scene, its presses, and the frames to settle.</summary>
    public void Show(TourStop stop)
    {
        BattleState.ResetClassWide();
        World.Prefs.ClearAll();
        foreach (var (key, value) in stop.Keys)
        {
            if (PreferenceKeys.IsFloatKey(key)) World.Prefs.SetFloat(key, value);
            else World.Prefs.SetInt(key, (int)value);
        }
        World.Scenes.LoadNow(stop.Scene);
        Run(stop.Frames);
        foreach (var name in stop.Taps)
        {
            Tap(name);
            Run(30);
        }
        if (stop.Then is { } then)
        {
            then(World);
            Run(150);
        }
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _host.Frame(16_667);
    }

    public void Tap(string name)
    {
        var target = World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .FirstOrDefault(e => e.Name == name && e.ActiveInHierarchy && e.GetComponent<Button>() is { Interactable: true });
        if (target is null || World.Ui.BoxOf(target) is not UiBox box)
            throw new InvalidOperationException($"There is no button '{name}' to press in {World.Scenes.ActiveSceneName}.");
        World.Ui.Tap(box.Center);
    }

    /// <summary>The stops: every scene of the build list as a player who has won level 1 sees it, the tutorial's steps, and the panels.</summary>
    public static IEnumerable<TourStop> Stops(World world)
    {
        var veteran = new Dictionary<string, float>
        {
            [PreferenceKeys.TutorialStage] = TutorialStages.Finished, ["Level complete1"] = 1, [PreferenceKeys.Diamonds] = 120,
        };
        foreach (var scene in world.Scenes.BuildList.Select(d => d.Name))
            yield return new TourStop(scene + " " + Veteran, scene, scene == DemoScenes.ShopDemo ? 520 : 120) { Keys = veteran };

        // The tutorial as a new player meets it: the battle's first lesson, then each screen's guide.
        yield return new TourStop("Training lesson", GameScenes.Training, 150);
        foreach (var (stage, scene) in new[]
                 {
                     (TutorialStages.BattleWon, GameScenes.MainMenu), (TutorialStages.ShopGuide, GameScenes.Shop),
                     (TutorialStages.CardGuide, GameScenes.MainMenu), (TutorialStages.CardGuide, GameScenes.PlayerCards),
                     (TutorialStages.LevelMapGuide, GameScenes.LevelMap),
                 })
            yield return new TourStop($"{scene} at stage {stage}", scene, 120)
            {
                Keys = new Dictionary<string, float> { [PreferenceKeys.TutorialStage] = stage, [PreferenceKeys.Diamonds] = 465 },
            };

        // The panels the screens open.
        yield return new TourStop("Settings", GameScenes.MainMenu) { Keys = veteran, Taps = ["Settings"] };
        yield return new TourStop("Comfort", GameScenes.MainMenu) { Keys = veteran, Taps = ["Settings", "Comfort"] };
        yield return new TourStop("Keys", GameScenes.MainMenu) { Keys = veteran, Taps = ["Settings", "Keys"] };
        yield return new TourStop("Custom levels", GameScenes.LevelMap) { Keys = veteran, Taps = ["CustomTab"] };
        yield return new TourStop("Custom level error", GameScenes.LevelMap) { Keys = veteran, Taps = ["CustomTab", "Custom2"] };
        yield return new TourStop("Pause", "Level1", 120) { Keys = veteran, Taps = ["PauseButton"] };
        yield return new TourStop("Victory", "Level1", 120) { Keys = veteran, Then = _ => EventList.EvilTowerHPBar.Raise(1_000_000) };
        yield return new TourStop("Defeat", "Level1", 120) { Keys = veteran, Then = _ => EventList.PlayerTowerHPBar.Raise(1_000_000) };
        yield return new TourStop("Training won", GameScenes.Training, 60)
        {
            Keys = new Dictionary<string, float> { [PreferenceKeys.TutorialStage] = TutorialStages.NewPlayer },
            Then = _ => EventList.EvilTowerHPBar.Raise(1_000_000),
        };
        yield return new TourStop("Too few diamonds", GameScenes.Shop, 60)
        {
            Keys = new Dictionary<string, float> { [PreferenceKeys.TutorialStage] = TutorialStages.Finished, [PreferenceKeys.Diamonds] = 0 },
            Then = w => TapFirstPurchase(w),
        };
    }

    /// <summary>A levels folder of one good file and one broken one, for the map's Custom page.</summary>
    private static Lanekeep.Game.Features.CustomLevels.CustomLevelShelf CustomLevelsOnTour()
    {
        var shelf = new Lanekeep.Game.Features.CustomLevels.CustomLevelShelf(Path.Combine(Path.GetTempPath(), $"lanekeep-tour-{Environment.ProcessId}", "levels"));
        Directory.CreateDirectory(shelf.Folder);
        string level = File.ReadAllText(Path.Combine(Lanekeep.Game.Content.Data.LevelLoader.LevelsFolder, "level3.json"));
        File.WriteAllText(Path.Combine(shelf.Folder, "a-pass.json"), level);
        File.WriteAllText(Path.Combine(shelf.Folder, "b-goblins.json"), level.Replace("\"EvilShaman\"", "\"EvilGoblin\"", StringComparison.Ordinal));
        return shelf;
    }

    private static void TapFirstPurchase(World world)
    {
        var button = world.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants())
            .First(e => e.Name == "Purchase" && e.ActiveInHierarchy && e.GetComponent<Button>() is not null);
        world.Ui.Tap(world.Ui.BoxOf(button)!.Value.Center);
    }

    public void Dispose() => _host.Dispose();
}
