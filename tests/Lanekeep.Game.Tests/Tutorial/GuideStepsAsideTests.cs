/*
 * Plays the real training scene up to its first lesson, forces the battle's end and checks that
 * caption and hand are hidden, for a win and for a loss.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Tutorial;

public class GuideStepsAsideTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_training_battle_is_decided_its_lesson_caption_and_hand_are_gone(bool won)
    {
        BattleFixture.ResetClassWide();
        var host = new HeadlessHost(new World());
        host.World.Services.Set<IAnalytics>(new LocalAnalytics(host.World.Log));
        GameScenes.Register(host.World);
        var scene = host.World.Scenes.LoadNow(GameScenes.Training);
        host.Advance(3);
        // Both entities are looked up while the lesson is showing and kept, so the later checks
        // concern these same objects.
        var caption = scene.Find("TutorialCaption")!;
        var hand = scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(e => e.GetComponent<Lanekeep.Game.Tutorial.TeacherHandAnimation>() is not null);
        Assert.True(hand.ActiveInHierarchy, "the first lesson shows its hand");

        // Raising a tower's health event with 1,000,000 decides the battle at once: the evil
        // tower's for a win, the player's for a loss.
        if (won) EventList.EvilTowerHPBar.Raise(1_000_000);
        else EventList.PlayerTowerHPBar.Raise(1_000_000);
        host.Advance(5);
        Assert.False(caption.ActiveInHierarchy);
        Assert.False(hand.ActiveInHierarchy);
    }
}
