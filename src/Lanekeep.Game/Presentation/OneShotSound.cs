using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// A sound to play on demand: a scene binds <see cref="Play"/> to whatever should sound (a purchase
/// that went through, for one). A one-shot, so quick repeats overlap instead of cutting each other off.
/// </summary>
public class OneShotSound : Component
{
    public AudioSource? _audioSource;
    public AudioClip? _clip;
    public float _volumeScale = 1f;

    public void Play() => _audioSource?.PlayOneShot(_clip, _volumeScale);
}
