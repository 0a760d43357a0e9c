/*
 * Renders single notes and drum hits as new sample buffers, sized from the note's length or a
 * fixed time per drum. The pitched voices compute their output sample by sample, while the drums
 * mix Layers calls into an empty buffer, all starting at time 0. Pluck and the drums finish with
 * FadeTail; FmBass, Ensemble and Flute instead size the buffer from their envelope and let its
 * release end the note. No state is kept between calls, and noise comes from a seed, passed in or
 * fixed.
 */
namespace Lanekeep.Game.Content.Sounds;

/// <summary>The music's voices. Each renders one note, from silence back to silence.</summary>
internal static class Instruments
{
    private const float Sr = Audio.SampleRate;

    /// <summary>
    /// Plucked string (Karplus–Strong): a burst of noise circulating in a tuned, slowly darkening
    /// delay line. Sounds like a lute or harp and costs almost nothing.
    /// </summary>
    public static float[] Pluck(float hz, float hold, float velocity, float brightnessHz, float ringSeconds, uint seed)
    {
        // One cycle in samples, usually not a whole number, so hz must be above zero.
        float period = Sr / hz;
        // The two-point average in the loop adds half a sample of delay.
        float delay = period - 0.5f;
        int size = 1;
        // A power-of-two size lets the mask below wrap indexes without a division. The size also
        // exceeds the delay, so a sample is read before it is overwritten: a period of 100 gives
        // 128.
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
        // The mean is removed because the averaging loop passes a constant offset almost undamped,
        // and it would linger under the note.
        float mean = 0f;
        for (int i = 0; i < exciteLen; i++)
        {
            excite[i] = tone.LowPass(rng.NextSigned());
            mean += excite[i];
        }
        mean /= exciteLen;
        // The tiny floor avoids dividing by zero; otherwise the gain brings the loudest excitation
        // sample to the velocity, whatever the brightness filter took away.
        float peak = 1e-6f;
        for (int i = 0; i < exciteLen; i++)
        {
            excite[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(excite[i]));
        }
        float exciteGain = velocity / peak;

        int holdSamples = Audio.Samples(hold);
        int len = holdSamples + Audio.Samples(0.2f);
        len = Math.Max(len, Audio.Samples(Math.Min(ringSeconds, hold + 0.2f)));
        var output = new float[len];
        // Loss per trip round the loop, chosen so the string falls to a thousandth in ringSeconds.
        // At 200 Hz and 1.6 s that is 320 trips at about 0.979 each; the muted loss does the same
        // in 0.06 s, 12 trips at about 0.56.
        float ringing = MathF.Pow(0.001f, 1f / (hz * ringSeconds));
        float muted = MathF.Pow(0.001f, 1f / (hz * 0.06f));
        float prev = 0f;
        for (int n = 0; n < len; n++)
        {
            float read = 0f;
            float pos = n - delay;
            // Nothing has come round yet during the first delay, so the output there is the
            // excitation alone.
            if (pos >= 0f)
            {
                int i0 = (int)pos;
                float frac = pos - i0;
                // Blending two neighbours gives the fractional delay; whole samples alone would
                // put high notes out of tune.
                read = line[i0 & mask] * (1f - frac) + line[(i0 + 1) & mask] * frac;
            }
            float damp = n < holdSamples ? ringing : muted;
            // Averaging with the previous read dulls high frequencies on each trip, which is what
            // darkens the string. prev holds the undamped read, so the loss is applied once per
            // trip.
            float y = damp * 0.5f * (read + prev);
            prev = read;
            if (n < exciteLen)
            {
                y += excite[n] * exciteGain;
            }
            line[n & mask] = y;
            output[n] = y;
        }
        FadeTail(output, 220);
        return output;
    }

    /// <summary>FM bass: a sine bent by a same-pitch sine whose depth dies fast, for a round, punchy pluck.</summary>
    public static float[] FmBass(float hz, float gate, float velocity)
    {
        var env = new Adsr(0.004f, 0.18f, 0.55f, 0.06f);
        int len = Audio.Samples(env.Length(gate));
        var output = new float[len];
        var carrier = new Phasor();
        var modulator = new Phasor();
        float step = hz / Sr;
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            // Velocity drives brightness as well as level: at velocity 1 the depth starts at 0.35
            // and is about 0.16 after 0.07 s.
            float depth = 0.05f + 0.3f * velocity * MathF.Exp(-t / 0.07f);
            float m = Osc.Sine(modulator.Tick(step));
            float c = carrier.Tick(step);
            float s = Osc.Sine(c + depth * m) + 0.35f * Osc.Sine(c);
            output[i] = velocity * env.At(t, gate) * s;
        }
        return output;
    }

    /// <summary>Detuned saws under a slow envelope: pads and strings (with vibrato).</summary>
    public static float[] Ensemble(float hz, float hold, float velocity, Adsr env, float vibratoDepth, uint seed)
    {
        int len = Audio.Samples(env.Length(hold));
        var output = new float[len];
        var rng = new Noise(seed);
        // Three players, never quite together.
        float[] detune = [1f, 1.0041f, 0.9962f];
        var phases = new Phasor[detune.Length];
        for (int k = 0; k < phases.Length; k++)
        {
            // The draws from rng come in a fixed order, three phases, then vibrato rate and phase;
            // reordering them changes the sound for a given seed.
            phases[k] = new Phasor(rng.Next());
        }
        float vibRate = rng.Range(4.8f, 5.6f);
        float vibPhase = rng.Next();
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float vib = 1f + vibratoDepth * Osc.Sine(vibPhase + t * vibRate) * Env.Smooth(t / 0.6f);
            float s = 0f;
            for (int k = 0; k < detune.Length; k++)
            {
                // Vibrato multiplies all three pitches alike, so the detuning ratios hold: 220 Hz
                // gives about 220.9 and 219.2 beside it.
                float step = hz * detune[k] * vib / Sr;
                s += Osc.Saw(phases[k].Tick(step), step);
            }
            output[i] = velocity * env.At(t, hold) * s * 0.4f;
        }
        return output;
    }

    /// <summary>Flute: nearly pure tone with a breathy edge and vibrato that blooms on long notes.</summary>
    public static float[] Flute(float hz, float hold, float velocity, uint seed)
    {
        var env = new Adsr(0.06f, 0.12f, 0.85f, 0.14f);
        int len = Audio.Samples(env.Length(hold));
        var output = new float[len];
        var ph = new Phasor();
        var rng = new Noise(seed);
        var breath = Biquad.BandPass(hz * 2f, 1.5f);
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            // The ease-in starts at 0.15 s and spans 0.4 s, so short notes stay nearly straight.
            float vib = 1f + 0.005f * Osc.Sine(t * 5.3f) * Env.Smooth((t - 0.15f) / 0.4f);
            float p = ph.Tick(hz * vib / Sr);
            float s = Osc.Sine(p) + 0.22f * Osc.Sine(2f * p) + 0.07f * Osc.Sine(3f * p);
            // Breath is loudest at the attack, its gain falling from 0.37 towards 0.12.
            float air = breath.Process(rng.NextSigned()) * (0.12f + 0.25f * MathF.Exp(-t / 0.05f));
            output[i] = velocity * env.At(t, hold) * (s + air);
        }
        return output;
    }

    public static float[] Kick(float velocity)
    {
        var b = new float[Audio.Samples(0.4f)];
        Layers.Thump(b, 0f, 130f, 46f, 0.025f, 0.11f, velocity, 0.001f);
        // The fixed seed makes the click's noise the same on each hit.
        Layers.Burst(b, 0f, Biquad.LowPass(3000f), 0.0002f, 0.003f, 0.25f * velocity, 901);
        FadeTail(b, 400);
        return b;
    }

    public static float[] Snare(float velocity, uint seed)
    {
        var b = new float[Audio.Samples(0.3f)];
        Layers.Thump(b, 0f, 240f, 185f, 0.01f, 0.045f, 0.5f * velocity, 0.001f);
        Layers.Burst(b, 0f, Biquad.HighPass(1400f), 0.0008f, 0.06f, 0.7f * velocity, seed);
        // The next seed keeps this layer from repeating the noise above, so callers wanting
        // unrelated hits should space seeds by at least two.
        Layers.Burst(b, 0f, Biquad.BandPass(900f, 0.8f), 0.0008f, 0.03f, 0.4f * velocity, seed + 1);
        FadeTail(b, 400);
        return b;
    }

    public static float[] Hat(float velocity, bool open, uint seed)
    {
        // Buffer length and burst decay change together; a longer decay in the short buffer would
        // be cut off by the fade.
        var b = new float[Audio.Samples(open ? 0.35f : 0.12f)];
        Layers.Burst(b, 0f, Biquad.HighPass(7500f, 0.9f), 0.0005f, open ? 0.09f : 0.02f, velocity, seed);
        FadeTail(b, 300);
        return b;
    }

    /// <summary>A big low war drum.</summary>
    public static float[] Tom(float hz, float velocity, uint seed)
    {
        var b = new float[Audio.Samples(0.8f)];
        Layers.Thump(b, 0f, hz * 1.6f, hz, 0.04f, 0.22f, velocity, 0.002f);
        Layers.Burst(b, 0f, Biquad.LowPass(500f), 0.001f, 0.03f, 0.6f * velocity, seed);
        FadeTail(b, 600);
        return b;
    }

    public static float[] Crash(float velocity, uint seed)
    {
        var b = new float[Audio.Samples(2f)];
        Layers.Burst(b, 0f, Biquad.HighPass(4500f, 0.7f), 0.003f, 0.45f, velocity, seed);
        Layers.Burst(b, 0f, Biquad.BandPass(3000f, 0.7f), 0.002f, 0.15f, 0.4f * velocity, seed + 1);
        FadeTail(b, 2000);
        return b;
    }

    /// <summary>
    /// Scales the end linearly to exactly zero, in place, so the cut makes no click. With 400
    /// samples, the last is multiplied by 0 and the one 200 before it by 0.5. A buffer shorter than
    /// the fade is faded over its whole length.
    /// </summary>
    private static void FadeTail(float[] b, int samples)
    {
        samples = Math.Min(samples, b.Length);
        for (int i = 0; i < samples; i++)
        {
            b[b.Length - 1 - i] *= i / (float)samples;
        }
    }
}
