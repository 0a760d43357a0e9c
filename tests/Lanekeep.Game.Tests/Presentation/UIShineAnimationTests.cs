/*
 * Runs the shine animation for 40 simulated seconds in 0.02 s frames, records when its clip starts
 * and stops, then checks each pause and each play length.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Presentation;

namespace Lanekeep.Game.Tests.Presentation;

public class UIShineAnimationTests
{
    [Fact]
    public void Shine_plays_for_a_second_after_every_pause_of_two_to_four_seconds()
    {
        var host = new HeadlessHost(new World(), frameSeconds: 0.02);
        var entity = new Entity("Shine");
        var clip = entity.AddComponent(new ClipPlayer { DefaultClip = "shine" });
        var shine = entity.AddComponent(new UIShineAnimation());
        host.World.ActiveScene.Add(entity);

        // Times at which the clip started and stopped, sampled after every frame.
        var starts = new List<double>();
        var stops = new List<double>();
        bool playing = false;
        host.RunFrames(1);
        double idleSince = host.Time;
        Assert.False(shine.isAnimation);
        while (host.Time < 40)
        {
            host.RunFrames(1);
            // Only changes of state are recorded, so starts and stops alternate, beginning with a
            // start.
            if (clip.IsPlaying == playing) continue;
            playing = clip.IsPlaying;
            (playing ? starts : stops).Add(host.Time);
        }

        // The longest cycle is a 4 s pause plus 1 s of play, so about eight starts fit even at the
        // slowest; six leaves room.
        Assert.True(starts.Count >= 6);
        for (int i = 0; i < starts.Count; i++)
        {
            // The first pause is measured from the end of the first frame, later ones from the
            // previous stop.
            double pause = starts[i] - (i == 0 ? idleSince : stops[i - 1]);
            Assert.Contains(Math.Round(pause), new[] { 2.0, 3.0, 4.0 });
            Assert.True(Math.Abs(pause - Math.Round(pause)) < 0.05, $"pause {pause}");
            // The run may end during a shine, leaving the last start without a stop.
            if (i < stops.Count) Assert.Equal(1.0, stops[i] - starts[i], 6);
        }
    }
}
