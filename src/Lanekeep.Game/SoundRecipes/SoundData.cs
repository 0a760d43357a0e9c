using Lanekeep.Engine.Audio;

namespace Lanekeep.Game.SoundRecipes;

/// <summary>One synthesised clip: mono float samples in −1..1, the part of the mix it plays in, how many of it may sound at once (0: the mixer's default) and its own level.</summary>
public sealed class SoundData
{
    public SoundData(string name, int sampleRate, float[] samples, bool loops, AudioBus bus = AudioBus.Effects, int maxVoices = 0, float gain = 1f, float duckDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
        Bus = bus;
        MaxVoices = maxVoices;
        Gain = gain;
        DuckDb = duckDb;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loops { get; }
    public AudioBus Bus { get; }
    public int MaxVoices { get; }

    /// <summary>The clip's own playback level on top of its samples (a clip made for a very low volume scale).</summary>
    public float Gain { get; }
    /// <summary>How far every other effect is lowered while this one plays (0: not at all).</summary>
    public float DuckDb { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The clip as the mixer takes it.</summary>
    public ClipSamples ToClipSamples() => new(Name, SampleRate, Samples, Loops, Bus, MaxVoices, Gain, DuckDb);
}
