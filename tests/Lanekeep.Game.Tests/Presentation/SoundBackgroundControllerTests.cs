/*
 * Starts looping music in a battle, raises the win or lose event and checks that the music stops.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Presentation;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.Presentation;

public class SoundBackgroundControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_stops_the_moment_the_battle_is_decided(bool win)
    {
        var f = BattleFixture.Create();
        var music = new Entity("Music");
        var source = music.AddComponent(new AudioSource { Clip = new AudioClip("theme"), Loop = true, PlayOnActivation = true });
        music.AddComponent(new SoundBackgroundController());
        f.World.ActiveScene.Add(music);
        // The frame lets the music begin; without the check that it plays, the later one could
        // pass on silence.
        f.Frame();
        Assert.True(source.IsPlaying);

        (win ? EventList.WinEvent : EventList.LoseEvent).Raise();

        // No frame runs after the event, so the stop must happen within the raise itself.
        Assert.False(source.IsPlaying);
        Assert.Contains(f.Audio.Events, e => e.Kind == "stop" && e.Clip == "theme");
    }
}
