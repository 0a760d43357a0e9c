using Lanekeep.Audio;

namespace Lanekeep.Game.SoundRecipes;

/// <summary>Recipes for every one-shot and the footstep loop. Each returns raw, unpolished samples.</summary>
internal static class Effects
{
    private const float Sr = Signal.SampleRate;

    private static float[] Buffer(float seconds) => new float[Signal.Samples(seconds)];

    public static float[] Click()
    {
        // A small wooden key: the bright tick, then the body it is set in, dying away in its own time.
        var b = Buffer(0.16f);
        Layers.Modes(b, 0f, [new(2350f, 1f, 0.005f), new(3900f, 0.45f, 0.003f), new(1180f, 0.5f, 0.012f)], 0.6f, 0.0003f);
        Layers.Modes(b, 0.002f, [new(640f, 0.7f, 0.024f), new(910f, 0.45f, 0.016f), new(1520f, 0.3f, 0.01f)], 1f, 0.0015f);
        Layers.Burst(b, 0f, Biquad.HighPass(3000f), 0.0002f, 0.0012f, 0.45f, 11);
        return b;
    }

    public static float[] Footsteps()
    {
        // A squad on the march, left and right feet a little unlike. The loop is kept under a second
        // so a unit that stops is silent within a second, its last pace played out.
        const float loop = 0.92f;
        var b = Buffer(loop + 0.4f);
        float[] times = [0.02f, 0.245f, 0.475f, 0.70f];
        for (int k = 0; k < times.Length; k++)
        {
            bool left = k % 2 == 0;
            float at = times[k];
            float g = left ? 1f : 0.85f;
            uint seed = 100u + (uint)k * 7u;
            Layers.Thump(b, at, 150f, 80f, 0.015f, 0.03f, 0.3f * g, 0.003f);
            Layers.Burst(b, at, Biquad.LowPass(left ? 1100f : 1300f, 0.8f), 0.004f, 0.035f, 0.9f * g, seed);
            Layers.Burst(b, at + 0.012f, Biquad.BandPass(left ? 300f : 360f, 1.2f), 0.006f, 0.03f, 0.5f * g, seed + 1);
            Layers.Scatter(b, at + 0.003f, at + 0.07f, 7, 1800f, 4200f, 0.0025f, 0.2f * g, seed + 2);
        }
        return Layers.Fold(b, Signal.Samples(loop));
    }

    public static float[] MeleeHit()
    {
        var b = Buffer(0.65f);
        Layers.Burst(b, 0f, Biquad.HighPass(2200f), 0.0002f, 0.004f, 1f, 21);
        const float f = 610f;
        Layers.Modes(b, 0f,
        [
            new(f, 1f, 0.22f), new(f * 1.006f, 0.6f, 0.2f),
            new(f * 2.32f, 0.7f, 0.16f), new(f * 2.91f, 0.5f, 0.12f),
            new(f * 4.17f, 0.45f, 0.09f), new(f * 5.43f, 0.3f, 0.06f), new(f * 6.8f, 0.2f, 0.04f),
        ], 0.32f);
        Layers.Thump(b, 0f, 170f, 70f, 0.012f, 0.045f, 0.8f);
        Layers.Burst(b, 0f, Biquad.LowPass(900f), 0.0005f, 0.03f, 0.7f, 22);
        Signal.AddReverb(b, 0.25f, 0.45f);
        return b;
    }

    public static float[] MeleeHitHeavy()
    {
        var b = Buffer(0.6f);
        Layers.Burst(b, 0f, Biquad.BandPass(1300f, 0.8f), 0.0004f, 0.012f, 1.6f, 31);
        Layers.Thump(b, 0f, 150f, 62f, 0.03f, 0.1f, 0.75f);
        Layers.Burst(b, 0.002f, Biquad.LowPass(900f), 0.001f, 0.06f, 1.2f, 32);
        Layers.Modes(b, 0f, [new(305f, 1f, 0.11f), new(715f, 0.5f, 0.07f), new(1135f, 0.35f, 0.05f)], 0.25f);
        Layers.Scatter(b, 0.005f, 0.07f, 5, 1500f, 3000f, 0.004f, 0.2f, 33);
        Signal.AddReverb(b, 0.25f, 0.45f);
        return b;
    }

    public static float[] BowShot()
    {
        var b = Buffer(0.55f);
        // The string: a low twang that sags in pitch as it settles.
        int len = Signal.Samples(0.25f);
        var ph = new Phasor();
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float hz = 235f + 170f * MathF.Exp(-t / 0.02f);
            float p = ph.Tick(hz / Sr);
            float s = Osc.Sine(p) + 0.5f * Osc.Sine(2f * p) + 0.25f * Osc.Sine(3f * p);
            b[i] += 0.5f * Env.Hit(t, 0.001f, 0.045f) * s;
        }
        Layers.Burst(b, 0f, Biquad.HighPass(1500f), 0.0002f, 0.003f, 0.6f, 41);
        // The arrow leaving: an airy whoosh that drops in pitch as it flies off.
        Layers.Swept(b, 0.015f, 0.42f,
            x => 650f + 2400f * MathF.Exp(-x * 3f), 1.4f,
            x => Env.Smooth(x / 0.12f) * MathF.Pow(1f - x, 1.5f), 0.9f, 42);
        Signal.AddReverb(b, 0.15f);
        return b;
    }

    public static float[] GunShot()
    {
        var b = Buffer(1.1f);
        Layers.Crack(b, 0f, 0.005f, 1f, 51);
        Layers.Burst(b, 0f, Biquad.LowPass(2500f), 0.0005f, 0.045f, 1.1f, 52);
        Layers.Thump(b, 0f, 150f, 58f, 0.02f, 0.12f, 0.45f);
        Layers.Burst(b, 0.005f, Biquad.LowPass(750f), 0.01f, 0.28f, 0.5f, 53);
        // Powder sizzle after the bang.
        Layers.Scatter(b, 0.02f, 0.25f, 10, 2500f, 6000f, 0.003f, 0.12f, 54);
        Signal.SoftClip(b, 1.6f);
        Signal.AddReverb(b, 0.35f, 0.7f, 0.45f);
        return b;
    }

    public static float[] HealCast()
    {
        var b = Buffer(1.5f);
        // A soft rising glow underneath.
        int len = Signal.Samples(1.2f);
        var ph = new Phasor();
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float hz = 440f * MathF.Pow(2f, Env.Smooth(t / 0.9f));
            float p = ph.Tick(hz / Sr);
            float env = Env.Smooth(t / 0.25f) * (1f - Env.Smooth((t - 0.6f) / 0.6f));
            float trem = 0.85f + 0.15f * Osc.Sine(t * 7f);
            b[i] += 0.22f * env * trem * (Osc.Sine(p) + 0.3f * Osc.Sine(2f * p));
        }
        // A major pentatonic run climbing over it.
        float[] notes = [81, 85, 88, 90, 93, 97];
        for (int k = 0; k < notes.Length; k++)
        {
            Layers.Bell(b, 0.05f + k * 0.11f, Env.MidiToHz(notes[k]), 0.22f, 0.3f - k * 0.02f);
        }
        Layers.Sparkle(b, 0.1f, 1.0f, 16, 3000f, 7500f, 0.07f, 61, rising: true);
        Signal.AddReverb(b, 0.55f, 0.7f, 0.3f);
        return b;
    }

    public static float[] Block()
    {
        var b = Buffer(0.35f);
        Layers.Thump(b, 0f, 200f, 95f, 0.01f, 0.045f, 0.7f, 0.001f);
        Layers.Modes(b, 0f, [new(240f, 1f, 0.05f), new(410f, 0.7f, 0.04f), new(665f, 0.4f, 0.03f), new(1020f, 0.2f, 0.02f)], 0.45f);
        Layers.Burst(b, 0f, Biquad.BandPass(520f, 0.8f), 0.0005f, 0.02f, 1.1f, 71);
        // The shield's metal rim rings faintly.
        Layers.Modes(b, 0f, [new(1850f, 1f, 0.06f), new(2710f, 0.6f, 0.045f)], 0.06f);
        Signal.AddReverb(b, 0.18f, 0.45f);
        return b;
    }

    public static float[] Death()
    {
        var b = Buffer(1.0f);
        // The grunt: a buzzing voice through "uh" formants, sinking in pitch as it fades.
        int len = Signal.Samples(0.5f);
        var ph = new Phasor();
        var f1 = Biquad.BandPass(640f, 4f);
        var f2 = Biquad.BandPass(1080f, 5f);
        var f3 = Biquad.BandPass(2600f, 6f);
        var grit = new Noise(81);
        var gritLp = new OnePole(60f);
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float x = t / 0.45f;
            float rough = gritLp.LowPass(grit.NextSigned()) * 6f;
            float hz = 190f * (1f - 0.45f * Env.Smooth(x)) * (1f + 0.03f * rough);
            float step = hz / Sr;
            float src = Osc.Saw(ph.Tick(step), step);
            float env = Env.Smooth(t / 0.025f) * (1f - Env.Smooth((t - 0.18f) / 0.3f));
            float voice = f1.Process(src) + 0.5f * f2.Process(src) + 0.2f * f3.Process(src);
            b[i] += 0.9f * env * voice;
        }
        // The body hitting the ground, then gear settling.
        Layers.Thump(b, 0.48f, 120f, 60f, 0.03f, 0.09f, 0.45f, 0.003f);
        Layers.Burst(b, 0.48f, Biquad.LowPass(600f), 0.003f, 0.06f, 0.6f, 82);
        Layers.Thump(b, 0.6f, 115f, 60f, 0.02f, 0.04f, 0.35f, 0.002f);
        Layers.Burst(b, 0.6f, Biquad.LowPass(800f), 0.002f, 0.03f, 0.3f, 83);
        Layers.Modes(b, 0.61f, [new(1530f, 1f, 0.04f), new(2380f, 0.7f, 0.03f)], 0.04f);
        Signal.AddReverb(b, 0.2f, 0.5f);
        return b;
    }

    public static float[] TowerHit()
    {
        // It plays at a tenth of the source's volume, so it is built dense: a crunch that holds its
        // level for a moment and is driven into saturation, rather than one sharp peak.
        var b = Buffer(0.9f);
        Layers.Thump(b, 0f, 105f, 52f, 0.04f, 0.17f, 0.6f);
        Layers.Burst(b, 0f, Biquad.LowPass(1500f), 0.001f, 0.06f, 0.9f, 91);
        Layers.Burst(b, 0.003f, Biquad.BandPass(850f, 0.9f), 0.001f, 0.11f, 1.3f, 92);
        Layers.Burst(b, 0.004f, Biquad.BandPass(2200f, 1.1f), 0.001f, 0.05f, 0.6f, 94);
        Layers.Modes(b, 0f, [new(178f, 1f, 0.12f), new(291f, 0.6f, 0.09f), new(457f, 0.4f, 0.06f)], 0.25f);
        // Chips of stone pattering down.
        Layers.Scatter(b, 0.05f, 0.6f, 18, 1400f, 3500f, 0.012f, 0.35f, 93);
        Signal.SoftClip(b, 2.2f);
        Signal.AddReverb(b, 0.3f, 0.6f, 0.5f);
        return b;
    }

    public static float[] Appear()
    {
        var b = Buffer(1.4f);
        // A low war horn with its fifth, swelling in and out.
        Layers.Brass(b, 0f, 146.83f, 0.32f, 0.7f, 1.2f, 2f);
        Layers.Brass(b, 0.01f, 220f, 0.31f, 0.35f, 0.7f, 1.5f);
        Signal.AddReverb(b, 0.35f, 0.6f);
        return b;
    }

    public static float[] Win()
    {
        var b = Buffer(2.8f);
        // Triplet pickup, a held fifth, then the tonic on top: D major, bright.
        (float At, float Midi, float Hold)[] lead =
        [
            (0.00f, 74, 0.10f), (0.14f, 74, 0.10f), (0.28f, 74, 0.10f),
            (0.42f, 81, 0.36f), (0.84f, 78, 0.11f), (0.99f, 81, 0.11f),
            (1.14f, 86, 0.95f),
        ];
        foreach (var n in lead)
        {
            float hz = Env.MidiToHz(n.Midi);
            Layers.Brass(b, n.At, hz, n.Hold, 0.5f, 1.3f, 0.6f, n.Hold > 0.5f ? 0.006f : 0.002f);
            Layers.Bell(b, n.At, hz * 2f, 0.18f, 0.06f);
        }
        float[] firstChord = [62, 66, 69];
        float[] lastChord = [50, 62, 66, 69, 74];
        foreach (float m in firstChord)
        {
            Layers.Brass(b, 0.42f, Env.MidiToHz(m), 0.36f, 0.22f, 0.8f, 0.4f);
        }
        foreach (float m in lastChord)
        {
            Layers.Brass(b, 1.14f, Env.MidiToHz(m), 0.95f, m < 55 ? 0.3f : 0.2f, 0.8f, 0.4f);
        }
        // Timpani under the two big notes, and a cymbal swell on the last one.
        Layers.Thump(b, 0.42f, 95f, 73f, 0.03f, 0.25f, 0.5f);
        Layers.Thump(b, 1.14f, 95f, 73f, 0.03f, 0.4f, 0.6f);
        Layers.Burst(b, 1.14f, Biquad.HighPass(5000f), 0.004f, 0.4f, 0.07f, 101);
        Layers.Sparkle(b, 1.2f, 1.9f, 10, 3500f, 7000f, 0.05f, 102);
        Signal.AddReverb(b, 0.4f, 0.75f, 0.4f);
        return b;
    }

    public static float[] Lose()
    {
        var b = Buffer(3.9f);
        // Down the D minor scale to the tonic, which sags a little as it fades.
        (float At, float Midi, float Hold)[] lead =
        [
            (0.00f, 69, 0.30f), (0.38f, 67, 0.30f), (0.76f, 65, 0.30f),
            (1.14f, 64, 0.45f), (1.70f, 62, 0.85f),
        ];
        foreach (var n in lead)
        {
            bool last = n.Midi == 62;
            Layers.Brass(b, n.At, Env.MidiToHz(n.Midi), n.Hold, 0.55f, 0.35f, 0.3f, last ? 0.008f : 0.003f, last ? -0.7f : 0f);
        }
        foreach (float m in new float[] { 50, 53, 57 })
        {
            Layers.Brass(b, 1.70f, Env.MidiToHz(m), 0.85f, 0.2f, 0.25f, 0.2f, 0.003f, -0.7f);
        }
        foreach (float m in new float[] { 45, 52, 55 })
        {
            Layers.Brass(b, 1.14f, Env.MidiToHz(m), 0.45f, 0.15f, 0.25f, 0.2f);
        }
        Layers.Thump(b, 1.70f, 80f, 62f, 0.03f, 0.35f, 0.35f);
        Signal.AddReverb(b, 0.4f, 0.75f, 0.5f);
        return b;
    }

    public static float[] Coin()
    {
        var b = Buffer(1.15f);
        Tone(b, 0f, 987.77f, 0.075f, 0.3f, 0.45f);
        // The second ding rings out until it is gone.
        Tone(b, 0.075f, 1318.51f, 1.05f, 0.15f, 0.55f);
        return b;
    }

    /// <summary>A bright square-and-sine ding: the arcade coin voice.</summary>
    private static void Tone(float[] b, float at, float hz, float length, float tau, float gain)
    {
        int start = Signal.Samples(at);
        int len = Math.Min(b.Length - start, Signal.Samples(length));
        var ph = new Phasor();
        float step = hz / Sr;
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float p = ph.Tick(step);
            float env = Env.Hit(t, 0.001f, tau) * (1f - Env.Smooth((i - len + 200f) / 200f));
            b[start + i] += gain * env * (0.35f * Osc.Square(p, step) + Osc.Sine(p) + 0.2f * Osc.Sine(2f * p));
        }
    }

    public static float[] Purchase()
    {
        var b = Buffer(1.9f);
        // The till: a mechanical clack, coins jingling, then a bright chord.
        Layers.Burst(b, 0f, Biquad.BandPass(3200f, 1f), 0.0003f, 0.004f, 0.8f, 121);
        Layers.Thump(b, 0f, 210f, 120f, 0.01f, 0.03f, 0.4f, 0.001f);
        var rng = new Noise(122);
        for (int k = 0; k < 9; k++)
        {
            float at = 0.02f + 0.3f * k / 9f + rng.Range(0f, 0.02f);
            float hz = rng.Range(3000f, 5200f);
            Layers.Modes(b, at, [new(hz, 1f, 0.03f), new(hz * 1.52f, 0.5f, 0.02f)], 0.14f * (1f - k / 12f));
        }
        float[] chord = [88, 92, 95, 100];
        for (int k = 0; k < chord.Length; k++)
        {
            Layers.Bell(b, 0.07f + k * 0.025f, Env.MidiToHz(chord[k]), 0.3f, 0.22f);
        }
        Layers.Sparkle(b, 0.15f, 0.6f, 10, 4000f, 8000f, 0.06f, 123, rising: true);
        Signal.AddReverb(b, 0.3f, 0.6f);
        return b;
    }

    /// <summary>A soft "not yet": two muffled knocks, the second a little lower, like a locked latch.</summary>
    public static float[] Denied()
    {
        var b = Buffer(0.42f);
        Layers.Thump(b, 0f, 260f, 215f, 0.01f, 0.035f, 0.7f, 0.003f);
        Layers.Burst(b, 0f, Biquad.LowPass(900f, 0.8f), 0.002f, 0.018f, 0.5f, 161);
        Layers.Thump(b, 0.11f, 215f, 170f, 0.01f, 0.045f, 0.65f, 0.003f);
        Layers.Burst(b, 0.11f, Biquad.LowPass(800f, 0.8f), 0.002f, 0.02f, 0.45f, 162);
        Signal.AddReverb(b, 0.12f, 0.35f, 0.6f);
        return b;
    }

    public static float[] LevelUp()
    {
        var b = Buffer(1.5f);
        // D major climbing two octaves, landing on a held, shimmering top.
        float[] run = [62, 66, 69, 74, 78, 81];
        for (int k = 0; k < run.Length; k++)
        {
            Chip(b, k * 0.07f, Env.MidiToHz(run[k]), 0.09f, 0.22f, 0.45f);
        }
        foreach (float m in new float[] { 74, 78, 81, 86 })
        {
            Chip(b, 0.42f, Env.MidiToHz(m), 0.55f, 0.35f, 0.22f, vibrato: true);
        }
        Layers.Sparkle(b, 0.4f, 1.1f, 12, 4000f, 8000f, 0.05f, 131);
        var echo = new Echo(Signal.Samples(0.105f), 0.35f);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += 0.3f * echo.Process(b[i]);
        }
        Signal.AddReverb(b, 0.3f, 0.6f);
        return b;
    }

    /// <summary>A warm chiptune note: triangle with a little pulse for edge.</summary>
    private static void Chip(float[] b, float at, float hz, float hold, float release, float gain, bool vibrato = false)
    {
        int start = Signal.Samples(at);
        var env = new Adsr(0.003f, 0.08f, 0.7f, release);
        int len = Math.Min(b.Length - start, Signal.Samples(env.Length(hold)));
        var ph = new Phasor();
        for (int i = 0; i < len; i++)
        {
            float t = i / Sr;
            float f = vibrato ? hz * (1f + 0.005f * Osc.Sine(t * 6f) * Env.Smooth(t / 0.2f)) : hz;
            float step = f / Sr;
            float p = ph.Tick(step);
            b[start + i] += gain * env.At(t, hold) * (Osc.Triangle(p) + 0.25f * Osc.Square(p, step, 0.25f));
        }
    }

    public static float[] Bomb()
    {
        var b = Buffer(2.2f);
        Layers.Crack(b, 0f, 0.008f, 1f, 141);
        Layers.SweptLow(b, 0f, 1.6f, x => 180f + 6000f * MathF.Exp(-x * 6f), x => Env.Hit(x, 0.002f, 0.2f), 1.2f, 142);
        Layers.Thump(b, 0f, 115f, 42f, 0.06f, 0.3f, 0.85f);
        Layers.Burst(b, 0.01f, Biquad.LowPass(260f), 0.05f, 0.5f, 0.9f, 143);
        Layers.Scatter(b, 0.08f, 1.2f, 24, 1200f, 4000f, 0.008f, 0.18f, 144);
        Signal.SoftClip(b, 2f);
        Signal.AddReverb(b, 0.3f, 0.75f, 0.5f);
        return b;
    }

    public static float[] Strike()
    {
        var b = Buffer(0.95f);
        // Flame rushing past: the band climbs then falls while the roar swells and dies.
        static float Swell(float x) => Env.Smooth(x / 0.3f) * (1f - Env.Smooth((x - 0.3f) / 0.7f));
        Layers.Swept(b, 0f, 0.85f, x => 350f + 2600f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.4f)) * (1f - 0.4f * x), 0.9f, Swell, 1f, 151);
        Layers.SweptLow(b, 0f, 0.85f, x => 260f, x => Swell(x) * (0.8f + 0.2f * MathF.Sin(x * 60f)), 0.8f, 152);
        Layers.Scatter(b, 0.05f, 0.75f, 28, 2000f, 6000f, 0.0015f, 0.35f, 153, fadeOverTime: false);
        Signal.AddReverb(b, 0.2f, 0.5f);
        return b;
    }
}
