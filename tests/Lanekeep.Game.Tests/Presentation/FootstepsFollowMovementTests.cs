/*
 * Measures when footsteps can be heard by mixing the battle's audio instead of recording its
 * calls. Walk replaces the fixture's backend with a HeadlessMixdown over a Mixer, spawns one
 * walking unit with FootstepsFollowMovement and notes the last frame in which it moved. The tests
 * stop the unit by a pause, a win or an enemy in its way, then compare that moment with the last
 * time the mixer heard the step clip.
 */
using System.Numerics;
using Lanekeep.Engine;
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

        /// <summary>Runs frames, noting when the unit last moved.</summary>
        public void Run(double seconds)
        {
            double end = F.Host.Time + seconds;
            while (F.Host.Time < end)
            {
                F.Frame();
                // Positions are compared exactly, so even the smallest shift in a frame counts as
                // movement.
                if (Unit.Position != _last) LastMoved = F.Host.Time;
                _last = Unit.Position;
            }
            Mixdown.CatchUp();
        }

        /// <summary>
        /// The mixer answers in samples, hence the division by the rate. A clip never heard gives
        /// 0, which fails the check that the unit was heard walking.
        /// </summary>
        public double StepsLastHeard => (Mixer.LastHeard("step") ?? 0) / (double)Mixer.SampleRate;
    }

    public enum Stop { Pause, Win, Fight }

    [Theory]
    [InlineData(Stop.Pause)]
    [InlineData(Stop.Win)]
    [InlineData(Stop.Fight)]
    public void The_steps_fall_silent_within_a_second_of_the_unit_stopping(Stop how)
    {
        var walk = new Walk();
        // Both boxes are 1 wide and their centres start 1.4 apart, so the unit has a gap of 0.4 to
        // walk before they touch. The dummy neither walks nor fights back.
        if (how == Stop.Fight) walk.F.Spawn(-0.6f, BattleTags.Evil, attack: 0, health: 1000, setup: BattleFixture.Dummy);
        walk.Run(0.6);
        if (how == Stop.Pause) EventList.PauseGame.Raise();
        if (how == Stop.Win) EventList.WinEvent.Raise();

        walk.Run(3);

        // The lower bound proves that the unit did walk, the upper one that it stopped well before
        // the 3.6 seconds were over, leaving the steps more than their allowed second to fade.
        Assert.InRange(walk.LastMoved, 0.3, 1.5);
        Assert.True(walk.StepsLastHeard > 0.3, "the unit was heard walking");
        Assert.True(walk.StepsLastHeard <= walk.LastMoved + 1.0, $"steps heard until {walk.StepsLastHeard:F3} s, the unit stopped at {walk.LastMoved:F3} s");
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
