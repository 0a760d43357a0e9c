namespace Lanekeep.Audio;

/// <summary>A partial of a struck object: frequency, level and how fast it dies.</summary>
public readonly record struct Mode(float Hz, float Amp, float Tau);

/// <summary>Building blocks the effects are layered from. Times are in seconds.</summary>
public static class Layers
{
    private const float Sr = Signal.SampleRate;

    /// <summary>Sine that glides from one pitch to another while it dies: thuds, booms, kicks.</summary>
    public static void Thump(Span<float> buf, float at, float fromHz, float toHz, float glideTau, float decayTau, float gain, float attack = 0.002f)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(buf.Length - start, Signal.Samples(attack + decayTau * 8f));
        var ph = new Phasor(0.25f);
        // Exponentials as running products: same curves, far cheaper per sample.
        float glide = 1f, glideStep = MathF.Exp(-1f / (glideTau * Sr));
        var env = new HitEnvelope(attack, decayTau);
        for (int i = 0; i < len; i++)
        {
            float f = toHz + (fromHz - toHz) * glide;
            glide *= glideStep;
            buf[start + i] += gain * env.Next() * Osc.Sine(ph.Tick(f / Sr));
        }
    }

    /// <summary>Filtered white noise under a hit envelope.</summary>
    public static void Burst(Span<float> buf, float at, Biquad filter, float attack, float decayTau, float gain, uint seed)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(buf.Length - start, Signal.Samples(attack + decayTau * 8f));
        var noise = new Noise(seed);
        var env = new HitEnvelope(attack, decayTau);
        for (int i = 0; i < len; i++)
        {
            buf[start + i] += gain * env.Next() * filter.Process(noise.NextSigned());
        }
    }

    /// <summary>Unfiltered noise under a hit envelope: the sharpest possible transient.</summary>
    public static void Crack(Span<float> buf, float at, float decayTau, float gain, uint seed)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(buf.Length - start, Signal.Samples(decayTau * 8f));
        var noise = new Noise(seed);
        var env = new HitEnvelope(0.0002f, decayTau);
        for (int i = 0; i < len; i++)
        {
            buf[start + i] += gain * env.Next() * noise.NextSigned();
        }
    }

    /// <summary>Sum of damped partials: metal, wood, stone, bells.</summary>
    public static void Modes(Span<float> buf, float at, ReadOnlySpan<Mode> modes, float gain, float attack = 0.0005f)
    {
        int start = Signal.Samples(at);
        foreach (Mode m in modes)
        {
            int len = Math.Min(buf.Length - start, Signal.Samples(attack + m.Tau * 8f));
            var ph = new Phasor();
            float step = m.Hz / Sr;
            var env = new HitEnvelope(attack, m.Tau);
            float g = gain * m.Amp;
            for (int i = 0; i < len; i++)
            {
                buf[start + i] += g * env.Next() * Osc.Sine(ph.Tick(step));
            }
        }
    }

    /// <summary>A bell-like tone: a few slightly stretched partials, the high ones dying first.</summary>
    public static void Bell(Span<float> buf, float at, float hz, float tau, float gain)
    {
        Span<Mode> modes =
        [
            new(hz, 1f, tau),
            new(hz * 2.003f, 0.35f, tau * 0.6f),
            new(hz * 3.01f, 0.12f, tau * 0.4f),
            new(hz * 4.23f, 0.06f, tau * 0.25f),
        ];
        Modes(buf, at, modes, gain, 0.002f);
    }

    /// <summary>
    /// Noise through a band-pass whose centre and level follow curves over normalised time 0..1:
    /// whooshes, flames, flights.
    /// </summary>
    public static void Swept(Span<float> buf, float at, float length, Func<float, float> centreHz, float q, Func<float, float> level, float gain, uint seed)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(buf.Length - start, Signal.Samples(length));
        var noise = new Noise(seed);
        var bp = Biquad.BandPass(centreHz(0f), q);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            if ((i & 15) == 0)
            {
                bp.Set(BiquadKind.BandPass, centreHz(x), q);
            }
            buf[start + i] += gain * level(x) * bp.Process(noise.NextSigned());
        }
    }

    /// <summary>Noise through a low-pass whose cutoff follows a curve over normalised time: blasts.</summary>
    public static void SweptLow(Span<float> buf, float at, float length, Func<float, float> cutoffHz, Func<float, float> level, float gain, uint seed)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(buf.Length - start, Signal.Samples(length));
        var noise = new Noise(seed);
        var lp = Biquad.LowPass(cutoffHz(0f), 0.8f);
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            if ((i & 15) == 0)
            {
                lp.Set(BiquadKind.LowPass, cutoffHz(x), 0.8f);
            }
            buf[start + i] += gain * level(x) * lp.Process(noise.NextSigned());
        }
    }

    /// <summary>Tiny scattered noise grains: gravel, debris, fire crackle, coin jingle.</summary>
    public static void Scatter(Span<float> buf, float from, float to, int count, float lowHz, float highHz, float tau, float gain, uint seed, bool fadeOverTime = true)
    {
        var rng = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            float x = rng.Next();
            float at = from + (to - from) * x;
            float hz = rng.Range(lowHz, highHz);
            float g = gain * rng.Range(0.4f, 1f) * (fadeOverTime ? 1f - 0.7f * x : 1f);
            Burst(buf, at, Biquad.BandPass(hz, 2f), 0.0005f, tau * rng.Range(0.6f, 1.4f), g, rng.NextUInt());
        }
    }

    /// <summary>
    /// Brass: a saw behind a low-pass that opens as the player blows, with a small scoop up
    /// into the pitch and a touch of vibrato.
    /// </summary>
    public static void Brass(Span<float> buf, float at, float hz, float hold, float gain, float brightness = 1f, float scoopSemitones = 1f, float vibrato = 0.004f, float bendEnd = 0f)
    {
        int start = Signal.Samples(at);
        var amp = new Adsr(0.03f, 0.12f, 0.8f, 0.12f);
        int len = Math.Min(buf.Length - start, Signal.Samples(amp.Length(hold)));
        var ph = new Phasor();
        var ph2 = new Phasor(0.37f);
        var lp = Biquad.LowPass(400f, 1.1f);
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float scoop = -scoopSemitones * MathF.Exp(-t / 0.025f);
            float bend = t > hold * 0.6f ? bendEnd * Env.Smooth((t - hold * 0.6f) / (hold * 0.4f + amp.Release)) : 0f;
            float vib = 1f + vibrato * Osc.Sine(t * 5.2f) * Env.Smooth(t / 0.25f);
            float f = hz * MathF.Pow(2f, (scoop + bend) / 12f) * vib;
            if ((i & 15) == 0)
            {
                float open = Env.Hit(t, 0.04f, 0.25f) * 0.5f + 0.5f;
                lp.Set(BiquadKind.LowPass, MathF.Min(hz * (2f + 7f * open * brightness), 9000f), 1.1f);
            }
            float s = Osc.Saw(ph.Tick(f / Sr), f / Sr) * 0.8f + Osc.Saw(ph2.Tick(f * 1.003f / Sr), f / Sr) * 0.4f;
            buf[start + i] += gain * amp.At(t, hold) * lp.Process(s);
        }
    }

    /// <summary>Short sine blips at random high pitches: magic sparkle.</summary>
    public static void Sparkle(Span<float> buf, float from, float to, int count, float lowHz, float highHz, float gain, uint seed, bool rising = false)
    {
        var rng = new Noise(seed);
        for (int k = 0; k < count; k++)
        {
            float x = rising ? (k + rng.Next() * 0.8f) / count : rng.Next();
            float at = from + (to - from) * x;
            float hz = rising ? lowHz + (highHz - lowHz) * (x * 0.7f + 0.3f * rng.Next()) : rng.Range(lowHz, highHz);
            float dur = rng.Range(0.04f, 0.09f);
            int start = Signal.Samples(at);
            int len = Math.Min(buf.Length - start, Signal.Samples(dur));
            var ph = new Phasor();
            float g = gain * rng.Range(0.5f, 1f);
            for (int i = 0; i < len; i++)
            {
                float e = Env.Hit(i / (float)len, 0.05f, 0.25f) * Env.Grain(0.5f + 0.5f * i / len);
                buf[start + i] += g * e * Osc.Sine(ph.Tick(hz / Sr));
            }
        }
    }

    /// <summary>Folds anything past the loop length back onto its start, so steps near the end wrap around.</summary>
    public static float[] Fold(float[] buf, int loopLength)
    {
        var loop = new float[loopLength];
        Signal.AddWrapped(loop, 0, buf);
        return loop;
    }
}
