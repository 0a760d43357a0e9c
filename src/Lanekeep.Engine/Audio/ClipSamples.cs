namespace Lanekeep.Engine;

/// <summary>
/// One sound's mono samples (−1..1), named as the game's audio clips name it, with how the mixer
/// treats it: the part of the mix it plays in, how many of its voices may sound at once (0 takes
/// the mixer's default), and the clip's own level, which scales every voice of it.
/// </summary>
public sealed record ClipSamples(string Name, int SampleRate, float[] Samples, bool Loops, AudioBus Bus = AudioBus.Effects, int MaxVoices = 0, float Gain = 1f);
