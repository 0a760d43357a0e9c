using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Audio;

/// <summary>A sound clip, by name; the audio backend holds its samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float seconds = 0)
    {
        Name = name;
        Seconds = seconds;
    }

    public string Name { get; }
    public float Seconds { get; }
    public override string ToString() => Name;
}

/// <summary>
/// Plays clips on its entity through the world's audio backend. The loop switch is read each time
/// the clip reaches its end: switching it off while the clip plays lets the current cycle finish.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }
    public bool PlayOnActivation { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until the backend has played the clip out.</summary>
    public bool IsPlaying { get; private set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (Entity is { IsLive: true }) World.Audio.LoopChanged(this);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Entity is { IsLive: true }) World.Audio.VolumeChanged(this);
        }
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        World.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Stop(this);
    }

    /// <summary>Plays a clip once over whatever is playing; quick repeats overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        World.Audio.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>The backend has played the clip to its end with the loop switched off.</summary>
    internal void PlayedOut() => IsPlaying = false;

    protected internal override void OnActivated()
    {
        if (PlayOnActivation) Play();
    }

    protected internal override void OnDeactivated()
    {
        if (IsPlaying) { IsPlaying = false; World.Audio.Stop(this); }
    }
}

/// <summary>Where sound goes: a real device, nowhere, or a recording for tests.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void VolumeChanged(AudioSource source);

    /// <summary>The source's loop switch changed; a backend that reads it live may need nothing.</summary>
    void LoopChanged(AudioSource source) { }
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    public void VolumeChanged(AudioSource source) { }
}

public readonly record struct AudioEvent(string Kind, string Clip, string Entity, float Volume, float VolumeScale, bool Loop);

/// <summary>Remembers every request, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<AudioEvent> Events { get; } = new();

    public void Play(AudioSource s) => Events.Add(new("play", s.Clip?.Name ?? "", s.Entity.Name, s.Volume, 1, s.Loop));
    public void Stop(AudioSource s) => Events.Add(new("stop", s.Clip?.Name ?? "", s.Entity.Name, s.Volume, 1, s.Loop));
    public void PlayOneShot(AudioSource s, AudioClip c, float scale) => Events.Add(new("oneshot", c.Name, s.Entity.Name, s.Volume, scale, false));
    public void VolumeChanged(AudioSource s) { }
}
