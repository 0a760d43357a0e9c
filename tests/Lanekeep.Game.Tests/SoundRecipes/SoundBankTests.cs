/*
 * Checks the rendered sound bank as plain data: names, sample range, silence at the edges, loop
 * seams, lengths, loudness and buses. xUnit builds one SoundBankFixture for the class and passes
 * it to each test's instance, so the tests share the same sample arrays and must only read them.
 * The theories take their names from static members, which need no rendered clip, and then look
 * the clip up in the fixture. Rms gives the raw level of a stretch of samples, while LoudnessMeter
 * is used where loudness itself is compared.
 */
using System.Reflection;
using Lanekeep.Engine.Audio;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Game.Tests.SoundRecipes;

/// <summary>Renders the whole bank once; every test reads from it.</summary>
public sealed class SoundBankFixture
{
    public IReadOnlyDictionary<string, SoundData> All { get; } = SoundBank.CreateAll();
}

public sealed class SoundBankTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// OneShots is the bank's names minus this list. A new looping clip has to be added here, or it
    /// runs as a one-shot and fails the Loops check; the seam test keeps its own two names as
    /// inline data.
    /// </summary>
    private static readonly string[] Looping = [SoundNames.Footsteps, SoundNames.Music];

    public static TheoryData<string> AllNames => new(SoundBank.Names);

    public static TheoryData<string> OneShots => new(SoundBank.Names.Except(Looping));

    [Fact]
    public void Bank_holds_exactly_the_named_sounds()
    {
        // Reads the constants by reflection, so a name declared without a recipe, or a recipe
        // without a declared name, fails. Both sides are sorted because declaration order carries
        // no meaning.
        var declared = typeof(SoundNames)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order();

        Assert.Equal(declared, SoundBank.Names.Order());
        Assert.Equal(declared, bank.All.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_in_range_and_centred(string name)
    {
        var sound = bank.All[name];

        Assert.Equal(name, sound.Name);
        Assert.Equal(44100, sound.SampleRate);
        Assert.NotEmpty(sound.Samples);
        // The peak limit is 0.9 rather than full scale 1.0, and NaN or infinity fails too.
        Assert.All(sound.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.9f, $"{name}: sample {v}"));
        Assert.True(Rms(sound.Samples) > 0.02, $"{name} is nearly silent");
        Assert.True(Math.Abs(sound.Samples.Average()) < 1e-3, $"{name} has a DC offset");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Rendering_again_gives_identical_samples(string name)
    {
        // Compares every sample exactly, so a recipe that uses noise must produce the same
        // sequence on each render.
        Assert.Equal(bank.All[name].Samples, SoundBank.Create(name).Samples);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var sound = bank.All[name];

        Assert.False(sound.Loops);
        Assert.True(MathF.Abs(sound.Samples[0]) < 1e-3f, $"{name} starts with a click");
        Assert.True(MathF.Abs(sound.Samples[^1]) < 1e-3f, $"{name} ends with a click");
    }

    [Theory]
    [InlineData(SoundNames.Footsteps)]
    [InlineData(SoundNames.Music)]
    public void Loops_join_without_a_jump(string name)
    {
        var s = bank.All[name].Samples;

        Assert.True(bank.All[name].Loops);
        // Starting the loop from silence must not click either.
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        // The seam should look like any other step between neighbouring samples.
        float seam = MathF.Abs(s[0] - s[^1]);
        // A clip of n samples has n - 1 inner steps; the wrap from last to first is left out,
        // since it is the value under test.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
        {
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }
        Array.Sort(steps);
        // The step at the 90 % position of the sorted list: with 44100 samples there are 44099
        // steps and index 39689 is taken. The seam may be as large as that, but not as large as
        // the few steepest steps.
        float typical = steps[(int)(steps.Length * 0.9)];
        Assert.True(seam <= typical, $"{name}: seam jump {seam} against a typical step of {typical}");
    }

    [Theory]
    [InlineData(SoundNames.Click, 0.1, 0.2)]
    [InlineData(SoundNames.Footsteps, 0.9, 1.1)]
    [InlineData(SoundNames.Win, 2.0, 3.0)]
    [InlineData(SoundNames.Lose, 3.0, 4.0)]
    [InlineData(SoundNames.Music, 40.0, 120.0)]
    public void Clips_last_as_long_as_their_moment(string name, double minSeconds, double maxSeconds)
    {
        Assert.InRange(bank.All[name].Seconds, minSeconds, maxSeconds);
    }

    [Fact]
    public void Music_never_drops_out_and_sits_below_the_effects()
    {
        var music = bank.All[SoundNames.Music].Samples;
        int second = 44100;
        // Steps through whole seconds only: a clip of 60.5 s gives 60 windows, and the last half
        // second is not measured.
        for (int start = 0; start + second <= music.Length; start += second)
        {
            Assert.True(Rms(music.AsSpan(start, second)) > 0.03, $"music goes quiet at {start / second} s");
        }
        Assert.True(music.Max(MathF.Abs) < bank.All[SoundNames.MeleeHit].Samples.Max(MathF.Abs));
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_die_away_before_they_end(string name)
    {
        var s = bank.All[name].Samples;
        // 2205 samples, which is 50 ms at 44100 Hz. The window moves by a tenth of that, 220
        // samples, so a short peak is not split between two windows and underrated.
        int window = 44100 / 20;
        double loudest = 0;
        for (int at = 0; at + window <= s.Length; at += window / 10)
        {
            loudest = Math.Max(loudest, Rms(s.AsSpan(at, window)));
        }
        double last = Rms(s.AsSpan(s.Length - window));

        // Ratio of levels in decibels: 32 dB means the loudest window is about 40 times the last
        // one. A tail of pure zeros divides to infinity and passes.
        double under = 20 * Math.Log10(loudest / last);
        Assert.True(under >= 32, $"{name}: the last 50 ms are only {under:F1} dB under its loudest");
    }

    [Fact]
    public void The_music_is_made_at_minus_20_LUFS_so_its_source_volume_alone_sets_its_level()
    {
        // Measures the samples without the clip's Gain, so this pins the rendered data alone.
        Assert.InRange(LoudnessMeter.Measure(bank.All[SoundNames.Music].Samples, 44100), -20.3, -19.7);
        Assert.Equal(AudioBus.Music, bank.All[SoundNames.Music].Bus);
    }

    [Fact]
    public void A_strike_on_the_tower_is_heard_about_as_well_as_the_blow_that_comes_with_it()
    {
        // The strike's own scale and the blow's, from the unit's combat.
        double tower = Played(SoundNames.TowerHit, 0.100000024f);
        double blow = Played(SoundNames.MeleeHit, 0.6f);

        Assert.InRange(tower - blow, -3, 3);
    }

    [Fact]
    public void Interface_sounds_keep_their_own_level_apart_from_the_battle()
    {
        string[] ui = [SoundNames.Click, SoundNames.Purchase, SoundNames.Denied];
        // Interface names are tested first, then the music; whatever is left must be on the
        // effects bus, so a new interface sound has to join the list above.
        Assert.All(bank.All.Values, s => Assert.Equal(ui.Contains(s.Name) ? AudioBus.Interface : s.Name == SoundNames.Music ? AudioBus.Music : AudioBus.Effects, s.Bus));
    }

    /// <summary>Loudness of one play of a clip at a volume scale, its own level included.</summary>
    private double Played(string name, float scale)
    {
        var sound = bank.All[name];
        // Clips under a second are extended with silence to 44100 samples, so a 0.15 s clip and a
        // 0.8 s clip are measured over the same length.
        var padded = new float[Math.Max(sound.Samples.Length, 44100)];
        for (int i = 0; i < sound.Samples.Length; i++)
        {
            padded[i] = sound.Samples[i] * sound.Gain * scale;
        }
        return LoudnessMeter.Measure(padded, 44100);
    }

    [Fact]
    public void Unknown_names_are_refused()
    {
        Assert.Throws<ArgumentException>(() => SoundBank.Create("kazoo"));
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        // Sums in double to keep precision over long clips. An empty span gives 0 / 0, NaN, which
        // fails the comparisons made with it.
        double sum = 0;
        foreach (float v in s)
        {
            sum += v * v;
        }
        return Math.Sqrt(sum / s.Length);
    }
}
