using Lanekeep.Audio;

namespace Lanekeep.Audio.Tests;

public class FilterTests
{
    /// <summary>The steady peak of a sine of <paramref name="hz"/> through the filter, after a second to settle.</summary>
    private static float PeakThrough(Func<float, float> filter, float hz)
    {
        float peak = 0f;
        for (int i = 0; i < 2 * Signal.SampleRate; i++)
        {
            float y = filter(MathF.Sin(2f * MathF.PI * hz * i / Signal.SampleRate));
            if (i >= Signal.SampleRate) peak = MathF.Max(peak, MathF.Abs(y));
        }
        return peak;
    }

    [Theory]
    // A second-order low-pass falls 12 dB an octave: at ten times its corner a sine is down near 40 dB (0.01).
    [InlineData(BiquadKind.LowPass, 100f, 0.98f, 1.02f)]
    [InlineData(BiquadKind.LowPass, 10_000f, 0f, 0.012f)]
    [InlineData(BiquadKind.HighPass, 100f, 0f, 0.012f)]
    [InlineData(BiquadKind.HighPass, 10_000f, 0.98f, 1.02f)]
    // At its centre a band-pass passes the sine whole.
    [InlineData(BiquadKind.BandPass, 1000f, 0.98f, 1.02f)]
    public void A_biquad_at_1_kHz_passes_or_stops_a_sine_by_its_kind(BiquadKind kind, float hz, float min, float max)
    {
        var filter = new Biquad();
        filter.Set(kind, 1000f, 0.707f);
        Assert.InRange(PeakThrough(filter.Process, hz), min, max);
    }

    [Fact]
    public void A_one_pole_low_pass_halves_the_power_at_its_corner()
    {
        var pole = new OnePole(1000f);
        Assert.InRange(PeakThrough(pole.LowPass, 1000f), 0.68f, 0.74f);
    }
}
