/*
 * Checks that AudioSource passes its calls to the world's audio backend, which here records them
 * in order, and that its volume stays within limits.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_source_plays_and_one_shots_through_the_backend_and_stops_when_its_entity_goes_inactive()
    {
        var audio = new RecordingAudioBackend();
        var world = new World(audio: audio);
        var e = world.ActiveScene.Add(new Entity("tower"));
        var source = e.AddComponent(new AudioSource { Clip = new AudioClip("music"), Loop = true });

        source.Play();
        source.PlayOneShot(new AudioClip("hit"), 0.5f);
        // Going inactive must stop the looping clip without a call to Stop. No stop is expected
        // for the one-shot.
        e.SetActive(false);

        Assert.Equal(new[] { ("play", "music"), ("oneshot", "hit"), ("stop", "music") }, audio.Events.Select(x => (x.Kind, x.Clip)));
        Assert.Equal(0.5f, audio.Events[1].VolumeScale);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_is_kept_between_zero_and_one()
    {
        // The setter pulls values to the nearest limit: 3 becomes 1 and -1 becomes 0.
        var source = new AudioSource { Volume = 3f };
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }
}
