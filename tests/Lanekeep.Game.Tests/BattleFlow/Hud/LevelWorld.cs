using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Features.Hud;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.BattleFlow.Hud;

/// <summary>A real level's battle on the headless host, its opening cover gone, with coins to spend and the slots' units bought.</summary>
public sealed class LevelWorld
{
    public LevelWorld(int level = 1, int coins = 100, int scale = UiScale.DefaultPercent, Action<World>? setUp = null)
    {
        BattleFixture.ResetClassWide();
        Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds: 0.02);
        World.Services.Set<IAnalytics>(new LocalAnalytics(World.Log));
        World.Services.Set(new UiScale { Percent = scale });
        BattleFixture.OwnSlotUnits(World.Prefs);
        setUp?.Invoke(World);
        GameScenes.Register(World);
        Scene = World.Scenes.LoadNow(GameScenes.LevelScene(level));
        // The level's opening cover takes every press for its first second.
        Host.Advance(1.2);
        World.Prefs.SetInt(PreferenceKeys.Coins, coins);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene { get; }

    public Entity Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the battle");

    public void Press(Key key)
    {
        World.Keyboard.Press(key);
        Host.RunFrames(1);
        World.Keyboard.Release(key);
        Host.RunFrames(1); // the key's tap is taken in the next frame's input phase
    }
}
