/*
 * Drives battle events, deaths and taps through a BattleFixture and reads the outcome from its
 * recorded audio events. Every check depends on clip names: each sound under test gets a clip of
 * its own, so counting one-shots by name tells which component answered.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class BattleSoundsTests
{
    /// <summary>
    /// Only one-shots count; other recorded kinds, such as a stop, are passed over.
    /// </summary>
    private static int OneShots(BattleFixture f, string clip) => f.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    /// <summary>
    /// The ways a unit may end up in the test: health at zero, the die animation played directly
    /// with health untouched, or left alone as the control case.
    /// </summary>
    public enum Death { HealthGone, StruckDown, Alive }

    [Theory]
    [InlineData(Death.HealthGone, 1)]
    [InlineData(Death.StruckDown, 1)]
    [InlineData(Death.Alive, 0)]
    public void A_unit_cries_out_once_as_it_falls_however_it_was_killed(Death how, int cries)
    {
        var f = BattleFixture.Create();
        var template = BattleFixture.UnitTemplate<CreateMob>(BattleTags.Evil, setup: BattleFixture.Standing);
        template.AddComponent(new DeathSound { ClipDeath = new AudioClip("death") });
        var unit = f.Spawn<CreateMob>(template, 3);
        f.Frame();

        // Every fixed step asks a unit without health to die again, until it is gone.
        if (how == Death.HealthGone) unit._health = 0;
        if (how == Death.StruckDown) unit.GetComponent<Animator>()!.Play("die");
        // A full second spans many fixed steps, so a cry repeated on each request to die would
        // push the count above one.
        f.Advance(1);

        Assert.Equal(cries, OneShots(f, "death"));
        // Compares the whole event, so the unit's name as source and the two levels, 0.85 and 0.6,
        // are held fixed too. In the Alive case the list is empty and this passes trivially; the
        // count above does the work there.
        Assert.All(f.Audio.Events.Where(e => e.Clip == "death"), e => Assert.Equal(new AudioEvent("oneshot", "death", unit.Name, 0.85f, 0.6f, false), e));
    }

    [Fact]
    public void Each_rise_of_the_tower_level_is_heard_until_the_sound_is_gone()
    {
        var f = BattleFixture.Create();
        var e = f.World.ActiveScene.Add(new Entity("LevelUpCard"));
        var source = e.AddComponent(new AudioSource());
        e.AddComponent(new TowerLevelUpSound { _audioSource = source, _clip = new AudioClip("level-up") });

        EventList.TowerLevelUp.Raise();
        EventList.TowerLevelUp.Raise();
        f.World.Destroy(e);
        // The frame lets the destruction take effect before the third raise. Two raises before it
        // and one after give two sounds, not three.
        f.Frame();
        EventList.TowerLevelUp.Raise();

        Assert.Equal(2, OneShots(f, "level-up"));
    }

    [Fact]
    public void A_press_on_a_card_that_is_not_ready_is_answered_softly_and_does_not_click()
    {
        var f = BattleFixture.Create();
        var canvas = f.World.ActiveScene.Add(new Entity("Hud"));
        canvas.AddComponent(new Canvas());
        var card = canvas.AddChild(new Entity("Card"));
        card.AddComponent(new UiRect { Size = new System.Numerics.Vector2(100, 100) });
        card.AddComponent(new Image());
        var button = card.AddComponent(new Button { Interactable = false });
        var source = card.AddComponent(new AudioSource());
        // Both components share one source and one button, so only the clip name separates a click
        // from a refusal.
        card.AddComponent(new ButtonSoundClick { _audioSource = source, _clickSound = new AudioClip("click"), _button = button });
        card.AddComponent(new RefusedPressSound { _audioSource = source, _clip = new AudioClip("denied"), _button = button });
        var centre = new System.Numerics.Vector2(640, 360);

        f.World.Ui.Tap(centre);
        f.Frame();
        // The same point is tapped again with the button now ready. One sound of each kind in
        // total shows that neither tap set off both.
        button.Interactable = true;
        f.World.Ui.Tap(centre);
        f.Frame();

        Assert.Equal(1, OneShots(f, "denied"));
        Assert.Equal(1, OneShots(f, "click"));
    }
}
