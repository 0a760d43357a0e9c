using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Audio;

/// <summary>
/// The game's own mixer: every voice is summed here into one mono stream, which a device backend
/// only has to pass on (or a headless run writes to a file). It keeps a busy battle clean:
/// <list type="bullet">
/// <item>at most a few voices of one clip sound at once; a new one takes the place of the oldest,
/// and a source's voice that had to give way goes on silently and comes back when there is room;</item>
/// <item>a clip started again within a few tens of milliseconds of itself is merged into the voice
/// already playing (for loops: a voice in step with another one is not heard twice);</item>
/// <item>a hit repeated soon after the last one gets a slightly different pitch and level, from the
/// mixer's own seeded random source;</item>
/// <item>a voice that stops early or gives way fades out over a few milliseconds instead of being cut;</item>
/// <item>the master goes through a soft limiter, so the output never clips.</item>
/// </list>
/// A source's loop switch is read each time its clip reaches the end.
/// </summary>
public sealed class Mixer : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>Voices are chosen and gains ramped once per block; fades run per sample.</summary>
    private const int Block = 64;

    private static readonly int BusCount = Enum.GetValues<AudioBus>().Length;

    private readonly DebugLog? _log;
    private readonly Dictionary<string, LoadedClip> _clips = new(StringComparer.Ordinal);
    private readonly List<LoadedClip> _sounding = new();
    private readonly Dictionary<AudioSource, Voice> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly float[][] _bus;
    private readonly float[] _master = new float[Block];
    private readonly GameRandom _random;
    private readonly MasterLimiter _limiter;
    private readonly float _fadeStep;
    private readonly int _mergeSamples;
    private readonly long _repeatSamples;
    private readonly Dictionary<string, int> _starts = new(StringComparer.Ordinal);

    // The effects' level under a ducking clip, and how fast it goes down and comes back (per block).
    private float _duck = 1f;
    private readonly float _duckFall, _duckRise;

    public Mixer(MixerSettings? settings = null, DebugLog? log = null)
    {
        Settings = settings ?? new MixerSettings();
        _log = log;
        _random = new GameRandom(Settings.Seed);
        _limiter = new MasterLimiter(SampleRate, Settings.CeilingDb, Settings.KneeDb, Settings.LookaheadSeconds, Settings.ReleaseSeconds);
        _fadeStep = 1f / Math.Max(1, (int)Math.Round(Settings.FadeSeconds * SampleRate));
        _mergeSamples = (int)Math.Round(Settings.MergeSeconds * SampleRate);
        _repeatSamples = (long)Math.Round(Settings.RepeatSeconds * SampleRate);
        _duckFall = 1f - MathF.Exp(-Block / (0.03f * SampleRate));
        _duckRise = 1f - MathF.Exp(-Block / (0.4f * SampleRate));
        _bus = new float[BusCount][];
        for (int b = 0; b < BusCount; b++) _bus[b] = new float[Block];
    }

    public MixerSettings Settings { get; }
    public MasterLimiter Limiter => _limiter;
    public int ClipCount => _clips.Count;

    /// <summary>Samples rendered so far: the mixer's own clock.</summary>
    public long Position { get; private set; }

    public float MasterVolume { get; set; } = 1f;

    private readonly float[] _busVolume = Enumerable.Repeat(1f, Enum.GetValues<AudioBus>().Length).ToArray();

    /// <summary>The player's volume for one part of the mix (music, or effects and interface), 0 to 1.</summary>
    public float BusVolume(AudioBus bus) => _busVolume[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) => _busVolume[(int)bus] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Called for every rendered stretch of each part of the mix, before the limiter (for meters).</summary>
    public Action<AudioBus, ReadOnlySpan<float>>? BusRendered { get; set; }

    public void AddClips(IEnumerable<ClipSamples> clips)
    {
        foreach (var c in clips) AddClip(c);
    }

    public void AddClip(ClipSamples clip)
    {
        if (clip.Samples.Length == 0 || _clips.ContainsKey(clip.Name)) return;
        int cap = clip.MaxVoices > 0 ? clip.MaxVoices : Settings.VoicesPerClip;
        _clips[clip.Name] = new LoadedClip(clip, cap, clip.SampleRate / (double)SampleRate);
    }

    /// <summary>Every voice alive now, of any clip.</summary>
    /// <summary>How often a clip was asked to start, merged repeats included.</summary>
    public int Starts(string clip) => _starts.GetValueOrDefault(clip);

    /// <summary>Every clip asked for, with its number of starts.</summary>
    public IReadOnlyDictionary<string, int> AllStarts => _starts;

    public int ActiveVoiceCount => _sounding.Sum(c => c.Voices.Count);

    /// <summary>Voices of the clip alive now: heard, fading, or waiting silently for room.</summary>
    public int VoiceCount(string clip) => _clips.TryGetValue(clip, out var c) ? c.Voices.Count : 0;

    /// <summary>Voices of the clip that were heard in the last rendered block.</summary>
    public int HeardVoiceCount(string clip) => _clips.TryGetValue(clip, out var c) ? c.Voices.Count(v => v.Heard) : 0;

    /// <summary>The sample position just after the clip was last heard, or null if it never was.</summary>
    public long? LastHeard(string clip) => _clips.TryGetValue(clip, out var c) && c.LastHeard >= 0 ? c.LastHeard : null;

    // ---- requests ----

    public void Play(AudioSource source)
    {
        EndVoiceOf(source);
        var clip = Find(source.Clip);
        if (clip is null) return;
        Count(clip);
        var voice = new Voice(clip, source) { Step = clip.RateRatio };
        clip.Voices.Add(voice);
        Sounding(clip);
        _bySource[source] = voice;
    }

    public void Stop(AudioSource source) => EndVoiceOf(source);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var c = Find(clip);
        if (c is null) return;
        Count(c);
        float gain = Math.Clamp(source.Volume * volumeScale, 0f, 1f);
        long since = c.LastOneShotAt < 0 ? long.MaxValue : Position - c.LastOneShotAt;
        if (c.LastOneShot is { Ending: false } last && since < _mergeSamples)
        {
            // Two of the same within a few milliseconds are one sound; the louder request wins.
            last.Gain = MathF.Max(last.Gain, gain);
            return;
        }
        double step = c.RateRatio;
        if (since < _repeatSamples)
        {
            float semitones = (_random.NextFloat() * 2f - 1f) * Settings.PitchSpreadSemitones;
            step *= Math.Pow(2, semitones / 12.0);
            gain *= MathF.Pow(10f, -_random.NextFloat() * Settings.GainSpreadDb / 20f);
        }
        var voice = new Voice(c, null) { Gain = gain, Step = step };
        c.Voices.Add(voice);
        c.LastOneShot = voice;
        c.LastOneShotAt = Position;
        Sounding(c);
    }

    // Both are read live while rendering: the volume every block, the loop switch at each end of the clip.
    public void VolumeChanged(AudioSource source) { }
    public void LoopChanged(AudioSource source) { }

    private LoadedClip? Find(AudioClip? clip)
    {
        if (clip is null) return null;
        if (_clips.TryGetValue(clip.Name, out var c)) return c;
        if (_unknown.Add(clip.Name)) _log?.Write($"No sound for clip '{clip.Name}'; it stays silent.");
        return null;
    }

    private void Count(LoadedClip clip) =>
        _starts[clip.Samples.Name] = _starts.GetValueOrDefault(clip.Samples.Name) + 1;

    private void EndVoiceOf(AudioSource source)
    {
        if (_bySource.Remove(source, out var voice)) voice.Ending = true;
    }

    private void Sounding(LoadedClip clip)
    {
        if (!clip.InSounding)
        {
            clip.InSounding = true;
            _sounding.Add(clip);
        }
    }

    // ---- rendering ----

    /// <summary>Renders the next stretch of the mix into <paramref name="output"/> and moves the mixer's clock on.</summary>
    public void Render(Span<float> output)
    {
        for (int at = 0; at < output.Length; at += Block)
        {
            int n = Math.Min(Block, output.Length - at);
            RenderBlock(output.Slice(at, n));
        }
    }

    private void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        for (int b = 0; b < BusCount; b++) Array.Clear(_bus[b], 0, n);
        Duck();

        for (int k = _sounding.Count - 1; k >= 0; k--)
        {
            var clip = _sounding[k];
            Choose(clip);
            var bus = _bus[(int)clip.Samples.Bus];
            for (int i = clip.Voices.Count - 1; i >= 0; i--)
            {
                var voice = clip.Voices[i];
                if (RenderVoice(voice, bus.AsSpan(0, n))) clip.LastHeard = Position + n;
                if (voice.Finished) Finish(clip, i);
            }
            if (clip.Voices.Count == 0)
            {
                clip.InSounding = false;
                _sounding.RemoveAt(k);
            }
        }

        Array.Clear(_master, 0, n);
        for (int b = 0; b < BusCount; b++)
        {
            float g = MasterVolume * _busVolume[b];
            var samples = _bus[b];
            if (g != 1f)
                for (int i = 0; i < n; i++) samples[i] *= g;
            BusRendered?.Invoke((AudioBus)b, samples.AsSpan(0, n));
            for (int i = 0; i < n; i++) _master[i] += samples[i];
        }
        _master.AsSpan(0, n).CopyTo(output);
        _limiter.Process(output);
        Position += n;
    }

    /// <summary>
    /// Which voices of a clip are heard in this block: the newest first, up to the cap, leaving out
    /// any voice that is in step with one already chosen.
    /// </summary>
    private void Choose(LoadedClip clip)
    {
        int heard = 0;
        var voices = clip.Voices;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool wanted = !v.Ending && heard < clip.Cap && !InStepWithChosen(clip, v, i);
            v.Chosen = wanted;
            if (wanted) heard++;
            if (v.Fresh)
            {
                // A voice starts at full level, or not at all when there is no room for it.
                v.Fresh = false;
                v.Fade = wanted ? 1f : 0f;
            }
        }
    }

    private bool InStepWithChosen(LoadedClip clip, Voice v, int index)
    {
        var voices = clip.Voices;
        double length = clip.Samples.Samples.Length;
        for (int j = voices.Count - 1; j > index; j--)
        {
            var other = voices[j];
            if (!other.Chosen) continue;
            double d = Math.Abs(other.Position - v.Position);
            if (clip.Samples.Loops) d = Math.Min(d, length - d);
            if (d < _mergeSamples * clip.RateRatio) return true;
        }
        return false;
    }

    /// <summary>Moves the effects' level towards the depth of the deepest ducking clip now sounding, or back up.</summary>
    private void Duck()
    {
        float depth = 0f;
        foreach (var clip in _sounding)
            if (clip.Samples.DuckDb > depth && clip.Voices.Exists(v => !v.Ending && !v.Finished)) depth = clip.Samples.DuckDb;
        float wanted = MathF.Pow(10f, -depth / 20f);
        _duck += (wanted - _duck) * (wanted < _duck ? _duckFall : _duckRise);
    }

    /// <summary>Adds one voice's block to its bus; true if it was heard.</summary>
    private bool RenderVoice(Voice v, Span<float> bus)
    {
        var samples = v.Clip.Samples.Samples;
        int length = samples.Length;
        float target = (v.Owner is { } owner ? owner.Volume : v.Gain) * v.Clip.Samples.Gain;
        if (v.Clip.Samples is { Bus: AudioBus.Effects, DuckDb: 0f }) target *= _duck;
        float from = v.Started ? v.AppliedGain : target;
        v.Started = true;
        float fadeTo = v.Chosen ? 1f : 0f;
        int n = bus.Length;
        bool heard = false;
        for (int i = 0; i < n; i++)
        {
            if (v.Position >= length)
            {
                // A loop that is fading out goes round too, until its fade is over.
                if (v.Owner is { Loop: true }) v.Position -= length;
                else
                {
                    v.Finished = true;
                    v.PlayedOut = true;
                    break;
                }
            }
            if (v.Fade != fadeTo) v.Fade = fadeTo > v.Fade ? MathF.Min(fadeTo, v.Fade + _fadeStep) : MathF.Max(fadeTo, v.Fade - _fadeStep);
            if (v.Fade > 0f)
            {
                float g = (from + (target - from) * (i + 1) / n) * v.Fade;
                bus[i] += Sample(samples, v.Position, v.Owner?.Loop == true) * g;
                heard = true;
            }
            v.Position += v.Step;
        }
        v.AppliedGain = target;
        v.Heard = heard;
        // A voice that gave way for good, or whose source stopped, ends once it has faded out.
        if (v.Fade == 0f && (v.Ending || v.Owner is null) && !v.Fresh) v.Finished = true;
        return heard;
    }

    private static float Sample(float[] samples, double position, bool wraps)
    {
        int i = (int)position;
        float frac = (float)(position - i);
        float a = samples[i];
        if (frac == 0f) return a;
        float b = i + 1 < samples.Length ? samples[i + 1] : wraps ? samples[0] : 0f;
        return a + (b - a) * frac;
    }

    private void Finish(LoadedClip clip, int index)
    {
        var v = clip.Voices[index];
        clip.Voices.RemoveAt(index);
        if (clip.LastOneShot == v) clip.LastOneShot = null;
        if (v.Owner is { } owner && _bySource.TryGetValue(owner, out var current) && current == v)
        {
            _bySource.Remove(owner);
            if (v.PlayedOut) owner.PlayedOut();
        }
    }

    private sealed class LoadedClip(ClipSamples samples, int cap, double rateRatio)
    {
        public readonly ClipSamples Samples = samples;
        public readonly int Cap = cap;
        public readonly double RateRatio = rateRatio;
        public readonly List<Voice> Voices = new();
        public Voice? LastOneShot;
        public long LastOneShotAt = -1;
        public long LastHeard = -1;
        public bool InSounding;
    }

    private sealed class Voice(LoadedClip clip, AudioSource? owner)
    {
        public readonly LoadedClip Clip = clip;

        /// <summary>The source whose play this is; null for a one-shot.</summary>
        public readonly AudioSource? Owner = owner;
        public double Position;
        public double Step = 1;
        public float Gain;
        public float AppliedGain;
        public float Fade;
        public bool Fresh = true;
        public bool Started;
        public bool Chosen;
        public bool Heard;
        public bool Ending;
        public bool Finished;
        public bool PlayedOut;
    }
}
