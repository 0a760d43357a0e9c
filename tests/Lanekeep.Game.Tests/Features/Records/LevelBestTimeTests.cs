/*
 * Checks that the level map shows a stored best time on the level that has one and an empty label
 * on one that has none. Records go into the services before the map is loaded.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Features.Records;

public class LevelBestTimeTests
{
    [Fact]
    public void A_won_level_shows_its_best_time_on_the_map_and_the_others_none()
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        var records = new BattleRecords();
        records.OfferWin(2, 125.4);
        host.World.Services.Set(records);
        GameScenes.Register(host.World);
        var map = host.World.Scenes.LoadNow(GameScenes.LevelMap);
        host.RunFrames(1);

        // Looks among the direct children of one level's entity, since the label's name repeats
        // from level to level.
        string BestOf(int level) => map.Find($"Level{level}")!.Children.First(c => c.Name == "BestTime").GetComponent<TextLabel>()!.Text;
        Assert.Equal("Best 2:05", BestOf(2));
        Assert.Equal("", BestOf(1));
    }
}
