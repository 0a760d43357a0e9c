using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.BattleFlow.Screens;

/// <summary>
/// A headless run with a small build list: 0 the main menu, 1 the level map, 2 the card screen,
/// 3 and 4 two battles, 5 the tutorial. Each test says what a scene holds; the rest are empty.
/// </summary>
internal sealed class SceneFlow
{
    public static readonly string[] Names = { "MainMenu", "ChangeLevel", "Cards", "Level3", "Level4", "Tutorial" };

    private readonly Dictionary<string, Action<Scene>> _contents = new();

    public SceneFlow()
    {
        BattleFixture.ResetClassWide();
        Host = new HeadlessHost(new World().FailOnLoggedException());
        World.Services.Set<IAnalytics>(Analytics);
        foreach (var name in Names)
            World.Scenes.Register(name, scene => { if (_contents.TryGetValue(name, out var fill)) fill(scene); });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LocalAnalytics Analytics { get; } = new();
    public string Active => World.Scenes.ActiveSceneName;

    public SceneFlow With(string scene, Action<Scene> fill)
    {
        _contents[scene] = fill;
        return this;
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public SceneFlow Open(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.RunFrames(1);
        return this;
    }

    /// <summary>Adds an entity carrying <paramref name="component"/> to a scene under construction.</summary>
    public static T Put<T>(Scene scene, T component, string name = "Panel") where T : Component
    {
        var entity = new Entity(name);
        entity.AddComponent(component);
        scene.Add(entity);
        return component;
    }
}
