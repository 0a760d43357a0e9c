/*
 * Checks the battle hub and the static events it serves: what the panels show at the start, on a
 * win, a loss and a pause, and who still hears an event. Each test builds a BattleFixture, raises
 * events on EventList and then reads panels, sounds and units. Timing between raises matters,
 * because one second after a win the lose event has no effect any more.
 */
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Battle;

public class EventListTests
{
    private static int OneShots(BattleFixture f, string clip) =>
        f.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    [Fact]
    public void First_frame_hides_the_panels_and_resets_the_levels()
    {
        // The level counters are static and outlive a battle, so they are set before Create to
        // show that the hub's start clears them.
        CreateMob._playerLevel = 3;
        CreateMob._evilLevel = 2;
        var f = BattleFixture.Create();

        Assert.False(f.WinPanel.ActiveSelf);
        Assert.False(f.LosePanel.ActiveSelf);
        Assert.False(f.PausePanel.ActiveSelf);
        Assert.Equal(0, CreateMob._playerLevel);
        Assert.Equal(0, CreateMob._evilLevel);
    }

    /// <summary>
    /// Stage 0 leaves the element as authored, even through a win. At stages 2 and 7 it is hidden
    /// at the start whatever was authored, and the win brings it up.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, true, true)]
    [InlineData(2, true, false, true)]
    [InlineData(7, false, false, true)]
    public void Extra_element_follows_the_tutorial_stage(int stage, bool authored, bool afterStart, bool afterWin)
    {
        var f = BattleFixture.Create(tutorialStage: stage, extraElementShown: authored);
        Assert.Equal(afterStart, f.ExtraElement.ActiveSelf);

        EventList.WinEvent.Raise();

        Assert.True(f.WinPanel.ActiveSelf);
        Assert.Equal(afterWin, f.ExtraElement.ActiveSelf);
    }

    [Fact]
    public void Win_then_lose_within_a_second_shows_both_results()
    {
        var f = BattleFixture.Create();

        EventList.WinEvent.Raise();
        // At 0.9 seconds the lose event still has its listeners, so both results show and each
        // sound plays once.
        f.Advance(0.9);
        EventList.LoseEvent.Raise();

        Assert.True(f.WinPanel.ActiveSelf);
        Assert.True(f.LosePanel.ActiveSelf);
        Assert.True(f.Hub.IsFinish);
        Assert.Equal(1, OneShots(f, "win"));
        Assert.Equal(1, OneShots(f, "lose"));
    }

    [Fact]
    public void A_second_after_the_win_the_lose_event_reaches_nobody()
    {
        var f = BattleFixture.Create();
        var unit = f.Spawn(0, BattleTags.Player, collider: false);

        EventList.WinEvent.Raise();
        f.Advance(1.0);
        EventList.LoseEvent.Raise();

        Assert.False(f.LosePanel.ActiveSelf);
        Assert.Equal(0, OneShots(f, "lose"));
        // A Player unit goes idle on a loss, so a lasting victory state shows that the units no
        // longer hear the event either.
        Assert.Equal("victory", unit.GetComponent<Animator>()!.State);
    }

    /// <summary>
    /// Only a win or a direct LevelCompleted call sets IsFinish; the lose panel alone leaves it
    /// false.
    /// </summary>
    [Fact]
    public void Losing_does_not_finish_the_level()
    {
        var f = BattleFixture.Create();
        EventList.LoseEvent.Raise();
        Assert.True(f.LosePanel.ActiveSelf);
        Assert.False(f.Hub.IsFinish);
        f.Hub.LevelCompleted();
        Assert.True(f.Hub.IsFinish);
    }

    [Fact]
    public void Pause_toggles_the_pause_panel()
    {
        var f = BattleFixture.Create();

        EventList.PauseGame.Raise();
        Assert.True(f.PausePanel.ActiveSelf);
        EventList.PauseGame.Raise();
        Assert.False(f.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Win_skips_destroyed_units_and_reaches_live_ones()
    {
        var f = BattleFixture.Create();
        var gone = f.Spawn(-2, BattleTags.Player, collider: false);
        var live = f.Spawn(2, BattleTags.Evil, collider: false);
        gone.Destroy(gone.Entity);
        f.Frame();

        EventList.WinEvent.Raise();

        // The destroyed unit's object can still be read, and its untouched flag shows that its
        // listener was passed over without stopping the raise for the live unit.
        Assert.False(gone.isDamageCoroutine);
        Assert.True(live.isDamageCoroutine);
        Assert.Equal("idle", live.GetComponent<Animator>()!.State);
    }

    [Fact]
    public void Deactivating_the_hub_empties_every_event()
    {
        var f = BattleFixture.Create();
        // The unit adds listeners of its own, so the zero counts below show that the hub clears
        // more than its own subscriptions.
        f.Spawn(0, BattleTags.Player, collider: false);

        f.Hub.Entity.SetActive(false);

        Assert.Equal(0, EventList.WinEvent.ListenerCount);
        Assert.Equal(0, EventList.LoseEvent.ListenerCount);
        Assert.Equal(0, EventList.TowerLevelUp.ListenerCount);
        Assert.Equal(0, EventList.PauseGame.ListenerCount);
        Assert.Equal(0, EventList.EvilTowerHPBar.ListenerCount);
        Assert.Equal(0, EventList.PlayerTowerHPBar.ListenerCount);
        EventList.PauseGame.Raise();
        Assert.False(f.PausePanel.ActiveSelf);
    }
}
