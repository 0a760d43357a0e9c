using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Shop;

public class NoticeAboveLessonTests
{
    [Fact]
    public void The_too_few_diamonds_notice_of_the_shop_lesson_stands_above_its_dimmer_and_closes()
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        var world = host.World;
        world.Services.Set<IAnalytics>(new LocalAnalytics(world.Log));
        world.Prefs.SetInt(PreferenceKeys.TutorialStage, TutorialStages.ShopGuide);
        world.Prefs.SetFloat(PreferenceKeys.Diamonds, 0);
        GameScenes.Register(world);
        var shop = world.Scenes.LoadNow(GameScenes.Shop);
        host.Advance(2);

        void Tap(Entity e)
        {
            world.Ui.Tap(world.Ui.BoxOf(e)!.Value.Center);
            host.Advance(0.5);
        }
        // The lesson lifts the Footman's button: pressed without diamonds it brings the notice.
        var footman = shop.AllEntities().First(e => e.Name == "Purchase" && e.ActiveInHierarchy);
        Tap(footman);
        var notice = shop.AllEntities().First(e => e.Name == "NotEnoughDiamonds");
        Assert.True(notice.ActiveInHierarchy);
        // The lesson walks on to the next card and lifts the list again, the notice still open: the hand,
        // which would point at a button under the notice, waits.
        host.Advance(3);
        Assert.True(notice.ActiveInHierarchy);
        var hand = world.FindComponent<Lanekeep.Game.Tutorial.TrainingShop>()!.TeacherHand!;
        Assert.False(hand.ActiveInHierarchy);

        Tap(notice.SelfAndDescendants().First(e => e.Name == "Close"));
        Assert.False(notice.ActiveInHierarchy);
        Assert.True(hand.ActiveInHierarchy);
    }
}
