/*
 * Holds a clip's samples with their playback facts. The constructor refuses an empty name, null
 * samples and a rate of zero or less, so Seconds can divide by the rate; an empty array lasts 0
 * seconds.
 */
namespace Lanekeep.Game.Content.Sounds;

/// <summary>One synthesised clip: mono float samples in −1..1.</summary>
public sealed class SoundData
{
    public SoundData(string name, int sampleRate, float[] samples, bool loops)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loops { get; }
    public float Seconds => Samples.Length / (float)SampleRate;
}
