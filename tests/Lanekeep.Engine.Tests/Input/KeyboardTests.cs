/*
 * Presses and releases Escape between frames while a Watcher component notes, frame by frame, what
 * the keyboard reports.
 */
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
        host.RunFrames(1);

        host.World.Keyboard.Press(Key.Escape);
        host.RunFrames(2);
        host.World.Keyboard.Release(Key.Escape);
        host.RunFrames(1);

        // One frame ran before the press, so it is seen as going down in frame 2 and as held in 2
        // and 3; frame 4, after the release, adds nothing.
        Assert.Equal(new[] { "down@2", "held@2", "held@3" }, watcher.Seen);
    }
}
