using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// Runs a mixer on a world's game clock instead of a sound device: before every sound request it
/// renders the mix up to the moment the request is made, so each sound starts exactly when the game
/// asked for it, and the whole run comes out as one stream.
/// </summary>
public sealed class HeadlessMixdown : IAudioBackend
{
    private readonly World _world;
    private readonly Action<ReadOnlySpan<float>> _output;
    private readonly float[] _chunk = new float[4096];

    public HeadlessMixdown(World world, Mixer mixer, Action<ReadOnlySpan<float>> output)
    {
        _world = world;
        Mixer = mixer;
        _output = output;
    }

    public Mixer Mixer { get; }

    /// <summary>Renders the mix up to the world's present moment.</summary>
    public void CatchUp() => RenderTo(_world.Clock.NowMicros * Mixer.SampleRate / GameClock.MicrosPerSecond);

    /// <summary>Renders on past the present by the given number of samples (the tails after the last frame).</summary>
    public void RenderMore(long samples) => RenderTo(Mixer.Position + samples);

    private void RenderTo(long target)
    {
        while (Mixer.Position < target)
        {
            int n = (int)Math.Min(_chunk.Length, target - Mixer.Position);
            var span = _chunk.AsSpan(0, n);
            Mixer.Render(span);
            _output(span);
        }
    }

    public void Play(AudioSource source)
    {
        CatchUp();
        Mixer.Play(source);
    }

    public void Stop(AudioSource source)
    {
        CatchUp();
        Mixer.Stop(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        CatchUp();
        Mixer.PlayOneShot(source, clip, volumeScale);
    }

    public void VolumeChanged(AudioSource source) => CatchUp();

    public void LoopChanged(AudioSource source) => CatchUp();
}
