/*
 * Checks the two halves of FrameStepper: Owe turns elapsed microseconds into whole frames due, and
 * Run steps the world for the frames it is given. GameSpeed multiplies world frames per drawn
 * frame without changing their length.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Tests.Hosting;

public class FrameStepperTests
{
    [Fact]
    public void Real_time_owes_whole_frames_and_keeps_the_rest_for_the_next()
    {
        var stepper = new FrameStepper(new World(), frameMicros: 16_666);
        Assert.Equal(0, stepper.Owe(10_000));
        Assert.Equal(1, stepper.Owe(10_000));   // 20,000 owed: one frame, 3,334 kept
        // 3,334 kept plus 13,332 is exactly one frame with nothing left, so the 16,665 that
        // follows is one microsecond short.
        Assert.Equal(1, stepper.Owe(13_332));   // 16,666 again
        Assert.Equal(0, stepper.Owe(16_665));
    }

    [Fact]
    public void A_long_stall_owes_only_a_few_frames_and_nothing_after()
    {
        var stepper = new FrameStepper(new World(), frameMicros: 16_666);
        // Two seconds hold 120 frames of this length. The surplus is dropped and not carried over,
        // or the next call would owe frames too.
        Assert.Equal(FrameStepper.MaxOwedFrames, stepper.Owe(2_000_000));
        Assert.Equal(0, stepper.Owe(1));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Each_drawn_frame_steps_the_speed_in_world_frames_of_one_length_and_draws_once(int speed, int frames)
    {
        var world = new World();
        int draws = 0;
        world.Draw = () => draws++;
        GameSpeed.Of(world).FramesPerDraw = speed;
        var stepper = new FrameStepper(world, frameMicros: 16_666);
        // Run counts world frames, not draws: one drawn frame at speed 3 returns 3.
        Assert.Equal(frames, stepper.Run(1));
        Assert.Equal(1, draws);
        Assert.Equal(frames, world.FrameCount);
        Assert.Equal(frames * 16_666L, world.Clock.FrameMicros);
        Assert.NotNull(world.Draw);
    }

    [Fact]
    public void Nothing_owed_steps_nothing_and_a_halt_stops_the_frames_left()
    {
        var world = new World();
        GameSpeed.Of(world).FramesPerDraw = 3;
        var stepper = new FrameStepper(world);
        Assert.Equal(0, stepper.Run(0));
        // Halted turns true after the second of three frames. No later frame runs to clear it, so
        // the next Run steps nothing.
        stepper.AfterWorldFrame = () => stepper.Halted = world.FrameCount == 2;
        Assert.Equal(2, stepper.Run(1));
        Assert.Equal(0, stepper.Run(1));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(0, 2)]
    public void The_speed_goes_round_one_two_three(int now, int next) => Assert.Equal(next, GameSpeed.After(now));
}
