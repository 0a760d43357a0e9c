namespace Lanekeep.Engine.Audio;

/// <summary>
/// Integrated loudness of a mono signal in LUFS, the broadcast way: the signal is K-weighted (a
/// shelf that stands in for the head, then a rumble cut), its power taken over 400 ms blocks that
/// overlap by three quarters, blocks under −70 LUFS dropped, then blocks more than 10 LU under the
/// loudness of the rest dropped too. Feed it in pieces of any size.
/// </summary>
public sealed class LoudnessMeter
{
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    private readonly Biquad _shelf;
    private readonly Biquad _highPass;
    private readonly int _quarter;
    private readonly List<double> _quarterPowers = new();
    private double _sum;
    private int _inQuarter;
    private long _samples;

    public LoudnessMeter(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _quarter = sampleRate / 10;
        _shelf = Biquad.KShelf(sampleRate);
        _highPass = Biquad.KHighPass(sampleRate);
    }

    public int SampleRate { get; }
    public double Seconds => _samples / (double)SampleRate;

    public void Add(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples)
        {
            double k = _highPass.Process(_shelf.Process(s));
            _sum += k * k;
            _samples++;
            if (++_inQuarter == _quarter)
            {
                _quarterPowers.Add(_sum / _quarter);
                _sum = 0;
                _inQuarter = 0;
            }
        }
    }

    /// <summary>The loudness so far; negative infinity when nothing was loud enough to count.</summary>
    public double IntegratedLufs
    {
        get
        {
            var blocks = new List<double>();
            for (int i = 3; i < _quarterPowers.Count; i++)
                blocks.Add((_quarterPowers[i - 3] + _quarterPowers[i - 2] + _quarterPowers[i - 1] + _quarterPowers[i]) / 4);
            var loud = blocks.Where(p => Lufs(p) > AbsoluteGate).ToList();
            if (loud.Count == 0) return double.NegativeInfinity;
            double gate = Lufs(loud.Average()) + RelativeGate;
            var kept = loud.Where(p => Lufs(p) > gate).ToList();
            return Lufs(kept.Average());
        }
    }

    /// <summary>Loudness of a whole signal at once.</summary>
    public static double Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var meter = new LoudnessMeter(sampleRate);
        meter.Add(samples);
        return meter.IntegratedLufs;
    }

    private static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>A second-order filter in double precision (direct form I).</summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b1, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        private Biquad(double b0, double b1, double b2, double a1, double a2)
        {
            (_b0, _b1, _b2, _a1, _a2) = (b0, b1, b2, a1, a2);
        }

        public double Process(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }

        /// <summary>The first stage of the K-weighting: about +4 dB above 2 kHz.</summary>
        public static Biquad KShelf(int sampleRate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10, gainDb / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad(
                (vh + vb * k / q + k * k) / a0,
                2 * (k * k - vh) / a0,
                (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0,
                (1 - k / q + k * k) / a0);
        }

        /// <summary>The second stage: a gentle cut under about 40 Hz.</summary>
        public static Biquad KHighPass(int sampleRate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double a0 = 1 + k / q + k * k;
            return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }
    }
}
