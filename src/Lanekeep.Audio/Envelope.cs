namespace Lanekeep.Audio;

/// <summary>Attack/decay/sustain/release, in seconds, for a note held for a given time.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public float At(float t, float hold)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t < hold)
        {
            return Held(t);
        }
        float r = (t - hold) / MathF.Max(Release, 1e-4f);
        if (r >= 1f)
        {
            return 0f;
        }
        // Squared fall reads as a natural release and lands on zero without a corner.
        float k = 1f - r;
        return Held(hold) * k * k;
    }

    public float Length(float hold) => hold + Release;

    private float Held(float t)
    {
        if (t < Attack)
        {
            float a = t / Attack;
            return a * (2f - a);
        }
        float d = t - Attack;
        if (d < Decay)
        {
            return 1f - (1f - Sustain) * (d / Decay);
        }
        return Sustain;
    }
}

public static class Env
{
    /// <summary>Quick linear attack into an exponential decay: the shape of every hit.</summary>
    public static float Hit(float t, float attack, float decayTau)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t < attack)
        {
            return t / attack;
        }
        return MathF.Exp(-(t - attack) / decayTau);
    }

    /// <summary>Smooth 0→1 over 0..1.</summary>
    public static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Hann-shaped grain: 0 at both ends, 1 in the middle.</summary>
    public static float Grain(float x)
    {
        if (x <= 0f || x >= 1f)
        {
            return 0f;
        }
        float s = MathF.Sin(MathF.PI * x);
        return s * s;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>
/// <see cref="Env.Hit"/> stepped one sample at a time, with the decay kept as a running product.
/// </summary>
public struct HitEnvelope
{
    private readonly int _attackSamples;
    private readonly float _decayStep;
    private int _i;
    private float _level;

    public HitEnvelope(float attack, float decayTau, int sampleRate = Signal.SampleRate)
    {
        _attackSamples = Math.Max(1, (int)(attack * sampleRate));
        _decayStep = MathF.Exp(-1f / (decayTau * sampleRate));
        _i = 0;
        _level = 1f;
    }

    public float Next()
    {
        if (_i < _attackSamples)
        {
            return _i++ / (float)_attackSamples;
        }
        float v = _level;
        _level *= _decayStep;
        return v;
    }
}
