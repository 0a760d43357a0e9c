namespace Lanekeep.Audio;

/// <summary>The music's voices. Each renders one note, from silence back to silence.</summary>
public static class Instruments
{
    private const float Sr = Signal.SampleRate;

    /// <summary>
    /// Plucked string (Karplus–Strong): one period of the released string's shape circulating in
    /// a tuned delay line that darkens a little on every pass. Sounds like a lute or harp and
    /// costs almost nothing.
    /// </summary>
    public static int Pluck(float[] output, float hz, float hold, float velocity, float brightnessHz, float ringSeconds, uint seed)
    {
        float period = Sr / hz;
        // The two-point average in the loop adds half a sample of delay.
        float delay = period - 0.5f;
        int size = 1;
        while (size < period + 4)
        {
            size <<= 1;
        }
        int mask = size - 1;
        var line = new float[size];

        int exciteLen = Math.Max(2, (int)period);
        var excite = new float[exciteLen];
        var rng = new Noise(seed);
        var tone = new OnePole(brightnessHz);
        // The string's shape when released: a triangle from the pick point, roughened with a
        // little noise. Mostly shape, so the attack is warm rather than a burst of hiss.
        const float pickPoint = 0.22f;
        float sum = 0f, windowSum = 0f;
        for (int i = 0; i < exciteLen; i++)
        {
            float x = (i + 0.5f) / exciteLen;
            float shape = x < pickPoint ? x / pickPoint : (1f - x) / (1f - pickPoint);
            excite[i] = tone.LowPass(shape + 0.6f * rng.NextSigned()) * Env.Smooth(MathF.Min(x, 1f - x) * 8f);
            sum += excite[i];
            windowSum += Env.Grain(x);
        }
        // Take out the offset under a window that is zero at both ends: a string cannot hold DC,
        // and the burst must start and end at rest.
        float peak = 1e-6f;
        for (int i = 0; i < exciteLen; i++)
        {
            excite[i] -= sum / windowSum * Env.Grain((i + 0.5f) / exciteLen);
            peak = MathF.Max(peak, MathF.Abs(excite[i]));
        }
        // Scaled by the burst's peak so every note starts equally hard, whatever its noise.
        float exciteGain = 1.2f * velocity / peak;

        int holdSamples = Signal.Samples(hold);
        int len = holdSamples + Signal.Samples(0.2f);
        float ringing = MathF.Pow(0.001f, 1f / (hz * ringSeconds));
        float muted = MathF.Pow(0.001f, 1f / (hz * 0.06f));
        float prev = 0f;
        for (int n = 0; n < len; n++)
        {
            float read = 0f;
            float pos = n - delay;
            if (pos >= 0f)
            {
                int i0 = (int)pos;
                float frac = pos - i0;
                read = line[i0 & mask] * (1f - frac) + line[(i0 + 1) & mask] * frac;
            }
            float damp = n < holdSamples ? ringing : muted;
            float y = damp * 0.5f * (read + prev);
            prev = read;
            if (n < exciteLen)
            {
                y += excite[n] * exciteGain;
            }
            line[n & mask] = y;
            output[n] = y;
        }
        FadeTail(output, len, 220);
        return len;
    }

    // Envelopes and vibrato move slowly; evaluating them every few samples and ramping
    // between is inaudible and keeps the music render quick.
    private const int ControlBlock = 32;

    /// <summary>FM bass: a sine bent by a same-pitch sine whose depth dies fast, for a round, punchy pluck.</summary>
    public static int FmBass(float[] output, float hz, float gate, float velocity)
    {
        var env = new Adsr(0.004f, 0.18f, 0.55f, 0.06f);
        int len = Signal.Samples(env.Length(gate));
        var carrier = new Phasor();
        var modulator = new Phasor();
        float step = hz / Sr;
        float levelFrom = 0f;
        float depthFrom = 0.05f + 0.3f * velocity;
        for (int blockStart = 0; blockStart < len; blockStart += ControlBlock)
        {
            int blockEnd = Math.Min(len, blockStart + ControlBlock);
            float t = blockEnd / Sr;
            float levelTo = velocity * env.At(t, gate);
            float depthTo = 0.05f + 0.3f * velocity * MathF.Exp(-t / 0.07f);
            float dl = (levelTo - levelFrom) / ControlBlock;
            float dd = (depthTo - depthFrom) / ControlBlock;
            float level = levelFrom, depth = depthFrom;
            for (int i = blockStart; i < blockEnd; i++)
            {
                float m = Osc.Sine(modulator.Tick(step));
                float c = carrier.Tick(step);
                output[i] = level * (Osc.Sine(c + depth * m) + 0.35f * Osc.Sine(c));
                level += dl;
                depth += dd;
            }
            levelFrom = levelTo;
            depthFrom = depthTo;
        }
        return len;
    }

    /// <summary>Three detuned saws under a slow envelope: pads, and strings when given vibrato.</summary>
    public static int Ensemble(float[] output, float hz, float hold, float velocity, Adsr env, float vibratoDepth, uint seed)
    {
        int len = Signal.Samples(env.Length(hold));
        var rng = new Noise(seed);
        // Three players, never quite together.
        float p0 = rng.Next(), p1 = rng.Next(), p2 = rng.Next();
        float vibRate = rng.Range(4.8f, 5.6f);
        float vibPhase = rng.Next();
        float gain = velocity * 0.4f;
        float levelFrom = 0f;
        for (int blockStart = 0; blockStart < len; blockStart += ControlBlock)
        {
            int blockEnd = Math.Min(len, blockStart + ControlBlock);
            float t = blockEnd / Sr;
            float levelTo = gain * env.At(t, hold);
            float vib = 1f + vibratoDepth * Osc.Sine(vibPhase + t * vibRate) * Env.Smooth(t / 0.6f);
            float s0 = hz * vib / Sr;
            float s1 = s0 * 1.0041f;
            float s2 = s0 * 0.9962f;
            float dl = (levelTo - levelFrom) / ControlBlock;
            float level = levelFrom;
            for (int i = blockStart; i < blockEnd; i++)
            {
                output[i] = level * (SawTick(ref p0, s0) + SawTick(ref p1, s1) + SawTick(ref p2, s2));
                level += dl;
            }
            levelFrom = levelTo;
        }
        return len;
    }

    /// <summary>Advances a phase and returns the band-limited saw there, all in one call for speed.</summary>
    private static float SawTick(ref float phase, float step)
    {
        float p = phase + step;
        if (p >= 1f)
        {
            p -= 1f;
        }
        phase = p;
        float v = 2f * p - 1f;
        if (p < step)
        {
            float x = p / step;
            v -= x + x - x * x - 1f;
        }
        else if (p > 1f - step)
        {
            float x = (p - 1f) / step;
            v -= x * x + x + x + 1f;
        }
        return v;
    }

    private const int FluteTableSize = 2048;

    // One cycle of the flute's tone: a fundamental with a touch of second and third harmonic.
    private static readonly float[] FluteWave = Enumerable.Range(0, FluteTableSize + 2)
        .Select(i => 2.0 * Math.PI * i / FluteTableSize)
        .Select(w => (float)(Math.Sin(w) + 0.22 * Math.Sin(2 * w) + 0.07 * Math.Sin(3 * w)))
        .ToArray();

    /// <summary>Flute: nearly pure tone with a breathy edge and vibrato that blooms on long notes.</summary>
    public static int Flute(float[] output, float hz, float hold, float velocity, uint seed)
    {
        var env = new Adsr(0.06f, 0.12f, 0.85f, 0.14f);
        int len = Signal.Samples(env.Length(hold));
        float phase = 0f;
        var rng = new Noise(seed);
        var breath = Biquad.BandPass(hz * 2f, 1.5f);
        float levelFrom = 0f;
        float airFrom = 0.37f;
        for (int blockStart = 0; blockStart < len; blockStart += ControlBlock)
        {
            int blockEnd = Math.Min(len, blockStart + ControlBlock);
            float t = blockEnd / Sr;
            float levelTo = velocity * env.At(t, hold);
            float airTo = 0.12f + 0.25f * MathF.Exp(-t / 0.05f);
            float vib = 1f + 0.005f * Osc.Sine(t * 5.3f) * Env.Smooth((t - 0.15f) / 0.4f);
            float step = hz * vib / Sr;
            float dl = (levelTo - levelFrom) / ControlBlock;
            float da = (airTo - airFrom) / ControlBlock;
            float level = levelFrom, air = airFrom;
            for (int i = blockStart; i < blockEnd; i++)
            {
                phase += step;
                if (phase >= 1f)
                {
                    phase -= 1f;
                }
                float idx = phase * FluteTableSize;
                int k = (int)idx;
                float tone = FluteWave[k] + (FluteWave[k + 1] - FluteWave[k]) * (idx - k);
                output[i] = level * (tone + air * breath.Process(rng.NextSigned()));
                level += dl;
                air += da;
            }
            levelFrom = levelTo;
            airFrom = airTo;
        }
        return len;
    }

    public static int Kick(float[] scratch, float velocity)
    {
        int n = Signal.Samples(0.4f);
        Span<float> b = scratch.AsSpan(0, n);
        b.Clear();
        Layers.Thump(b, 0f, 130f, 46f, 0.025f, 0.11f, velocity, 0.001f);
        Layers.Burst(b, 0f, Biquad.LowPass(3000f), 0.0002f, 0.003f, 0.25f * velocity, 901);
        FadeTail(b, n, 400);
        return n;
    }

    public static int Snare(float[] scratch, float velocity, uint seed)
    {
        int n = Signal.Samples(0.3f);
        Span<float> b = scratch.AsSpan(0, n);
        b.Clear();
        Layers.Thump(b, 0f, 240f, 185f, 0.01f, 0.045f, 0.5f * velocity, 0.001f);
        Layers.Burst(b, 0f, Biquad.HighPass(1400f), 0.0008f, 0.06f, 0.7f * velocity, seed);
        Layers.Burst(b, 0f, Biquad.BandPass(900f, 0.8f), 0.0008f, 0.03f, 0.4f * velocity, seed + 1);
        FadeTail(b, n, 400);
        return n;
    }

    public static int Hat(float[] scratch, float velocity, bool open, uint seed)
    {
        int n = Signal.Samples(open ? 0.35f : 0.12f);
        Span<float> b = scratch.AsSpan(0, n);
        b.Clear();
        Layers.Burst(b, 0f, Biquad.HighPass(7500f, 0.9f), 0.0005f, open ? 0.09f : 0.02f, velocity, seed);
        FadeTail(b, n, 300);
        return n;
    }

    /// <summary>A big low war drum.</summary>
    public static int Tom(float[] scratch, float hz, float velocity, uint seed)
    {
        int n = Signal.Samples(0.8f);
        Span<float> b = scratch.AsSpan(0, n);
        b.Clear();
        Layers.Thump(b, 0f, hz * 1.6f, hz, 0.04f, 0.22f, velocity, 0.002f);
        Layers.Burst(b, 0f, Biquad.LowPass(500f), 0.001f, 0.03f, 0.6f * velocity, seed);
        FadeTail(b, n, 600);
        return n;
    }

    public static int Crash(float[] scratch, float velocity, uint seed)
    {
        int n = Signal.Samples(2f);
        Span<float> b = scratch.AsSpan(0, n);
        b.Clear();
        Layers.Burst(b, 0f, Biquad.HighPass(4500f, 0.7f), 0.003f, 0.45f, velocity, seed);
        Layers.Burst(b, 0f, Biquad.BandPass(3000f, 0.7f), 0.002f, 0.15f, 0.4f * velocity, seed + 1);
        FadeTail(b, n, 2000);
        return n;
    }

    private static void FadeTail(Span<float> b, int length, int samples)
    {
        samples = Math.Min(samples, length);
        for (int i = 0; i < samples; i++)
        {
            b[length - 1 - i] *= i / (float)samples;
        }
    }
}
