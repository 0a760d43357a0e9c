/*
 * Renders the looping battle tune from text. Arrange turns the melody strings, chord names and
 * drum patterns into a list of events, closures that write one note into a scratch buffer. Render
 * plays that list lane by lane in parallel, sums the lanes into stems, then shapes the stems and
 * mixes them with a shared reverb. Positions count in beats from the start of the tune, and bar /
 * 8 picks the section, so the chord table and the three melody texts must keep to eight bars a
 * section. Random seeds come from pitch, beat or fixed numbers, so they do not depend on thread
 * timing.
 */
namespace Lanekeep.Game.Content.Sounds;

/// <summary>
/// The battle theme: 24 bars of D minor at 126 bpm (about 46 s). A states the theme on a
/// plucked lute, B develops it on flute over strings and war drums, A' brings the theme
/// back fuller and turns around on the dominant so the loop starts again on the tonic.
/// </summary>
internal static class Music
{
    public const int Bpm = 126;
    /// <summary>
    /// Integer division drops any fraction, so a beat is a whole number of samples and the 24-bar
    /// loop is exactly 96 of them long.
    /// </summary>
    public const int SamplesPerBeat = Audio.SampleRate * 60 / Bpm;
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

    // Render lanes: notes in a lane are summed in score order on one thread. Busy parts are
    // split over several lanes so the work spreads evenly across cores.
    private enum Lane { Bass, Pad0, Pad1, Pad2, Strings0, Strings1, Strings2, Lead, Flute, Arp, DrumsLow, DrumsHigh }

    /// <summary>
    /// A lane left out here falls to Drums, so a new lane of another kind needs its own arm. A new
    /// stem needs at least one lane, because Render treats the stem's sum as non-null.
    /// </summary>
    private static Stem StemOf(Lane lane) => lane switch
    {
        Lane.Bass => Stem.Bass,
        Lane.Pad0 or Lane.Pad1 or Lane.Pad2 => Stem.Pad,
        Lane.Strings0 or Lane.Strings1 or Lane.Strings2 => Stem.Strings,
        Lane.Lead => Stem.Lead,
        Lane.Flute => Stem.Flute,
        Lane.Arp => Stem.Arp,
        _ => Stem.Drums,
    };

    /// <summary>A note to render into a scratch buffer (returning how many samples it wrote), played at a gain.</summary>
    private readonly record struct Event(Lane Lane, double Beat, Func<float[], int> Render, float Gain = 1f);

    /// <summary>
    /// The key must hold whatever changes the rendered sound. Seeds may stay out because they
    /// follow from the pitch or are fixed for the voice. Bass velocity is part of the key because
    /// the instrument receives it; the other takes are rendered at strength 1 and scaled by the
    /// event's gain.
    /// </summary>
    private readonly record struct TakeKey(string Voice, float A = 0f, float B = 0f, float C = 0f);

    /// <summary>
    /// Anything the score repeats (drum hits, bass notes, held chords, flute phrases) is rendered
    /// once and replayed, the way a sampler plays its recordings; how hard each is played
    /// becomes the replay gain.
    /// </summary>
    private sealed class Takes
    {
        /// <summary>
        /// Lanes can ask for the same take at once: MIDI 62 is the middle pad voice of Dm but the
        /// top one of Gm. GetOrAdd may then build two Lazy objects, but only the stored one is
        /// evaluated, and only once. Its scratch belongs to the lane that built it, which waits on
        /// the same Value even if another lane runs the render.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<TakeKey, Lazy<float[]>> _takes = new();

        /// <summary>
        /// Nothing is rendered here: the returned closure does the work when a lane first plays the
        /// key.
        /// </summary>
        public Func<float[], int> Get(TakeKey key, Func<float[], int> render) => scratch =>
        {
            // The first caller records the take in its own scratch; everyone replays the copy.
            float[] take = _takes.GetOrAdd(key, _ => new Lazy<float[]>(() => scratch.AsSpan(0, render(scratch)).ToArray())).Value;
            take.CopyTo(scratch, 0);
            return take.Length;
        };
    }

    // Longest single note, tails included, with room to spare.
    private const float ScratchSeconds = 10f;

    // Long enough for the reverb and echo tails to die away completely before the seam.
    private static readonly int Warmup = Audio.Samples(6f);

    /// <summary>
    /// The result has no fixed peak; SoundBank's loop recipe passes it to FinishLoop with the
    /// music's peak.
    /// </summary>
    public static float[] Render()
    {
        // The list is complete before the lanes start, and they only read it.
        var events = Arrange();
        int length = LengthSamples;
        int laneCount = Enum.GetValues<Lane>().Length;
        var lanes = new float[laneCount][];
        Parallel.For(0, laneCount, l =>
        {
            var buf = new float[length];
            // One scratch per lane, reused from note to note without clearing, so a render must
            // set all the samples it reports. A note longer than ScratchSeconds does not fit.
            var scratch = new float[Audio.Samples(ScratchSeconds)];
            foreach (var e in events)
            {
                // Each lane walks the whole list and picks out its own notes, which keeps the
                // order of float additions fixed however the threads run.
                if ((int)e.Lane != l)
                {
                    continue;
                }
                int n = e.Render(scratch);
                int start = (int)Math.Round(e.Beat * SamplesPerBeat);
                // Notes near the end ring past the buffer: the last lute note starts at beat 95.5
                // of 96. Adding with wrap-around carries such tails into the opening, where they
                // belong when the tune repeats.
                Audio.AddWrapped(buf, start, scratch.AsSpan(0, n), e.Gain);
            }
            lanes[l] = buf;
        });

        int stemCount = Enum.GetValues<Stem>().Length;
        var stems = new float[stemCount][];
        Parallel.For(0, stemCount, s =>
        {
            float[]? sum = null;
            for (int l = 0; l < laneCount; l++)
            {
                if ((int)StemOf((Lane)l) != s)
                {
                    continue;
                }
                if (sum is null)
                {
                    // The first lane's buffer becomes the running sum, which saves an allocation.
                    // This works because a lane belongs to one stem and is not read again
                    // afterwards.
                    sum = lanes[l];
                    continue;
                }
                float[] add = lanes[l];
                for (int i = 0; i < length; i++)
                {
                    sum[i] += add[i];
                }
            }
            stems[s] = Shape((Stem)s, sum!);
        });

        // Both arrays are indexed by Stem, so their order must follow the enum. The send is taken
        // after the level: the pad reaches the reverb at 0.19 * 0.5 = 0.095.
        float[] level = [0.26f, 0.19f, 0.16f, 0.9f, 0.27f, 0.35f, 0.44f];
        float[] send = [0.05f, 0.5f, 0.45f, 0.35f, 0.4f, 0.45f, 0.12f];
        var mix = new float[length];
        var bus = new float[length];
        const int chunk = 1 << 16;
        // Threads split the mix by time, not by stem, so no two write the same sample and no lock
        // is needed. The count is rounded up to take in a shorter last chunk.
        Parallel.For(0, (length + chunk - 1) / chunk, c =>
        {
            int from = c * chunk;
            int to = Math.Min(length, from + chunk);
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
        var presence = Biquad.HighPass(2500f, 0.6f);
        return Audio.ProcessLooped(mix, v => v + 0.4f * presence.Process(v), Warmup);
    }

    /// <summary>
    /// The filters and the echo carry state from sample to sample, so they are made anew for each
    /// call; stems are shaped in parallel and must not share them. Flute, arp and drums come back
    /// as the same array, unchanged.
    /// </summary>
    private static float[] Shape(Stem stem, float[] x)
    {
        switch (stem)
        {
            case Stem.Bass:
            {
                var lp = Biquad.LowPass(1600f, 0.7f);
                return Audio.ProcessLooped(x, lp.Process, Warmup);
            }
            case Stem.Pad:
            {
                var lp = Biquad.LowPass(1800f, 0.6f);
                return Audio.ProcessLooped(x, lp.Process, Warmup);
            }
            case Stem.Strings:
            {
                var lp = Biquad.LowPass(3600f, 0.6f);
                return Audio.ProcessLooped(x, lp.Process, Warmup);
            }
            case Stem.Lead:
            {
                // Dotted-eighth echo so the lute lines ring across the bar.
                var echo = new Echo(SamplesPerBeat * 3 / 4, 0.3f, 2500f);
                return Audio.ProcessLooped(x, v => v + 0.24f * echo.Process(v), Warmup);
            }
            default:
                return x;
        }
    }

    private static List<Event> Arrange()
    {
        var events = new List<Event>();
        var takes = new Takes();
        // The second argument places each text in the tune: bars 0, 8 and 16 are beats 0, 32 and
        // 64.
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
            // The seed depends on the beat, so repeated lute notes differ slightly and are
            // rendered afresh instead of through a take.
            events.Add(new Event(Lane.Lead, n.Beat, b => Instruments.Pluck(b, hz, hold, vel, 5000f, 1.6f, seed)));
        }
        foreach (var n in development)
        {
            // Sounding for 94% of the written length leaves a small gap before the next note: one
            // beat lasts 0.476 s and is held for about 0.448 s.
            float hold = (float)(n.Beats * 60.0 / Bpm) * 0.94f;
            float hz = Env.MidiToHz(n.Midi);
            float vel = Accent(n.Beat) * 0.9f;
            uint seed = (uint)n.Midi;
            events.Add(new Event(Lane.Flute, n.Beat, takes.Get(new("flute", hz, hold), b => Instruments.Flute(b, hz, hold, 1f, seed)), vel));
        }
        foreach (var n in reprise)
        {
            float hold = (float)(n.Beats * 60.0 / Bpm) * 0.94f;
            float hz = Env.MidiToHz(n.Midi);
            uint seed = (uint)n.Midi;
            // Same key and seed rule as the development, so notes of equal pitch and length reuse
            // its takes. The flat gain leaves the accents to the lute.
            events.Add(new Event(Lane.Flute, n.Beat, takes.Get(new("flute", hz, hold), b => Instruments.Flute(b, hz, hold, 1f, seed)), 0.32f));
        }

        foreach (var seg in ChordSegments())
        {
            int section = seg.Bar / 8;
            float seconds = (float)(seg.Beats * 60.0 / Bpm);

            // Warm pad all the way through, stepping back while the strings sing in B.
            float padVel = section == 1 ? 0.6f : section == 2 ? 0.9f : 0.8f;
            int[] padTones = Voice(seg.Chord, 55);
            for (int v = 0; v < padTones.Length; v++)
            {
                float hz = Env.MidiToHz(padTones[v]);
                uint seed = Seed(4, padTones[v]);
                var take = takes.Get(new("pad", hz, seconds), b => Instruments.Ensemble(b, hz, seconds, 1f, new Adsr(0.35f, 0.4f, 0.8f, 0.6f), 0.0015f, seed));
                // Adding the voice number to Pad0 relies on the three pad lanes standing together
                // in the enum and on Voice returning three tones. The strings below do the same.
                events.Add(new Event(Lane.Pad0 + v, seg.Beat, take, padVel));
            }
            if (section >= 1)
            {
                float strVel = section == 1 ? 1f : 0.55f;
                int[] stringTones = Voice(seg.Chord, 62);
                for (int v = 0; v < stringTones.Length; v++)
                {
                    float hz = Env.MidiToHz(stringTones[v]);
                    uint seed = Seed(5, stringTones[v]);
                    var take = takes.Get(new("strings", hz, seconds), b => Instruments.Ensemble(b, hz, seconds, 1f, new Adsr(0.5f, 0.3f, 0.9f, 0.8f), 0.004f, seed));
                    events.Add(new Event(Lane.Strings0 + v, seg.Beat, take, strVel));
                }
            }
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            AddBass(events, takes, bar);
            AddArp(events, bar);
            AddDrums(events, takes, bar);
        }
        return events;
    }

    private static void AddBass(List<Event> events, Takes takes, int bar)
    {
        // Each pattern row is start and length in beats, then semitones above the chord root: 7 is
        // the fifth, 12 the octave.
        int section = bar / 8;
        // A drives in eighths; B broadens into a dotted rhythm under the war drums.
        (double At, double Len, int Offset)[] pattern = section == 1
            ? [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1, 7), (3, 0.5, 12), (3.5, 0.5, 7)]
            : [(0, .5, 0), (.5, .5, 0), (1, .5, 12), (1.5, .5, 0), (2, .5, 0), (2.5, .5, 7), (3, .5, 12), (3.5, .5, 7)];
        foreach (var p in pattern)
        {
            double beat = bar * BeatsPerBar + p.At;
            // The chord is looked up per note, not per bar, so the line follows a change at the
            // half bar.
            var chord = ChordAt(beat);
            int root = Place(chord.Root, 36);
            float hz = Env.MidiToHz(root + p.Offset);
            float gate = (float)(p.Len * 60.0 / Bpm) * 0.85f;
            // Notes off the beat and notes other than the root are softer: an offbeat fifth gets
            // 0.75 * 0.9 = 0.675.
            float vel = (p.At % 1.0 == 0 ? 0.95f : 0.75f) * (p.Offset == 0 ? 1f : 0.9f);
            events.Add(new Event(Lane.Bass, beat, takes.Get(new("bass", hz, gate, vel), b => Instruments.FmBass(b, hz, gate, vel))));
        }
    }

    private static void AddArp(List<Event> events, int bar)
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
            // A triad has tones 0 to 2, so index 3 means the lowest tone an octave up. Dm from
            // floor 62 gives 62, 65, 69, and then 74.
            int midi = order[k] < tones.Length ? tones[order[k]] : tones[0] + 12;
            float hz = Env.MidiToHz(midi);
            float vel = gain * (k % 2 == 0 ? 1f : 0.7f);
            uint seed = Seed(6, beat);
            events.Add(new Event(Lane.Arp, beat, b => Instruments.Pluck(b, hz, 0.45f, vel, 2200f, 0.7f, seed)));
        }
    }

    private static void AddDrums(List<Event> events, Takes takes, int bar)
    {
        int section = bar / 8;
        // The last bar of each section is a fill, leading into the crash on the next section's
        // first bar, or on bar 0 when the tune loops.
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
        // One character per sixteenth note, so every pattern string must have 16 of them; a
        // shorter one would fail on indexing.
        for (int step = 0; step < 16; step++)
        {
            double beat = barBeat + step * 0.25;
            // Seeded by the beat, so drums struck on the same step share one variation in
            // strength.
            float jitter = 0.92f + 0.16f * new Noise(Seed(7, beat)).Next();
            // In a fill the snare and toms grow from 0.6 at step 0 to 1 at step 15; kick and hat
            // ignore this.
            float crescendo = fill ? 0.6f + 0.4f * step / 15f : 1f;
            if (Velocity(kick[step]) is float kv)
            {
                float v = kv * jitter;
                events.Add(new Event(Lane.DrumsLow, beat, takes.Get(new("kick"), b => Instruments.Kick(b, 1f)), v));
            }
            if (Velocity(snare[step]) is float sv)
            {
                float v = sv * jitter * 0.55f * crescendo;
                events.Add(new Event(Lane.DrumsHigh, beat, takes.Get(new("snare"), b => Instruments.Snare(b, 1f, 7001)), v));
            }
            if (Velocity(hat[step]) is float hv)
            {
                bool open = hat[step] == 'o';
                // Steps 2, 6, 10 and 14, halfway between beats, are the louder ones.
                float v = hv * jitter * (step % 4 == 2 ? 0.3f : 0.2f);
                events.Add(new Event(Lane.DrumsHigh, beat, takes.Get(new("hat", open ? 1f : 0f), b => Instruments.Hat(b, 1f, open, 7002)), v));
            }
            if (Velocity(toms[step]) is float tv)
            {
                // Fills walk down the drums; the groove alternates a high and a low one.
                float hz = fill ? 110f - 45f * step / 15f : (step % 8 == 0 ? 68f : 92f);
                float v = tv * jitter * 0.7f * crescendo;
                events.Add(new Event(Lane.DrumsLow, beat, takes.Get(new("tom", hz), b => Instruments.Tom(b, hz, 1f, 7003)), v));
            }
        }
        if (bar % 8 == 0)
        {
            events.Add(new Event(Lane.DrumsHigh, barBeat, takes.Get(new("crash"), b => Instruments.Crash(b, 1f, 7004)), 0.22f));
        }
    }

    /// <summary>
    /// Null means no hit, and the callers' "is float" tests skip it; a dot or any unlisted
    /// character is therefore silent.
    /// </summary>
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
        // Exact comparison works because the tunes move in half beats, which a double holds
        // without rounding.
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

    /// <summary>
    /// Voices sit 100,003 apart, far more than beat * 16 can reach (96 * 16 = 1536), so two voices
    /// never share a seed. Pads and strings pass a MIDI note in place of the beat.
    /// </summary>
    private static uint Seed(int voice, double beat) => (uint)(voice * 100_003 + (int)Math.Round(beat * 16));

    /// <summary>
    /// Beat counts from the start of the tune, not of the bar; Beats is the written length.
    /// </summary>
    public readonly record struct MelodyNote(double Beat, double Beats, int Midi);

    /// <summary>
    /// Rests add no note but still move the beat on. A bar must add up to four beats, as 1.5 + .5 +
    /// 1 + 1 does; otherwise parsing throws, so a slip in the text cannot shift the notes after it.
    /// </summary>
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
                // Invariant culture keeps ".5" readable on systems that write decimals with a
                // comma.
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

    /// <summary>
    /// Gives the MIDI number, with C4 at 60: A4 is 12 * 5 + 9 = 69 and C#5 is 12 * 6 + 1 = 73. The
    /// octave is required.
    /// </summary>
    public static int ParsePitch(string name)
    {
        int pc = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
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

    /// <summary>
    /// Root is a pitch class from 0 (C) to 11 (B), without an octave. ChordSegments relies on the
    /// record's value equality.
    /// </summary>
    public readonly record struct Chord(int Root, bool Minor);

    private static Chord ParseChord(string name)
    {
        // ParsePitch needs an octave, so a 0 is added and then removed by the remainder: "Bb0" is
        // 22, and 22 % 12 = 10.
        int root = ParsePitch(name.TrimEnd('m') + "0") % 12;
        return new Chord(root, name.EndsWith('m'));
    }

    /// <summary>
    /// Beats past the end wrap round to the first bar. In a bar with two chords the second starts
    /// at beat 2: in "Gm A" at bar 6, beat 25 gives Gm and beat 26 gives A.
    /// </summary>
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
        // Two beats is the shortest a chord can last, so this step misses no change.
        for (double beat = 0; beat < Bars * BeatsPerBar; beat += 2)
        {
            var chord = ChordAt(beat);
            // The A at beat 26 runs on through bar 7 as one segment of 6 beats. The bar test stops
            // a segment from running into a new section, where Arrange changes the levels.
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

    /// <summary>
    /// Finds the one note of this pitch class from floor to floor + 11. The second + 12 and % 12
    /// are needed because C# remainders can be negative: for D (2) and floor 36, -34 % 12 is -10,
    /// which becomes 2 and gives 38.
    /// </summary>
    private static int Place(int pitchClass, int floor)
    {
        int m = floor + ((pitchClass - floor) % 12 + 12) % 12;
        return m;
    }
}
