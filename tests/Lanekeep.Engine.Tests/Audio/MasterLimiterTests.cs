/*
 * Holds the MasterLimiter to both halves of its job: loud input must stay under the ceiling, and
 * quiet input must come through unchanged. Process works in place and delays the signal by
 * LatencySamples, so the tests keep a copy of the input and shift their indices by that lag before
 * comparing. TruePeak serves as the measuring tool for crests that lie between samples, and is
 * itself checked first on a wave with a known crest.
 */
using Lanekeep.Engine.Audio;

namespace Lanekeep.Engine.Tests.Audio;

public class MasterLimiterTests
{
    private const int Rate = Mixer.SampleRate;

    private static float[] Tone(double seconds, float amplitude, double hz = 1000)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return s;
    }

    public static TheoryData<string> Overs => new() { "tone", "noise", "spike" };

    [Theory]
    [MemberData(nameof(Overs))]
    public void Six_dB_over_full_scale_comes_out_under_the_ceiling_without_ever_touching_it(string kind)
    {
        var limiter = new MasterLimiter(Rate, ceilingDb: -1.5f);
        var input = new float[Rate];
        // Each kind peaks at or near 2, about 6 dB over full scale, but stresses the limiter
        // differently: a steady tone, dense noise made by a formula so that it repeats exactly,
        // and lone spikes 4410 samples apart over a quiet 0.1.
        var loud = kind switch
        {
            "tone" => Tone(0.5, 2f, 440),
            "noise" => Enumerable.Range(0, Rate / 2).Select(i => 2f * (float)Math.Sin(i * 12.9898) * (float)Math.Cos(i * 78.233)).ToArray(),
            _ => Enumerable.Range(0, Rate / 2).Select(i => i % 4410 == 0 ? 2f : 0.1f).ToArray(),
        };
        // The loud half second sits between two quarters of silence, so the limiter meets a sudden
        // onset and the delayed tail still fits in the buffer.
        loud.CopyTo(input, Rate / 4);

        var output = (float[])input.Clone();
        limiter.Process(output);

        float peak = output.Max(MathF.Abs);
        // Under the ceiling by the soft knee's own bend, not by the final clamp.
        Assert.True(peak < limiter.Ceiling, $"peak {peak} against a ceiling of {limiter.Ceiling}");
        // With a ceiling of −1.5 dB, about 0.841, the peak must land between roughly 0.757 and
        // 0.841. Bringing 2 down that far takes about 7.5 dB, which is why more than 5 dB of
        // reduction is expected below.
        Assert.True(peak > limiter.Ceiling * 0.9f, $"peak {peak}: the limiter squashed more than it had to");
        Assert.True(limiter.MaxReductionDb > 5f);
    }

    [Fact]
    public void A_signal_under_the_knee_passes_untouched_only_late_by_the_look_ahead()
    {
        var limiter = new MasterLimiter(Rate);
        var input = Tone(0.2, 0.3f);
        var output = (float[])input.Clone();

        limiter.Process(output);

        int lag = limiter.LatencySamples;
        // Compared without a tolerance: below the knee the gain has to be exactly 1, as even a
        // rounding difference would fail here.
        for (int i = 0; i + lag < output.Length; i++) Assert.Equal(input[i], output[i + lag]);
        Assert.Equal(0f, limiter.MaxReductionDb);
    }

    [Fact]
    public void After_a_loud_burst_the_level_comes_back_within_a_second()
    {
        var limiter = new MasterLimiter(Rate);
        var input = Tone(0.3, 3f).Concat(Tone(1.5, 0.3f)).ToArray();
        var output = (float[])input.Clone();

        limiter.Process(output);

        int lag = limiter.LatencySamples;
        // The burst ends at 0.3 s, so this window opens one second later and lasts a tenth of a
        // second.
        int later = (int)(1.3 * Rate);
        float inPeak = input.Skip(later).Take(Rate / 10).Max(MathF.Abs);
        float outPeak = output.Skip(later + lag).Take(Rate / 10).Max(MathF.Abs);
        Assert.InRange(outPeak / inPeak, 0.99f, 1.0001f);
    }

    /// <summary>A tone at a quarter of the sample rate, sampled 45° off its crests: every sample is at 0.707 of the wave's true peak.</summary>
    private static float[] OffCrest(double seconds, float amplitude) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * (float)Math.Sin(Math.PI / 2 * i + Math.PI / 4)).ToArray();

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    public void The_true_peak_finds_the_crest_between_the_samples(float amplitude)
    {
        var meter = new TruePeak();
        foreach (float x in OffCrest(0.1, amplitude)) meter.Push(x);

        Assert.InRange(meter.Max, amplitude * 0.98f, amplitude * 1.02f);
        // Shows that the plain sample peak misses the crest: sin 45° is 0.707, so an amplitude of
        // 1 gives no sample above 0.71.
        Assert.True(OffCrest(0.1, amplitude).Max(MathF.Abs) < amplitude * 0.71f);
    }

    [Fact]
    public void Crests_between_the_samples_are_held_under_the_ceiling_too()
    {
        // Samples at −3 dBFS, under the −1.5 dB ceiling; the wave between them reaches full scale.
        var limiter = new MasterLimiter(Rate, ceilingDb: -1.5f);
        var output = OffCrest(0.5, 1f);
        limiter.Process(output);

        var meter = new TruePeak();
        // Measuring starts where the delayed tone comes out.
        foreach (float x in output.Skip(limiter.LatencySamples)) meter.Push(x);
        Assert.True(meter.MaxDb <= -1.5 + 0.05, $"true peak {meter.MaxDb:0.00} dBTP over a ceiling of −1.5 dB");
        Assert.True(meter.MaxDb > -3, $"true peak {meter.MaxDb:0.00} dBTP: squashed more than it had to");
    }
}
