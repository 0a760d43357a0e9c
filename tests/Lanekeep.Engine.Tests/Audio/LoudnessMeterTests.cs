/*
 * Checks LoudnessMeter against sines whose loudness is known in advance. Tone and Silence build
 * the signals sample by sample; most readings go through the one-shot Measure, and one test feeds
 * an instance in pieces to show that both ways agree.
 */
using Lanekeep.Engine.Audio;

namespace Lanekeep.Engine.Tests.Audio;

public class LoudnessMeterTests
{
    private const int Rate = Mixer.SampleRate;

    private static IEnumerable<float> Tone(double seconds, double dbfs, double hz = 1000)
    {
        // Decibels to linear amplitude: −20 dBFS gives 10^(−1) = 0.1, and −10 gives about 0.316.
        float a = (float)Math.Pow(10, dbfs / 20);
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++) yield return a * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
    }

    private static IEnumerable<float> Silence(double seconds) => new float[(int)(seconds * Rate)];

    // A 1 kHz sine in one channel reads 3.01 dB under its peak level.
    [Theory]
    [InlineData("tone", -23.01)]
    [InlineData("tone then silence", -23.01)]
    [InlineData("tone then a tone 20 dB down", -23.01)]
    [InlineData("tone at -10", -13.01)]
    public void A_sine_reads_its_broadcast_loudness_and_quiet_stretches_are_gated_out(string signal, double lufs)
    {
        // The mixed signals show the gating: averaged over all ten seconds, a tone followed by
        // silence would read about 3 dB lower, near −26, and fall out of the accepted range.
        var samples = signal switch
        {
            "tone" => Tone(5, -20),
            "tone then silence" => Tone(5, -20).Concat(Silence(5)),
            "tone then a tone 20 dB down" => Tone(5, -20).Concat(Tone(5, -40)),
            _ => Tone(5, -10),
        };

        // The blocks that straddle a change count in part, as they should: a tenth or so.
        Assert.InRange(LoudnessMeter.Measure(samples.ToArray(), Rate), lufs - 0.2, lufs + 0.05);
    }

    [Fact]
    public void Fed_in_pieces_it_reads_the_same_and_silence_has_no_loudness()
    {
        var tone = Tone(3, -20, 250).ToArray();
        var meter = new LoudnessMeter(Rate);
        // The last piece is cut to what remains, as the length need not be a multiple of 777.
        for (int at = 0; at < tone.Length; at += 777) meter.Add(tone.AsSpan(at, Math.Min(777, tone.Length - at)));

        Assert.Equal(LoudnessMeter.Measure(tone, Rate), meter.IntegratedLufs, 6);
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Measure(Silence(2).ToArray(), Rate));
    }
}
