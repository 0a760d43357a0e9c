namespace Lanekeep.Desktop.Audio;

/// <summary>One sound's mono samples (−1..1), named as the game's audio clips name it.</summary>
public sealed record ClipSamples(string Name, int SampleRate, float[] Samples, bool Loops);
