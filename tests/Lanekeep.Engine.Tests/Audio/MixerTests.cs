/*
 * Exercises the Mixer through real AudioSources in a World: the cap on voices of one clip, merging
 * of close repeats, fades, random variation, ducking and unknown clips. Most clips are flat at a
 * low Level, so the number of sounding voices can be read straight from the mix as a multiple of
 * Level. A test alternates source calls with Render, which moves the mixer's clock, and then looks
 * at MixBench's recording or at VoiceCount. Bench falls back to settings without pitch or gain
 * spread, which these exact sums depend on.
 */
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Tests.Audio;

public class MixerTests
{
    private const float Level = 0.05f;
    private const int Second = Mixer.SampleRate;
    private static readonly AudioClip Thud = new("thud");

    private static MixBench Bench(MixerSettings? settings = null) =>
        new(settings, MixBench.Constant("thud", Second, Level));

    [Fact]
    public void No_more_than_the_cap_of_one_clip_sounds_at_once_and_the_newest_are_the_ones_heard()
    {
        var bench = Bench();
        var source = bench.Source();
        // A gap of 50 ms is long enough that the hits are not merged, and eight of them take 0.4
        // s, so no one-second clip ends by itself. The cap alone therefore limits the level: 1, 2,
        // 3, then 4 times Level from the fourth hit on.
        const int gap = Second / 20;

        for (int k = 0; k < 8; k++)
        {
            source.PlayOneShot(Thud);
            bench.Render(gap);
        }

        // Read each stretch half-way, once any fade has settled.
        for (int k = 0; k < 8; k++) Assert.Equal(Level * Math.Min(k + 1, 4), bench.At(k * gap + gap / 2), 5);
        Assert.Equal(4, bench.Mixer.VoiceCount("thud"));
    }

    [Fact]
    public void A_voice_that_gives_way_or_is_stopped_fades_out_instead_of_being_cut()
    {
        var bench = new MixBench(null, MixBench.Constant("thud", Second, Level), MixBench.Constant("hum", 500, Level, loops: true));
        var shots = bench.Source("shots");
        const int gap = Second / 20;
        for (int k = 0; k < 5; k++)
        {
            shots.PlayOneShot(Thud);
            bench.Render(gap);
        }
        var hum = bench.Source("hum");
        hum.Clip = new AudioClip("hum");
        hum.Loop = true;
        hum.Play();
        bench.Render(gap);
        hum.Stop();
        bench.Render(gap);

        // The fifth hit takes the first one's place: its own start is the only rise, and nothing falls at once.
        var heard = bench.Span(0, bench.Rendered);
        // The largest fall per sample that a linear fade of 8 ms allows. A voice cut outright
        // would drop by a whole Level in one sample and fail the loop below; the extra 1% absorbs
        // float rounding.
        float fadeStep = Level / (float)(0.008 * Mixer.SampleRate);
        for (int i = 1; i < heard.Length; i++)
            Assert.True(heard[i - 1] - heard[i] <= fadeStep * 1.01f, $"a fall of {heard[i - 1] - heard[i]} at sample {i}");
        // Five hits and one stretch of hum come before the stop. Ten samples later the hum must
        // still add something to the four thuds, and after 10 ms, past the 8 ms fade, exactly the
        // four thuds are left.
        int stoppedAt = 6 * gap;
        Assert.True(bench.At(stoppedAt + 10) > 4 * Level, "the stopped loop is still fading");
        Assert.Equal(4 * Level, bench.At(stoppedAt + Second / 100), 5);
        Assert.False(hum.IsPlaying);
    }

    /// <summary>
    /// The second hit has half the volume. Merged, it leaves one voice at the louder level, Level;
    /// kept apart, the two add up to 1.5 times Level.
    /// </summary>
    [Theory]
    [InlineData(0.010, 1)]
    [InlineData(0.025, 1)]
    [InlineData(0.050, 2)]
    public void A_repeat_within_a_few_tens_of_milliseconds_is_merged_into_the_first_and_the_louder_wins(double gapSeconds, int voices)
    {
        var bench = Bench();
        var source = bench.Source();

        source.PlayOneShot(Thud, 1f);
        bench.Render((int)(gapSeconds * Second));
        source.PlayOneShot(Thud, 0.5f);
        bench.Render(Second / 10);

        Assert.Equal(voices, bench.Mixer.VoiceCount("thud"));
        float expected = voices == 1 ? Level : 1.5f * Level;
        Assert.Equal(expected, bench.Latest, 5);
    }

    [Fact]
    public void A_source_voice_that_gave_way_comes_back_when_there_is_room()
    {
        var bench = new MixBench(null, MixBench.Constant("march", Second / 2, Level, loops: true));
        var sources = new List<AudioSource>();
        for (int k = 0; k < 5; k++)
        {
            var s = bench.Source($"unit{k}");
            s.Clip = new AudioClip("march");
            s.Loop = true;
            s.Play();
            sources.Add(s);
            bench.Render(Second / 20);
        }
        Assert.Equal(4 * Level, bench.Latest, 5);

        // The fifth source took the place of the first, which still counts as playing. Stopping
        // two of the four that sound leaves two, so a reading of three times Level proves that the
        // first one has its voice back.
        sources[4].Stop();
        sources[3].Stop();
        bench.Render(Second / 10);

        Assert.Equal(3 * Level, bench.Latest, 5);
        Assert.True(sources[0].IsPlaying);
    }

    [Fact]
    public void Repeated_hits_vary_a_little_from_the_mixers_own_random_source_and_the_first_plays_true()
    {
        var clip = MixBench.Constant("thud", Second / 10, Level);
        var settings = new MixerSettings { Seed = 7 };
        (float level, int length)[] Hits(int seed, out World world)
        {
            // A new bench for each run starts the mixer's random sequence from the seed again,
            // which makes runs comparable.
            var bench = new MixBench(settings with { Seed = seed }, clip);
            world = bench.World;
            var source = bench.Source();
            var hits = new List<(float, int)>();
            for (int k = 0; k < 6; k++)
            {
                int start = bench.Rendered;
                source.PlayOneShot(Thud);
                bench.Render(Second / 4);
                // Each hit gets a quarter of a second, well beyond the 0.1 s clip even when it is
                // stretched, so the count of non-zero samples is the hit's full length.
                var heard = bench.Span(start, start + Second / 4);
                hits.Add((heard[10], heard.Count(v => v != 0f)));
            }
            return hits.ToArray();
        }

        var hits = Hits(7, out var world);
        var again = Hits(7, out _);
        var other = Hits(8, out _);

        Assert.Equal((Level, Second / 10), hits[0]);
        // Gain varies downwards only, from Level to GainSpreadDb below it. Pitch goes both ways: a
        // spread of s semitones changes the length by up to a factor of 2^(s/12), with two samples
        // allowed for rounding at the ends.
        float lowest = Level * MathF.Pow(10f, -settings.GainSpreadDb / 20f);
        double stretch = Math.Pow(2, settings.PitchSpreadSemitones / 12.0);
        foreach (var (level, length) in hits.Skip(1))
        {
            Assert.InRange(level, lowest * 0.999f, Level);
            Assert.InRange(length, Second / 10 / stretch - 2, Second / 10 * stretch + 2);
        }
        Assert.True(hits.Skip(1).Distinct().Count() > 3, "repeats should differ from each other");
        Assert.Equal(hits, again);
        Assert.NotEqual(hits, other);
        // The game's own random sequence is untouched.
        var fresh = new GameRandom(1);
        // The world's next number must be the very first one of seed 1; a single draw by the mixer
        // from the world's sequence would shift it.
        Assert.Equal(fresh.NextULong(), world.Random.NextULong());
    }

    [Fact]
    public void An_unknown_clip_stays_silent_and_is_reported_once()
    {
        var log = new DebugLog();
        var mixer = new Mixer(log: log);
        var world = new World(audio: mixer, log: log);
        var source = world.ActiveScene.Add(new Entity("s")).AddComponent(new AudioSource { Clip = new AudioClip("kazoo") });

        // The missing clip is asked for in both ways a source can play, and the two requests
        // together may leave one line in the log.
        source.Play();
        source.PlayOneShot(new AudioClip("kazoo"));
        var buffer = new float[256];
        mixer.Render(buffer);

        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.Single(log.Lines, l => l.Contains("kazoo"));
    }

    [Fact]
    public void A_ducking_clip_lowers_the_other_effects_while_it_plays_and_they_come_back_after()
    {
        var bench = new MixBench(MixBench.Plain,
            MixBench.Constant("hum", 500, Level, loops: true),
            MixBench.Constant("sting", Second, Level) with { DuckDb = 10f },
            MixBench.Constant("tune", 500, Level, loops: true) with { Bus = AudioBus.Music });
        var hum = bench.Source("hum");
        hum.Clip = new AudioClip("hum");
        hum.Loop = true;
        hum.Play();
        var tune = bench.Source("tune");
        tune.Clip = new AudioClip("tune");
        tune.Loop = true;
        tune.Play();
        bench.Render(Second / 2);
        Assert.Equal(2 * Level, bench.At(Second / 4), 5);

        bench.Source("result").PlayOneShot(new AudioClip("sting"));
        bench.Render(3 * Second);

        // Half-way through the sting the hum is 10 dB down; the music and the sting keep their level.
        float duckedHum = Level * MathF.Pow(10f, -10f / 20f);
        // The hum falls to 0.05 × 0.316, about 0.016, and with the tune and the sting at 0.05 each
        // the sum is about 0.116.
        Assert.Equal(duckedHum + 2 * Level, bench.At(Second), 3);
        // Two seconds after the sting, the hum is back.
        Assert.Equal(2 * Level, bench.At(Second / 2 + 3 * Second - 1000), 3);
    }
}
