using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// A soft "not yet" when a button that is not interactable is pressed (a battle card still cooling
/// down or too dear), so the press is not simply lost.
/// </summary>
public class RefusedPressSound : Component
{
    public AudioSource? _audioSource;
    public AudioClip? _clip;
    public float _volumeScale = 1f;
    public Button? _button;

    protected override void OnActivated() => _button?.AddRefusedHandler(Refused);

    protected override void OnDeactivated() => _button?.RemoveRefusedHandler(Refused);

    public void Refused() => _audioSource?.PlayOneShot(_clip, _volumeScale);
}
