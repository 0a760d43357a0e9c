using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Tests.Audio;

/// <summary>
/// A world whose sound goes into a mixer that the test renders by hand, keeping all it rendered.
/// <see cref="At"/> reads the mix at a moment of the mixer's clock, past the limiter's delay.
/// </summary>
public sealed class MixBench
{
    private readonly List<float> _out = new();

    public MixBench(MixerSettings? settings = null, params ClipSamples[] clips)
    {
        Mixer = new Mixer(settings ?? Plain);
        Mixer.AddClips(clips);
        World = new World(audio: Mixer);
    }

    /// <summary>No variation of repeated hits, so levels can be read exactly.</summary>
    public static readonly MixerSettings Plain = new() { PitchSpreadSemitones = 0, GainSpreadDb = 0 };

    public Mixer Mixer { get; }
    public World World { get; }
    public int Rendered => _out.Count;

    public static ClipSamples Constant(string name, int samples, float level, bool loops = false) =>
        new(name, Mixer.SampleRate, Enumerable.Repeat(level, samples).ToArray(), loops);

    public AudioSource Source(string name = "source", float volume = 1f)
    {
        var e = World.ActiveScene.Add(new Entity(name));
        return e.AddComponent(new AudioSource { Volume = volume });
    }

    public void Render(int samples)
    {
        var buffer = new float[samples];
        Mixer.Render(buffer);
        _out.AddRange(buffer);
    }

    /// <summary>What was heard at mixer sample <paramref name="index"/>.</summary>
    public float At(int index) => _out[index + Mixer.Limiter.LatencySamples];

    /// <summary>The last sample heard so far.</summary>
    public float Latest => _out[^1];

    /// <summary>Everything heard from mixer sample <paramref name="from"/> up to <paramref name="to"/>, as far as rendered.</summary>
    public float[] Span(int from, int to)
    {
        int lag = Mixer.Limiter.LatencySamples;
        int end = Math.Min(to, _out.Count - lag);
        return _out.Skip(from + lag).Take(Math.Max(0, end - from)).ToArray();
    }
}
