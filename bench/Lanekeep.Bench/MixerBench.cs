using BenchmarkDotNet.Attributes;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;

namespace Lanekeep.Bench;

/// <summary>
/// One second of a busy battle's mix: a looping march on many sources (only a few heard, the rest
/// carried silently), a stream of hits at a few clips, and the master limiter. The device asks for
/// this 44 100 samples a second, so it has to stay far under a second.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private Mixer _mixer = null!;
    private AudioSource[] _shooters = null!;
    private readonly float[] _chunk = new float[2048];
    private readonly AudioClip[] _hits = [new("hit0"), new("hit1"), new("hit2")];
    private int _next;

    [Params(8, 40)]
    public int Walkers;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new Mixer();
        var random = new GameRandom(3);
        float[] Noise(int n, float level) => Enumerable.Range(0, n).Select(_ => level * (2 * random.NextFloat() - 1)).ToArray();
        _mixer.AddClip(new ClipSamples("march", Mixer.SampleRate, Noise(40_000, 0.1f), true, MaxVoices: 3));
        for (int k = 0; k < _hits.Length; k++) _mixer.AddClip(new ClipSamples(_hits[k].Name, Mixer.SampleRate, Noise(25_000, 0.3f), false));
        var world = new World(audio: _mixer);
        for (int k = 0; k < Walkers; k++)
        {
            var source = world.ActiveScene.Add(new Entity("walker" + k)).AddComponent(new AudioSource { Clip = new AudioClip("march"), Loop = true });
            source.Play();
            _mixer.Render(_chunk.AsSpan(0, 300));
        }
        _shooters = world.FindComponents<AudioSource>().ToArray();
    }

    [Benchmark]
    public float OneSecond()
    {
        float sum = 0;
        for (int done = 0; done < Mixer.SampleRate; done += _chunk.Length)
        {
            // About a dozen hits a second, spread over the three clips.
            if ((done / _chunk.Length) % 2 == 0) _shooters[_next % _shooters.Length].PlayOneShot(_hits[_next++ % _hits.Length], 0.6f);
            _mixer.Render(_chunk);
            sum += _chunk[^1];
        }
        return sum;
    }
}
