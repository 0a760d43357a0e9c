using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// A unit's death cry, heard once when it starts to fall, however it was killed. It goes through
/// the unit's own first audio source, as all its sound does, and outlives the unit that played it.
/// </summary>
public class DeathSound : Component
{
    public AudioClip? ClipDeath;
    public float VolumeScale = 0.6f;

    private bool _heard;
    private Animator? _animator;

    protected override void OnFrameStep()
    {
        if (_heard || KeptComponent(ref _animator) is not { State: "die" }) return;
        _heard = true;
        GetComponent<AudioSource>()?.PlayOneShot(ClipDeath, VolumeScale);
    }
}
