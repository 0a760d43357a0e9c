using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Presentation;

/// <summary>The click sound of a button. Its entity lives for the whole run so the sound is not cut by a scene change.</summary>
public class ButtonSoundClick : Component
{
    public AudioSource? _audioSource;
    public AudioClip? _clickSound;
    public Button? _button;

    protected override void OnCreated() => World.Scenes.KeepAcrossLoads(Entity);

    protected override void OnActivated() => _button?.AddHandler(ClickSound);

    protected override void OnDeactivated() => _button?.RemoveHandler(ClickSound);

    /// <summary>A one-shot, so quick clicks overlap instead of cutting each other off.</summary>
    public void ClickSound() => _audioSource?.PlayOneShot(_clickSound);
}
