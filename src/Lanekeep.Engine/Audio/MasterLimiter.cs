namespace Lanekeep.Engine.Audio;

/// <summary>
/// A look-ahead limiter with a soft knee: below the knee the signal passes untouched, above it the
/// level bends smoothly towards the ceiling and never reaches it. It listens to the true peak (the
/// wave between the samples, four times oversampled), not the samples alone, so the wave a converter
/// draws stays under the ceiling too. The gain is worked out from the peaks still in the look-ahead
/// window, so it has already come down when a peak leaves the delay: the output is late by
/// <see cref="LatencySamples"/> and never clips.
/// </summary>
public sealed class MasterLimiter
{
    private readonly float _ceiling;
    private readonly float _knee;
    private readonly int _lookahead;
    private readonly float _release;

    // The signal waiting to leave, and the gains the envelope is built from (rings).
    private readonly float[] _delay;
    private int _delayHead;
    private readonly TruePeak _detector = new();
    private readonly float[] _wanted;
    private readonly float[] _held;
    private readonly long[] _minQueue;
    private int _minHead, _minCount;
    private long _n;
    private float _released = 1f;
    private double _heldSum;

    public MasterLimiter(int sampleRate, float ceilingDb = -1.5f, float kneeDb = 4f, double lookaheadSeconds = 0.003, double releaseSeconds = 0.15)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (ceilingDb > 0) throw new ArgumentOutOfRangeException(nameof(ceilingDb), "The ceiling must be at or under full scale.");
        _ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _knee = _ceiling * MathF.Pow(10f, -Math.Max(0.1f, kneeDb) / 20f);
        _lookahead = Math.Max(1, (int)Math.Round(lookaheadSeconds * sampleRate));
        _release = 1f - MathF.Exp(-1f / (float)(releaseSeconds * sampleRate));
        // The detector answers late; the signal waits as long again, so each gain still meets its peak.
        _delay = new float[_lookahead + TruePeak.DelaySamples];
        _wanted = new float[_lookahead + 1];
        _held = new float[_lookahead];
        Array.Fill(_held, 1f);
        _heldSum = _lookahead;
        _minQueue = new long[_lookahead + 1];
    }

    public int LatencySamples => _lookahead + TruePeak.DelaySamples;
    public float Ceiling => _ceiling;

    /// <summary>Deepest gain reduction so far, in dB (0 when the limiter never had to act).</summary>
    public float MaxReductionDb { get; private set; }

    /// <summary>Samples that left with their level lowered by more than a dB.</summary>
    public long ReducedSamples { get; private set; }

    /// <summary>The gain the knee asks for at one sample's size.</summary>
    public float CurveGain(float magnitude)
    {
        if (magnitude <= _knee) return 1f;
        float room = _ceiling - _knee;
        float bent = _knee + room * MathF.Tanh((magnitude - _knee) / room);
        return bent / magnitude;
    }

    /// <summary>Limits in place; what comes out is what went in <see cref="LatencySamples"/> samples earlier.</summary>
    public void Process(Span<float> buffer)
    {
        int window = _wanted.Length;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            if (!float.IsFinite(x)) x = 0f;

            // The smallest gain wanted by the samples in the window: the one about to leave the
            // delay and every one behind it (a queue of rising candidates).
            float wanted = CurveGain(_detector.Push(x));
            _wanted[(int)(_n % window)] = wanted;
            while (_minCount > 0 && _wanted[(int)(_minQueue[(_minHead + _minCount - 1) % window] % window)] >= wanted) _minCount--;
            _minQueue[(_minHead + _minCount) % window] = _n;
            _minCount++;
            while (_minQueue[_minHead] < _n - _lookahead)
            {
                _minHead = (_minHead + 1) % window;
                _minCount--;
            }
            float floor = _wanted[(int)(_minQueue[_minHead] % window)];

            // Down at once, back up slowly; then averaged over the look-ahead, so every fall is a ramp
            // that has reached its depth by the time the loud sample leaves.
            _released = MathF.Min(floor, _released + (1f - _released) * _release);
            int h = (int)(_n % _lookahead);
            float old = _held[h];
            _held[h] = _released;
            if (h == 0)
            {
                // A fresh sum now and then, so rounding never piles up.
                _heldSum = 0;
                foreach (float v in _held) _heldSum += v;
            }
            else _heldSum += _released - old;
            float gain = (float)(_heldSum / _lookahead);

            float leaving = _delay[_delayHead];
            _delay[_delayHead] = x;
            _delayHead = (_delayHead + 1) % _delay.Length;
            _n++;

            if (gain < ReportedGain && leaving != 0f)
            {
                ReducedSamples++;
                MaxReductionDb = MathF.Max(MaxReductionDb, -20f * MathF.Log10(gain));
            }
            buffer[i] = Math.Clamp(leaving * gain, -_ceiling, _ceiling);
        }
    }

    // One dB: a lighter touch is not heard.
    private const float ReportedGain = 0.891251f;
}
