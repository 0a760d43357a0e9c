namespace Lanekeep.Engine.Audio;

/// <summary>
/// The true peak of a signal: its samples and, between each two, the three points a four-times
/// oversampling reconstructs (a windowed-sinc interpolator), since the wave a converter draws through
/// the samples rises above them where two loud ones lean the same way. Fed one sample at a time; what
/// it reports belongs to the sample <see cref="DelaySamples"/> places back.
/// </summary>
public sealed class TruePeak
{
    public const int Oversampling = 4;

    // Taps on each side of the gap being filled.
    private const int Half = 8;
    private const int Taps = 2 * Half;

    /// <summary>How many samples late each answer comes: the interpolator needs that many after the gap.</summary>
    public const int DelaySamples = Half;

    private static readonly float[][] Phases = BuildPhases();

    private readonly float[] _history = new float[Taps];
    private int _head;

    /// <summary>The largest magnitude seen so far, samples and the points between them.</summary>
    public float Max { get; private set; }

    /// <summary>Takes the next sample; returns the true-peak magnitude around the sample <see cref="DelaySamples"/> back.</summary>
    public float Push(float x)
    {
        _history[_head] = x;
        _head = (_head + 1) % Taps;
        // The gap between the two middle samples of the window: history[Half - 1] and history[Half], oldest first.
        float peak = MathF.Abs(At(Half - 1));
        foreach (var phase in Phases)
        {
            float sum = 0f;
            for (int k = 0; k < Taps; k++) sum += phase[k] * At(k);
            peak = MathF.Max(peak, MathF.Abs(sum));
        }
        if (peak > Max) Max = peak;
        return peak;
    }

    /// <summary>The true peak in dB of full scale; minus infinity for silence.</summary>
    public double MaxDb => Max <= 0 ? double.NegativeInfinity : 20 * Math.Log10(Max);

    // Oldest first.
    private float At(int k) => _history[(_head + k) % Taps];

    private static float[][] BuildPhases()
    {
        var phases = new float[Oversampling - 1][];
        for (int p = 1; p < Oversampling; p++)
        {
            double frac = p / (double)Oversampling;
            var h = new float[Taps];
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                // Distance from the point wanted (between taps Half - 1 and Half) to tap k.
                double t = k - (Half - 1) - frac;
                double sinc = Math.Abs(t) < 1e-12 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * t / (Half + 0.5));
                h[k] = (float)(sinc * window);
                sum += h[k];
            }
            // A gain of exactly one at low frequencies.
            for (int k = 0; k < Taps; k++) h[k] = (float)(h[k] / sum);
            phases[p - 1] = h;
        }
        return phases;
    }
}
