/*
 * Breaks one level file in a temporary copy of the levels and checks both ways a player could meet
 * it. Loading the battle scene directly must throw with the file and field named, and the level
 * map must keep that level's button closed. The constructor prepares the same broken world for
 * both tests.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Content;

/// <summary>A level file that cannot be loaded: its battle is refused to whoever asks, and its map node stays closed.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    private readonly TempLevelFolder _levels = new();
    private readonly World _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so neither sees the other's world or preferences.
    /// The file is edited before Register receives the folder, so no good copy of level 2 can be
    /// picked up.
    /// </summary>
    public BrokenLevelTests()
    {
        BattleFixture.ResetClassWide();
        _levels.Edit("level2.json", "\"levelIndex\": 2", "\"levelIndex\": 5");
        _world.Services.Set<IAnalytics>(new LocalAnalytics());
        GameScenes.Register(_world, _levels.Path);
    }

    public void Dispose() => _levels.Dispose();

    [Fact]
    public void Loading_the_broken_battle_raises_its_file_and_field()
    {
        var e = Assert.Throws<SceneBuildException>(() => _world.Scenes.LoadNow(GameScenes.LevelScene(2)));

        Assert.StartsWith("Scene 'Level2' could not be built: level2.json: levelIndex: 5 does not match", e.Message);
        Assert.Equal("levelIndex", Assert.IsType<LevelDataException>(e.InnerException).Field);
    }

    [Fact]
    public void The_broken_levels_node_stays_closed_after_the_level_before_it_is_won()
    {
        // With level 1 recorded as won, progress no longer holds level 2 back, so only its broken
        // file can explain the closed node.
        _world.Prefs.SetInt(PreferenceKeys.LevelComplete(1), 1);

        _world.Scenes.LoadNow(GameScenes.LevelMap);

        var nodes = _world.FindComponents<Button>().ToDictionary(b => b.Entity.Name);
        Assert.True(nodes["Level1"].Interactable);
        Assert.False(nodes["Level2"].Interactable);
    }
}
