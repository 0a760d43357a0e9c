namespace Lanekeep.Audio;

/// <summary>One-pole low-pass; high-pass is the input minus the low-pass.</summary>
public struct OnePole
{
    private float _a;
    private float _z;

    public OnePole(float cutoffHz, int sampleRate = Signal.SampleRate)
    {
        _a = 0f;
        _z = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    public void SetCutoff(float cutoffHz, int sampleRate = Signal.SampleRate)
    {
        _a = MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
    }

    public float LowPass(float x)
    {
        _z = x + (_z - x) * _a;
        return _z;
    }

    public float HighPass(float x) => x - LowPass(x);
}

public enum BiquadKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>Second-order filter (RBJ cookbook shapes), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float hz, float q = 0.707f) => Make(BiquadKind.LowPass, hz, q);
    public static Biquad HighPass(float hz, float q = 0.707f) => Make(BiquadKind.HighPass, hz, q);
    public static Biquad BandPass(float hz, float q = 1f) => Make(BiquadKind.BandPass, hz, q);

    private static Biquad Make(BiquadKind kind, float hz, float q)
    {
        var f = new Biquad();
        f.Set(kind, hz, q);
        return f;
    }

    /// <summary>Retune without clearing state, so sweeps stay smooth.</summary>
    public void Set(BiquadKind kind, float hz, float q, int sampleRate = Signal.SampleRate)
    {
        hz = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * hz / sampleRate;
        float cos = MathF.Cos(w);
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case BiquadKind.LowPass:
                b1 = 1f - cos;
                b0 = b1 * 0.5f;
                b2 = b0;
                break;
            case BiquadKind.HighPass:
                b1 = -(1f + cos);
                b0 = -b1 * 0.5f;
                b2 = b0;
                break;
            default:
                // Gain of one at the centre, whatever the Q.
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>
/// Small mono room (parallel damped combs into all-passes). Lengths are prime-ish so the
/// echoes never line up into a metallic ring.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1117, 1189, 1277, 1361, 1423, 1493, 1559, 1621];
    private static readonly int[] AllPassLengths = [557, 443, 341, 227];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="damp">0..1, darker tail as it grows.</param>
    public Reverb(float size = 0.7f, float damp = 0.35f)
    {
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _damp = Math.Clamp(damp, 0f, 0.95f);
        _combs = CombLengths.Select(n => new float[n]).ToArray();
        _combPos = new int[CombLengths.Length];
        _combLow = new float[CombLengths.Length];
        _allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
        _allPassPos = new int[AllPassLengths.Length];
    }

    public float Process(float x)
    {
        float input = x * 0.03f;
        float sum = 0f;
        for (int i = 0; i < _combs.Length; i++)
        {
            float[] buf = _combs[i];
            int p = _combPos[i];
            float y = buf[p];
            _combLow[i] = y + (_combLow[i] - y) * _damp;
            buf[p] = input + _combLow[i] * _feedback;
            _combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            sum += y;
        }
        for (int i = 0; i < _allPasses.Length; i++)
        {
            float[] buf = _allPasses[i];
            int p = _allPassPos[i];
            float stored = buf[p];
            float y = stored - sum;
            buf[p] = sum + stored * 0.5f;
            _allPassPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            sum = y;
        }
        return sum;
    }
    /// <summary>
    /// The same room over a whole loop, with the end of the loop run first so its tail rings
    /// into the start. The combs are independent, so each runs on its own core.
    /// </summary>
    public static float[] ProcessLoop(float[] input, int warmup, float size = 0.7f, float damp = 0.35f)
    {
        int n = input.Length;
        int warmFrom = Math.Max(0, n - warmup);
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float d = Math.Clamp(damp, 0f, 0.95f);
        var combOut = new float[CombLengths.Length][];
        Parallel.For(0, CombLengths.Length, k =>
        {
            var line = new float[CombLengths[k]];
            var output = new float[n];
            int p = 0;
            float low = 0f;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = pass == 0 ? warmFrom : 0; i < n; i++)
                {
                    float y = line[p];
                    low = y + (low - y) * d;
                    line[p] = input[i] * 0.03f + low * feedback;
                    if (++p == line.Length)
                    {
                        p = 0;
                    }
                    output[i] = y;
                }
            }
            combOut[k] = output;
        });

        const int chunk = 1 << 16;
        int chunks = (n + chunk - 1) / chunk;
        float[] sum = combOut[0];
        Parallel.For(0, chunks, c =>
        {
            int to = Math.Min(n, (c + 1) * chunk);
            for (int k = 1; k < combOut.Length; k++)
            {
                float[] add = combOut[k];
                for (int i = c * chunk; i < to; i++)
                {
                    sum[i] += add[i];
                }
            }
        });

        // The all-passes forget their input within half a second, so each stretch of the loop
        // can be diffused on its own after a short run-in over what comes just before it.
        int runIn = Math.Min(n, Signal.SampleRate / 2);
        var diffused = new float[n];
        Parallel.For(0, chunks, c =>
        {
            var lines = AllPassLengths.Select(len => new float[len]).ToArray();
            var pos = new int[lines.Length];
            int from = c * chunk;
            int to = Math.Min(n, from + chunk);
            for (int j = from - runIn; j < to; j++)
            {
                float x = sum[(j + n) % n];
                for (int k = 0; k < lines.Length; k++)
                {
                    x = AllPass(lines[k], ref pos[k], x);
                }
                if (j >= from)
                {
                    diffused[j] = x;
                }
            }
        });
        return diffused;
    }

    private static float AllPass(float[] line, ref int p, float x)
    {
        float stored = line[p];
        line[p] = x + stored * 0.5f;
        if (++p == line.Length)
        {
            p = 0;
        }
        return stored - x;
    }
}

/// <summary>Feedback delay with a darkening loop, for echoes that fade into the room.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private OnePole _tone;
    private int _pos;

    public Echo(int delaySamples, float feedback, float toneHz = 3500f)
    {
        _line = new float[Math.Max(1, delaySamples)];
        _feedback = feedback;
        _tone = new OnePole(toneHz);
    }

    /// <summary>Returns only the echoes (wet), never the dry input.</summary>
    public float Process(float x)
    {
        float delayed = _line[_pos];
        _line[_pos] = x + _tone.LowPass(delayed) * _feedback;
        _pos = _pos + 1 == _line.Length ? 0 : _pos + 1;
        return delayed;
    }
}
