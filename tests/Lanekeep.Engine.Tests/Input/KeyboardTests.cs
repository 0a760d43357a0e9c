/*
 * Checks how key events fed between frames appear to a component during its frame step. Presses
 * are queued, so when several taps arrive before one frame, each gets a frame of its own and none
 * is merged or lost. The watcher notes what it sees with the frame number, so the expected strings
 * give both the event and its timing.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Engine.Tests.Input;

public class KeyboardTests
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void OnFrameStep()
        {
            if (World.Keyboard.WentDown(Key.Escape)) Seen.Add($"down@{World.FrameCount}");
            if (World.Keyboard.IsHeld(Key.Escape)) Seen.Add($"held@{World.FrameCount}");
        }
    }

    [Fact]
    public void A_key_went_down_only_in_the_frame_after_it_was_pressed_and_is_held_until_released()
    {
        var host = Kit.Host();
        var watcher = host.World.ActiveScene.Add(new Entity("w")).AddComponent(new Watcher());
        // Frame 1 passes before any key is fed, so the first frame that can see one is number 2.
        host.RunFrames(1);

        host.World.Keyboard.Press(Key.Escape);
        host.RunFrames(2);
        host.World.Keyboard.Release(Key.Escape);
        host.RunFrames(1);

        Assert.Equal(new[] { "down@2", "held@2", "held@3" }, watcher.Seen);
    }

    /// <summary>Presses and releases fed before one frame ("P" press, "R" release), and what the next frames see.</summary>
    [Theory]
    [InlineData("PR", "down@2")]                              // a tap between two frames
    [InlineData("PRPR", "down@2 down@3")]                     // two taps: each is seen
    [InlineData("PRPRPR", "down@2 down@3 down@4")]
    [InlineData("PRP", "down@2 held@2 down@3 held@3 held@4")] // tapped, then pressed and held
    public void Every_press_fed_before_a_frame_is_seen_once_frame_by_frame(string fed, string seen)
    {
        var host = Kit.Host();
        var watcher = host.World.ActiveScene.Add(new Entity("w")).AddComponent(new Watcher());
        host.RunFrames(1);

        foreach (char c in fed)
        {
            // No frame runs inside this loop, so the whole string waits for the next one.
            if (c == 'P') host.World.Keyboard.Press(Key.Escape);
            else host.World.Keyboard.Release(Key.Escape);
        }
        // Three frames suffice for the longest case: the taps of PRPRPR show in frames 2, 3 and 4.
        host.RunFrames(3);

        Assert.Equal(seen, string.Join(" ", watcher.Seen));
    }
}
