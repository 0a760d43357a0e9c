using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

/// <summary>A walking unit's steps through the real mixer, on the battle's clock.</summary>
public class FootstepsFollowMovementTests
{
    private const float StepLoopSeconds = 0.92f;

    private sealed class Walk
    {
        public readonly BattleFixture F = BattleFixture.Create();
        public readonly Mixer Mixer = new();
        public readonly HeadlessMixdown Mixdown;
        public readonly CreateMob Unit;
        public double LastMoved;
        private Vector3 _last;

        public Walk()
        {
            // The name matches the template's step clip. Each sample is 0.05, so the loop has no
            // silent stretch of its own, and silence means that the steps were stopped or faded
            // out.
            Mixer.AddClip(new ClipSamples("step", Mixer.SampleRate, Enumerable.Repeat(0.05f, (int)(StepLoopSeconds * Mixer.SampleRate)).ToArray(), Loops: true));
            Mixdown = new HeadlessMixdown(F.World, Mixer, _ => { });
            // Swapped before the unit is spawned, so that its steps reach the mixer from the
            // start.
            F.World.Audio = Mixdown;
            var template = BattleFixture.UnitTemplate<CreateMob>(BattleTags.Player);
            template.AddComponent(new FootstepsFollowMovement());
            Unit = F.Spawn<CreateMob>(template, -2);
            _last = Unit.Position;
        }

        /// <summary>Runs frames, noting when the unit last moved; the mix follows frame by frame, as a sound device's would.</summary>
        public void Run(double seconds)
        {
            double end = F.Host.Time + seconds;
            while (F.Host.Time < end)
            {
                F.Frame();
                // A loop switched off is no sound request, so the mix is brought up to each frame here.
                Mixdown.CatchUp();
                if (Unit.Position != _last) LastMoved = F.Host.Time;
                _last = Unit.Position;
            }
        }

        /// <summary>
        /// The mixer answers in samples, hence the division by the rate. A clip never heard gives
        /// 0, which fails the check that the unit was heard walking.
        /// </summary>
        public double StepsLastHeard => (Mixer.LastHeard("step") ?? 0) / (double)Mixer.SampleRate;
    }

    public enum Stop { Pause, Win, Fight }

    /// <remarks>
    /// The unit starts walking at 0.02 s, 9.7 lane units in 10 s, and the stop comes at 0.62 s. A fight
    /// comes sooner: the unit overlaps the dummy 1 unit ahead after 0.4 lane units, in the frame of
    /// 0.44 s; the contact begins at the fixed step of 0.46 s and the fight, which halts the walk, starts
    /// when it persists at the next, so the last step forward is the frame of 0.46 s. Whatever the stop,
    /// the pace under way (one 0.92 s loop from 0.02 s) plays out to 0.94 s and no other begins.
    /// </remarks>
    [Theory]
    [InlineData(Stop.Pause, 0.62)]
    [InlineData(Stop.Win, 0.62)]
    [InlineData(Stop.Fight, 0.46)]
    public void The_steps_fall_silent_at_the_end_of_the_pace_under_way_when_the_unit_stops(Stop how, double lastMoved)
    {
        var walk = new Walk();
        if (how == Stop.Fight) walk.F.Spawn(-0.6f, BattleTags.Evil, attack: 0, health: 1000, setup: BattleFixture.Dummy);
        walk.Run(0.6);
        if (how == Stop.Pause) EventList.PauseGame.Raise();
        if (how == Stop.Win) EventList.WinEvent.Raise();

        walk.Run(3);

        Assert.Equal(lastMoved, walk.LastMoved);
        // The mix is brought up frame by frame, so the last sound is heard in the frame that ends at 0.94 s.
        Assert.Equal(0.94, walk.StepsLastHeard, 9);
        Assert.Equal(0, walk.Mixer.HeardVoiceCount("step"));
    }

    [Fact]
    public void The_steps_start_again_when_the_unit_walks_on()
    {
        var walk = new Walk();
        walk.Run(0.5);
        EventList.PauseGame.Raise();
        walk.Run(2);
        Assert.Equal(0, walk.Mixer.HeardVoiceCount("step"));

        // Raising PauseGame a second time lifts the pause.
        EventList.PauseGame.Raise();
        // The extra 0.1 second is a margin beyond the component's own resume time.
        walk.Run(FootstepsFollowMovement.ResumeSeconds + 0.1);

        Assert.Equal(1, walk.Mixer.HeardVoiceCount("step"));
        Assert.True(walk.Unit.GetComponent<AudioSource>()!.Loop);
    }
}
