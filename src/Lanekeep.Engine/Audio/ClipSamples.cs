namespace Lanekeep.Engine.Audio;

/// <summary>
/// One sound's mono samples (−1..1), named as the game's audio clips name it, with how the mixer
/// treats it: the part of the mix it plays in, how many of its voices may sound at once (0 takes
/// the mixer's default), and the clip's own level, which scales every voice of it. A clip that ducks
/// (<see cref="DuckDb"/> above 0) lowers every other sound of the effects by that much while it plays,
/// so that it stands out above the battle.
/// </summary>
public sealed record ClipSamples(string Name, int SampleRate, float[] Samples, bool Loops, AudioBus Bus = AudioBus.Effects, int MaxVoices = 0, float Gain = 1f, float DuckDb = 0f);
