namespace Lanekeep.Audio;

/// <summary>Waveforms over a phase measured in cycles (0..1).</summary>
public static class Osc
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        // Two guard entries so rounding at the top of the cycle never reads past the end.
        var table = new float[TableSize + 2];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        }
        return table;
    }

    public static float Sine(float phase)
    {
        float p = phase - MathF.Floor(phase);
        float idx = p * TableSize;
        int i = (int)idx;
        float frac = idx - i;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    /// <summary>Band-limited saw (polyBLEP), so high notes do not fizz with aliasing.</summary>
    public static float Saw(float phase, float step)
    {
        return 2f * phase - 1f - PolyBlep(phase, step);
    }

    public static float Square(float phase, float step, float width = 0.5f)
    {
        float v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, step);
        float shifted = phase - width;
        if (shifted < 0f)
        {
            shifted += 1f;
        }
        v -= PolyBlep(shifted, step);
        return v;
    }

    public static float Triangle(float phase)
    {
        return 4f * MathF.Abs(phase - 0.5f) - 1f;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>Phase accumulator in cycles.</summary>
public struct Phasor
{
    public float Phase;

    public Phasor(float phase) => Phase = phase;

    /// <summary>Returns the current phase, then advances by <paramref name="step"/> cycles.</summary>
    public float Tick(float step)
    {
        float p = Phase;
        Phase += step;
        if (Phase >= 1f)
        {
            Phase -= MathF.Floor(Phase);
        }
        return p;
    }
}
