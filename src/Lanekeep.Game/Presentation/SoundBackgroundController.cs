using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Presentation;

/// <summary>The background music; it stops the moment a battle is decided. Its entity carries the music's audio source.</summary>
public class SoundBackgroundController : Component
{
    protected override void OnFirstFrame()
    {
        EventList.WinEvent.Add(this, DisabledSoundBack);
        EventList.LoseEvent.Add(this, DisabledSoundBack);
    }

    public void DisabledSoundBack() => GetComponent<AudioSource>()?.Stop();
}
