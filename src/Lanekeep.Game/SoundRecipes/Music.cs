using Lanekeep.Audio;

namespace Lanekeep.Game.SoundRecipes;

/// <summary>
/// The battle theme: 24 bars of D minor at 126 bpm (about 46 s). A states the theme on a
/// plucked lute, B develops it on flute over strings and war drums, A' brings the theme
/// back fuller and turns around on the dominant so the loop starts again on the tonic.
/// </summary>
internal static class Music
{
    public const int Bpm = 126;
    public const int SamplesPerBeat = Signal.SampleRate * 60 / Bpm;
    public const int BeatsPerBar = 4;

    // One chord per bar, or two sharing it half and half.
    private static readonly string[] Chords =
    [
        "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm A", "A",
        "Bb", "C", "Am", "Dm", "Gm", "C", "F", "A",
        "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm A", "Dm A",
    ];

    // Notes as pitch:beats (a bare pitch lasts a beat), r is a rest, | closes a bar.
    private const string Theme =
        "D5:1.5 A4:.5 D5 E5 | F5:1.5 E5:.5 D5 F5 | C5:.5 F5:.5 A5:2 G5:.5 F5:.5 | G5:1.5 E5:.5 C5:2 |" +
        "D5:1.5 A4:.5 D5 E5 | F5 D5:.5 F5:.5 Bb5:1.5 A5:.5 | G5 D5 E5 C#5 | A4:2.5 r:.5 D5:.5 E5:.5 |";

    private const string Development =
        "F5 D5:.5 F5:.5 Bb5:2 | G5 E5:.5 G5:.5 C6:2 | E5 C5:.5 E5:.5 A5:2 | A5 G5:.5 F5:.5 E5 D5 |" +
        "D5 G5 Bb5:1.5 A5:.5 | C6:1.5 Bb5:.5 G5 E5 | F5:.5 A5:.5 C6:2 A5 | E5 A5 G5:.5 F5:.5 E5:.5 C#5:.5 |";

    private const string Return =
        "D5:1.5 A4:.5 D5 E5 | F5:1.5 E5:.5 D5 F5 | C5:.5 F5:.5 A5:2 G5:.5 F5:.5 | G5:1.5 E5:.5 C5:2 |" +
        "D5:1.5 A4:.5 D5 E5 | F5 D5:.5 F5:.5 Bb5:1.5 A5:.5 | G5 Bb5 A5 G5:.5 E5:.5 | D5:2 r:.5 A4:.5 C#5:.5 E5:.5 |";

    public static int Bars => Chords.Length;
    public static int LengthSamples => Bars * BeatsPerBar * SamplesPerBeat;

    // Mix groups, each with its own tone shaping, level and reverb send.
    private enum Stem { Bass, Pad, Strings, Lead, Flute, Arp, Drums }

    /// <summary>A moment in the score: which sound plays, where, and how hard.</summary>
    private readonly record struct Event(Stem Stem, double Beat, int Sound, float Gain);

    private readonly record struct TakeKey(string Voice, float A = 0f, float B = 0f, float C = 0f);

    /// <summary>
    /// The arranged piece: each distinct sound once, and every moment it is played. Anything the
    /// score repeats (drum hits, bass notes, held chords, flute phrases) is a take, rendered once
    /// and replayed the way a sampler plays its recordings, with how hard it is played as the gain.
    /// </summary>
    private sealed class Score
    {
        private readonly Dictionary<TakeKey, int> _takes = [];

        /// <summary>Renderers that fill a scratch buffer and return how many samples they wrote.</summary>
        public List<Func<float[], int>> Sounds { get; } = [];
        public List<Event> Events { get; } = [];

        public void Play(Stem stem, double beat, Func<float[], int> render, float gain = 1f)
        {
            Sounds.Add(render);
            Events.Add(new Event(stem, beat, Sounds.Count - 1, gain));
        }

        public void Play(Stem stem, double beat, TakeKey take, Func<float[], int> render, float gain = 1f)
        {
            if (!_takes.TryGetValue(take, out int sound))
            {
                Sounds.Add(render);
                sound = Sounds.Count - 1;
                _takes[take] = sound;
            }
            Events.Add(new Event(stem, beat, sound, gain));
        }
    }

    // Longest single note, tails included, with room to spare.
    private const float ScratchSeconds = 10f;

    // Long enough for the reverb and echo tails to die away completely before the seam.
    private static readonly int Warmup = Signal.Samples(6f);

    // The tone filters forget everything within a few milliseconds.
    private static readonly int FilterRunIn = Signal.Samples(0.1f);

    public static float[] Render()
    {
        var score = Arrange();

        // Every distinct sound renders on its own, spread over all cores...
        var sounds = new float[score.Sounds.Count][];
        Parallel.For(0, sounds.Length, () => new float[Signal.Samples(ScratchSeconds)], (i, _, scratch) =>
        {
            int n = score.Sounds[i](scratch);
            sounds[i] = scratch.AsSpan(0, n).ToArray();
            return scratch;
        }, _ => { });

        // ...then each stretch of each stem is summed in score order, so the result never
        // depends on thread timing.
        int length = LengthSamples;
        int stemCount = Enum.GetValues<Stem>().Length;
        var stems = new float[stemCount][];
        for (int s = 0; s < stemCount; s++)
        {
            stems[s] = new float[length];
        }
        const int stretch = 1 << 16;
        int stretches = (length + stretch - 1) / stretch;
        Parallel.For(0, stemCount * stretches, job =>
        {
            int s = job / stretches;
            int from = job % stretches * stretch;
            int to = Math.Min(length, from + stretch);
            foreach (var e in score.Events)
            {
                if ((int)e.Stem == s)
                {
                    int start = (int)Math.Round(e.Beat * SamplesPerBeat);
                    Signal.AddWrappedWithin(stems[s], start, sounds[e.Sound], e.Gain, from, to);
                }
            }
        });
        for (int s = 0; s < stemCount; s++)
        {
            stems[s] = Shape((Stem)s, stems[s]);
        }

        float[] level = [0.26f, 0.19f, 0.16f, 0.9f, 0.27f, 0.35f, 0.44f];
        float[] send = [0.05f, 0.5f, 0.45f, 0.35f, 0.4f, 0.45f, 0.12f];
        var mix = new float[length];
        var bus = new float[length];
        Parallel.For(0, stretches, c =>
        {
            int from = c * stretch;
            int to = Math.Min(length, from + stretch);
            for (int s = 0; s < stemCount; s++)
            {
                float[] stem = stems[s];
                float g = level[s];
                float gs = level[s] * send[s];
                for (int i = from; i < to; i++)
                {
                    mix[i] += stem[i] * g;
                    bus[i] += stem[i] * gs;
                }
            }
        });

        float[] wet = Reverb.ProcessLoop(bus, Warmup, 0.75f, 0.45f);
        for (int i = 0; i < length; i++)
        {
            mix[i] += wet[i] * 0.9f;
        }
        // A little lift in the presence range so the lute and hats speak on small speakers.
        return Signal.ProcessLooped(mix, () =>
        {
            var presence = Biquad.HighPass(2500f, 0.6f);
            return v => v + 0.4f * presence.Process(v);
        }, FilterRunIn);
    }

    private static float[] Shape(Stem stem, float[] x)
    {
        switch (stem)
        {
            case Stem.Bass:
                return Signal.ProcessLooped(x, () => Biquad.LowPass(1600f, 0.7f).Process, FilterRunIn);
            case Stem.Pad:
                return Signal.ProcessLooped(x, () => Biquad.LowPass(1800f, 0.6f).Process, FilterRunIn);
            case Stem.Strings:
                return Signal.ProcessLooped(x, () => Biquad.LowPass(3600f, 0.6f).Process, FilterRunIn);
            case Stem.Lead:
                // Dotted-eighth echo so the lute lines ring across the bar.
                return Signal.ProcessLooped(x, () =>
                {
                    var echo = new Echo(SamplesPerBeat * 3 / 4, 0.3f, 2500f);
                    return v => v + 0.24f * echo.Process(v);
                }, Warmup);
            default:
                return x;
        }
    }

    private static Score Arrange()
    {
        var score = new Score();
        var theme = ParseMelody(Theme, 0);
        var development = ParseMelody(Development, 8);
        var reprise = ParseMelody(Return, 16);

        // Lead: the lute states the theme, then brings it back with the flute doubling softly.
        foreach (var n in theme.Concat(reprise))
        {
            float vel = Accent(n.Beat) * 0.8f;
            float hz = Env.MidiToHz(n.Midi);
            float hold = (float)(n.Beats * 60.0 / Bpm);
            uint seed = Seed(1, n.Beat);
            score.Play(Stem.Lead, n.Beat, b => Instruments.Pluck(b, hz, hold, vel, 5000f, 1.6f, seed));
        }
        foreach (var n in development)
        {
            float hold = (float)(n.Beats * 60.0 / Bpm) * 0.94f;
            float hz = Env.MidiToHz(n.Midi);
            float vel = Accent(n.Beat) * 0.9f;
            uint seed = (uint)n.Midi;
            score.Play(Stem.Flute, n.Beat, new("flute", hz, hold), b => Instruments.Flute(b, hz, hold, 1f, seed), vel);
        }
        foreach (var n in reprise)
        {
            float hold = (float)(n.Beats * 60.0 / Bpm) * 0.94f;
            float hz = Env.MidiToHz(n.Midi);
            uint seed = (uint)n.Midi;
            score.Play(Stem.Flute, n.Beat, new("flute", hz, hold), b => Instruments.Flute(b, hz, hold, 1f, seed), 0.32f);
        }

        foreach (var seg in ChordSegments())
        {
            int section = seg.Bar / 8;
            float seconds = (float)(seg.Beats * 60.0 / Bpm);

            // Warm pad all the way through, stepping back while the strings sing in B.
            float padVel = section == 1 ? 0.6f : section == 2 ? 0.9f : 0.8f;
            foreach (int midi in Voice(seg.Chord, 55))
            {
                float hz = Env.MidiToHz(midi);
                uint seed = Seed(4, midi);
                score.Play(Stem.Pad, seg.Beat, new("pad", hz, seconds), b => Instruments.Ensemble(b, hz, seconds, 1f, new Adsr(0.35f, 0.4f, 0.8f, 0.6f), 0.0015f, seed), padVel);
            }
            if (section >= 1)
            {
                float strVel = section == 1 ? 1f : 0.55f;
                foreach (int midi in Voice(seg.Chord, 62))
                {
                    float hz = Env.MidiToHz(midi);
                    uint seed = Seed(5, midi);
                    score.Play(Stem.Strings, seg.Beat, new("strings", hz, seconds), b => Instruments.Ensemble(b, hz, seconds, 1f, new Adsr(0.5f, 0.3f, 0.9f, 0.8f), 0.004f, seed), strVel);
                }
            }
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            AddBass(score, bar);
            AddArp(score, bar);
            AddDrums(score, bar);
        }
        return score;
    }

    private static void AddBass(Score score, int bar)
    {
        int section = bar / 8;
        // A drives in eighths; B broadens into a dotted rhythm under the war drums.
        (double At, double Len, int Offset)[] pattern = section == 1
            ? [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 0.5, 12), (3.5, 0.5, 7)]
            : [(0, .5, 0), (.5, .5, 0), (1, .5, 12), (1.5, .5, 0), (2, .5, 0), (2.5, .5, 7), (3, .5, 12), (3.5, .5, 7)];
        foreach (var p in pattern)
        {
            double beat = bar * BeatsPerBar + p.At;
            var chord = ChordAt(beat);
            int root = Place(chord.Root, 36);
            float hz = Env.MidiToHz(root + p.Offset);
            float gate = (float)(p.Len * 60.0 / Bpm) * 0.85f;
            float vel = (p.At % 1.0 == 0 ? 0.95f : 0.75f) * (p.Offset == 0 ? 1f : 0.9f);
            score.Play(Stem.Bass, beat, new("bass", hz, gate, vel), b => Instruments.FmBass(b, hz, gate, vel));
        }
    }

    private static void AddArp(Score score, int bar)
    {
        int section = bar / 8;
        if (section == 0)
        {
            return;
        }
        int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
        float gain = section == 1 ? 0.75f : 0.5f;
        for (int k = 0; k < order.Length; k++)
        {
            double beat = bar * BeatsPerBar + k * 0.5;
            var chord = ChordAt(beat);
            int[] tones = Voice(chord, 62);
            int midi = order[k] < tones.Length ? tones[order[k]] : tones[0] + 12;
            float hz = Env.MidiToHz(midi);
            float vel = gain * (k % 2 == 0 ? 1f : 0.7f);
            uint seed = Seed(6, beat);
            score.Play(Stem.Arp, beat, b => Instruments.Pluck(b, hz, 0.45f, vel, 2200f, 0.7f, seed));
        }
    }

    private static void AddDrums(Score score, int bar)
    {
        int section = bar / 8;
        bool fill = bar % 8 == 7;
        string kick, snare, hat, toms;
        if (section == 1)
        {
            kick = "X.........x.....";
            snare = fill ? "........x.x.xxxx" : "........X.......";
            hat = "x...x...x...x...";
            toms = fill ? "X.x.X.x.X.xxXxXx" : "X.....x...X.x...";
        }
        else
        {
            kick = fill ? "X.....x.X......." : "X.......X.x.....";
            snare = fill ? "....X...x.xxxxxX" : "....X.......X...";
            hat = fill ? "x.x.x.x.o......." : "x.x.x.x.x.x.x.xo";
            toms = "................";
        }
        double barBeat = bar * BeatsPerBar;
        for (int step = 0; step < 16; step++)
        {
            double beat = barBeat + step * 0.25;
            float jitter = 0.92f + 0.16f * new Noise(Seed(7, beat)).Next();
            float crescendo = fill ? 0.6f + 0.4f * step / 15f : 1f;
            if (Velocity(kick[step]) is float kv)
            {
                float v = kv * jitter;
                score.Play(Stem.Drums, beat, new("kick"), b => Instruments.Kick(b, 1f), v);
            }
            if (Velocity(snare[step]) is float sv)
            {
                float v = sv * jitter * 0.55f * crescendo;
                score.Play(Stem.Drums, beat, new("snare"), b => Instruments.Snare(b, 1f, 7001), v);
            }
            if (Velocity(hat[step]) is float hv)
            {
                bool open = hat[step] == 'o';
                float v = hv * jitter * (step % 4 == 2 ? 0.3f : 0.2f);
                score.Play(Stem.Drums, beat, new("hat", open ? 1f : 0f), b => Instruments.Hat(b, 1f, open, 7002), v);
            }
            if (Velocity(toms[step]) is float tv)
            {
                // Fills walk down the drums; the groove alternates a high and a low one.
                float hz = fill ? 110f - 45f * step / 15f : (step % 8 == 0 ? 68f : 92f);
                float v = tv * jitter * 0.7f * crescendo;
                score.Play(Stem.Drums, beat, new("tom", hz), b => Instruments.Tom(b, hz, 1f, 7003), v);
            }
        }
        if (bar % 8 == 0)
        {
            score.Play(Stem.Drums, barBeat, new("crash"), b => Instruments.Crash(b, 1f, 7004), 0.22f);
        }
    }

    private static float? Velocity(char c) => c switch
    {
        'X' => 1f,
        'x' => 0.72f,
        'o' => 0.8f,
        _ => null,
    };

    /// <summary>Downbeats lean in, offbeats lean back, so the line phrases instead of typing.</summary>
    private static float Accent(double beat)
    {
        double inBar = beat % BeatsPerBar;
        if (inBar == 0)
        {
            return 1f;
        }
        if (inBar == 2)
        {
            return 0.9f;
        }
        return beat % 1.0 == 0 ? 0.82f : 0.7f;
    }

    private static uint Seed(int voice, double beat) => (uint)(voice * 100_003 + (int)Math.Round(beat * 16));

    public readonly record struct MelodyNote(double Beat, double Beats, int Midi);

    public static List<MelodyNote> ParseMelody(string text, int firstBar)
    {
        var notes = new List<MelodyNote>();
        double beat = firstBar * BeatsPerBar;
        int bar = firstBar;
        foreach (string barText in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            double barStart = beat;
            foreach (string token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split(':');
                double beats = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1.0;
                if (parts[0] != "r")
                {
                    notes.Add(new MelodyNote(beat, beats, ParsePitch(parts[0])));
                }
                beat += beats;
            }
            if (Math.Abs(beat - barStart - BeatsPerBar) > 1e-9)
            {
                throw new InvalidOperationException($"Bar {bar + 1} of the tune has {beat - barStart} beats.");
            }
            bar++;
        }
        return notes;
    }

    public static int ParsePitch(string name)
    {
        int pc = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note {name}"),
        };
        int i = 1;
        if (name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (name[i] == 'b')
        {
            pc--;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    public readonly record struct Chord(int Root, bool Minor);

    private static Chord ParseChord(string name)
    {
        int root = ParsePitch(name.TrimEnd('m') + "0") % 12;
        return new Chord(root, name.EndsWith('m'));
    }

    public static Chord ChordAt(double beat)
    {
        int bar = (int)(beat / BeatsPerBar) % Bars;
        string[] names = Chords[bar].Split(' ');
        int half = names.Length > 1 && beat % BeatsPerBar >= 2 ? 1 : 0;
        return ParseChord(names[half]);
    }

    private readonly record struct Segment(int Bar, double Beat, double Beats, Chord Chord);

    /// <summary>Chord changes with repeats merged, so a held chord is not re-attacked.</summary>
    private static List<Segment> ChordSegments()
    {
        var segments = new List<Segment>();
        for (double beat = 0; beat < Bars * BeatsPerBar; beat += 2)
        {
            var chord = ChordAt(beat);
            if (segments.Count > 0 && segments[^1].Chord == chord && (int)(beat / BeatsPerBar) % 8 != 0)
            {
                var last = segments[^1];
                segments[^1] = last with { Beats = last.Beats + 2 };
            }
            else
            {
                segments.Add(new Segment((int)(beat / BeatsPerBar), beat, 2, chord));
            }
        }
        return segments;
    }

    /// <summary>Triad tones placed in the octave starting at <paramref name="floor"/>, low to high.</summary>
    public static int[] Voice(Chord chord, int floor)
    {
        int[] intervals = [0, chord.Minor ? 3 : 4, 7];
        return intervals.Select(iv => Place((chord.Root + iv) % 12, floor)).Order().ToArray();
    }

    private static int Place(int pitchClass, int floor)
    {
        int m = floor + ((pitchClass - floor) % 12 + 12) % 12;
        return m;
    }
}
