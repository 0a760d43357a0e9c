using System.Text;
using System.Text.Json;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Game.SoundRecipes;

namespace Lanekeep.Sim;

/// <summary>
/// Records a headless battle through the game's own mixer: every sound the battle asks for, music
/// and effects, mixed as the window would play it, into a WAV file, with its peak and loudness.
/// <see cref="Attach"/> it to the world before the battle's scene loads; <see cref="Finish"/> it when
/// the battle is over.
/// </summary>
public sealed class BattleMix : IDisposable
{
    /// <summary>Longest stretch rendered after the last frame, for the tails still ringing.</summary>
    public const double MaxTailSeconds = 5;

    private readonly string _path;
    private readonly Mixer _mixer;
    private readonly WavWriter _wav;
    private readonly LoudnessMeter _master = new(Mixer.SampleRate);
    private readonly Dictionary<AudioBus, LoudnessMeter> _buses = Enum.GetValues<AudioBus>().ToDictionary(b => b, _ => new LoudnessMeter(Mixer.SampleRate));
    private readonly TruePeak _truePeak = new();

    // The last stretch of the mix, for the loudness of the battle's end beside the sting that follows it.
    private readonly float[] _recent = new float[RecentSeconds * Mixer.SampleRate];
    private long _written;
    private const int RecentSeconds = 16;

    /// <summary>The battle's end is measured over this long before the result, the sting over this long after it.</summary>
    public const double BeforeResultSeconds = 3, AfterResultSeconds = 2;

    private HeadlessMixdown? _mixdown;
    private MixReport? _report;

    public BattleMix(string path, int seed = 1, IEnumerable<ClipSamples>? clips = null)
    {
        _path = path;
        // The file first: a path that cannot be written is refused before the sounds are made.
        _wav = new WavWriter(File.Create(path), Mixer.SampleRate, ownsStream: true);
        _mixer = new Mixer(new MixerSettings { Seed = seed });
        _mixer.AddClips(clips ?? SoundBank.CreateAll().Values.Select(s => s.ToClipSamples()));
        _mixer.BusRendered = (bus, samples) => _buses[bus].Add(samples);
    }

    public Mixer Mixer => _mixer;

    /// <summary>From now on the world's sounds go into this mix, on the world's clock.</summary>
    public void Attach(World world)
    {
        _mixdown = new HeadlessMixdown(world, _mixer, Output);
        world.Audio = _mixdown;
    }

    private void Output(ReadOnlySpan<float> samples)
    {
        _wav.Write(samples);
        _master.Add(samples);
        foreach (float x in samples)
        {
            _truePeak.Push(x);
            _recent[_written++ % _recent.Length] = x;
        }
    }

    /// <summary>
    /// Renders up to the world's present and on until the last sound has rung out, closes the file and
    /// measures it. <paramref name="resultSeconds"/> is when the battle was decided, if it was.
    /// </summary>
    public MixReport Finish(double? resultSeconds)
    {
        if (_report is not null) return _report;
        if (_mixdown is not null)
        {
            _mixdown.CatchUp();
            long tailEnd = _mixer.Position + (long)(MaxTailSeconds * Mixer.SampleRate);
            while (_mixer.ActiveVoiceCount > 0 && _mixer.Position < tailEnd) _mixdown.RenderMore(Mixer.SampleRate / 10);
            // The limiter's look-ahead still holds the last moment.
            _mixdown.RenderMore(_mixer.Limiter.LatencySamples);
        }
        // The meter's own interpolator holds the last few samples.
        for (int i = 0; i < TruePeak.DelaySamples; i++) _truePeak.Push(0f);
        _wav.Dispose();

        double? stepsEnd = _mixer.LastHeard(SoundNames.Footsteps) is long at ? at / (double)Mixer.SampleRate : null;
        double seconds = _wav.SamplesWritten / (double)Mixer.SampleRate;
        _report = new MixReport(
            _path,
            seconds,
            _wav.PeakStep == 0 ? double.NegativeInfinity : 20 * Math.Log10(_wav.PeakStep / 32768.0),
            _wav.FullScaleSamples,
            _master.IntegratedLufs,
            _buses[AudioBus.Music].IntegratedLufs,
            _buses[AudioBus.Effects].IntegratedLufs,
            _buses[AudioBus.Interface].IntegratedLufs,
            _mixer.Limiter.MaxReductionDb,
            seconds > 0 ? 100.0 * _mixer.Limiter.ReducedSamples / _wav.SamplesWritten : 0,
            resultSeconds is double r && stepsEnd is double e ? e - r : null)
        {
            TruePeakDbtp = _truePeak.MaxDb,
            BattleEndLufs = resultSeconds is double r1 ? Window(r1 - BeforeResultSeconds, r1) : double.NaN,
            StingLufs = resultSeconds is double r2 ? Window(r2, r2 + AfterResultSeconds) : double.NaN,
            Starts = _mixer.AllStarts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).ToList(),
        };
        return _report;
    }

    /// <summary>Loudness of the mix between two moments of the battle (the output runs late by the limiter's look-ahead); NaN when not kept.</summary>
    private double Window(double from, double to)
    {
        long latency = _mixer.Limiter.LatencySamples;
        long a = (long)(from * Mixer.SampleRate) + latency, b = (long)(to * Mixer.SampleRate) + latency;
        a = Math.Max(a, Math.Max(0, _written - _recent.Length));
        b = Math.Min(b, _written);
        if (b - a < Mixer.SampleRate / 2) return double.NaN;
        var span = new float[b - a];
        for (long i = a; i < b; i++) span[i - a] = _recent[i % _recent.Length];
        return LoudnessMeter.Measure(span, Mixer.SampleRate);
    }

    public void Dispose() => _wav.Dispose();
}

/// <summary>The figures of one recorded battle mix. Loudness in LUFS (integrated), levels in dB.</summary>
public sealed record MixReport(
    string Path,
    double Seconds,
    double PeakDbfs,
    long FullScaleSamples,
    double LoudnessLufs,
    double MusicLufs,
    double EffectsLufs,
    double InterfaceLufs,
    double LimiterMaxReductionDb,
    double LimitedPercent,
    double? FootstepsEndAfterResultSeconds)
{
    /// <summary>The highest the reconstructed wave rises, samples and the points between them (4× oversampled).</summary>
    public double TruePeakDbtp { get; init; } = double.NegativeInfinity;

    /// <summary>Loudness of the last seconds before the result, and of the seconds after it (the sting).</summary>
    public double BattleEndLufs { get; init; } = double.NaN;
    public double StingLufs { get; init; } = double.NaN;

    /// <summary>Starts asked of each clip, the most asked first.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Starts { get; init; } = [];

    public string ToJsonLine()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("mix", Path);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            Level(w, "peakDbfs", PeakDbfs);
            Level(w, "truePeakDbtp", TruePeakDbtp);
            w.WriteNumber("fullScaleSamples", FullScaleSamples);
            Level(w, "loudnessLufs", LoudnessLufs);
            Level(w, "musicLufs", MusicLufs);
            Level(w, "effectsLufs", EffectsLufs);
            Level(w, "interfaceLufs", InterfaceLufs);
            w.WriteNumber("limiterMaxReductionDb", Math.Round(LimiterMaxReductionDb, 2));
            w.WriteNumber("limitedPercent", Math.Round(LimitedPercent, 3));
            if (FootstepsEndAfterResultSeconds is double f) w.WriteNumber("footstepsEndAfterResultSeconds", Math.Round(f, 3));
            else w.WriteNull("footstepsEndAfterResultSeconds");
            Level(w, "battleEndLufs", BattleEndLufs);
            Level(w, "stingLufs", StingLufs);
            w.WriteStartObject("starts");
            foreach (var (clip, count) in Starts) w.WriteNumber(clip, count);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // Silence has no level; JSON has no infinity.
    private static void Level(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, Math.Round(value, 2));
        else w.WriteNull(name);
    }
}
