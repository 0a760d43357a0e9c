using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Modes;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Modes;

public class EndlessRunTests
{
    private static HeadlessHost Open(string scene, IPreferenceStore prefs)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World(prefs, new DebugLog(capture: false)));
        host.World.Services.Set<Lanekeep.Game.Platform.IAnalytics>(new Lanekeep.Game.Platform.LocalAnalytics());
        GameScenes.Register(host.World);
        host.World.Scenes.LoadNow(scene);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Waves_keep_coming_stronger_until_the_tower_falls_and_the_best_run_is_kept()
    {
        var prefs = new MemoryPreferenceStore();
        var host = Open(ModeScenes.Endless, prefs);
        var waves = host.World.FindComponent<EndlessWaves>()!;
        var enemies = host.World.FindComponents<Lanekeep.Game.BattleFlow.AIEvilSpawner>().Single().Entity;
        // Wave 1: four enemies 2.4 s apart from 7 s on, then 4 s of quiet: wave 2 begins at 7 + 4 × 2.4 + 4 = 20.6 s.
        host.Advance(20.5);
        Assert.Equal((1, 0), (waves.Wave, waves.WavesHeld));
        host.Advance(0.2);
        Assert.Equal((2, 1), (waves.Wave, waves.WavesHeld));
        var raider = host.World.FindComponents<CreateMob>().Last(m => m.Entity.Parent == enemies);
        var design = new Lanekeep.Game.Content.Units.GameCatalogue().Enemies[raider.Entity.Name.Replace("(Clone)", "", StringComparison.Ordinal)].GetComponent<CreateMob>()!;
        Assert.Equal(design._health * 1.1f, raider._health, 3);

        bool lost = false;
        EventList.LoseEvent.Add(null, () => lost = true);
        for (int s = 0; s < 900 && !lost; s++) host.Advance(1);
        Assert.True(lost);
        var best = EndlessRun.Best(prefs);
        Assert.NotNull(best);
        Assert.Equal(waves.WavesHeld, best.Value.Waves);
        Assert.True(best.Value.Waves >= 1);

        // A shorter run does not replace it.
        Assert.False(EndlessRun.Offer(prefs, best.Value.Waves - 1, 9999));
        Assert.True(EndlessRun.Offer(prefs, best.Value.Waves, best.Value.Seconds + 1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_maps_endless_button_shows_once_level_5_is_won(int level5, bool shown)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.TutorialStage, 7);
        prefs.SetInt(PreferenceKeys.LevelComplete(5), level5);
        var host = Open(GameScenes.LevelMap, prefs);
        host.RunFrames(2);
        var button = host.World.ActiveScene.Roots.SelectMany(r => r.SelfAndDescendants()).Single(e => e.Name == "Endless");
        Assert.Equal(shown, button.ActiveInHierarchy);
    }
}
