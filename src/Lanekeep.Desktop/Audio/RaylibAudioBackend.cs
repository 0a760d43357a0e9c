using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. A source plays one clip at a time: a looping source streams
/// its clip round and round without a gap; a plain play uses a voice of the clip. One-shots overlap,
/// each clip keeping a small pool of voices (sound aliases) that share its samples.
/// The host calls <see cref="Update"/> once a frame to keep the loops fed.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 6;
    private const int StreamChunk = 4096;

    private readonly DebugLog _log;
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _ended = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private float _masterVolume = 1f;

    private sealed class Clip
    {
        public required ClipSamples Samples;
        public required Sound[] Voices;   // [0] owns the samples, the rest are aliases
        public readonly object?[] Owners = new object?[VoicesPerClip];
        public int Next;
    }

    private sealed class Playing
    {
        public Clip? Clip;
        public int Voice = -1;            // a voice of the clip, for a plain play
        public AudioStream? Stream;       // for a looping play
        public int Cursor;
        public readonly object Token = new();
    }

    private RaylibAudioBackend(DebugLog log) => _log = log;

    /// <summary>Opens the audio device; null (after one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(DebugLog log)
    {
        if (!AnyDeviceLikely())
        {
            // Asking the sound system anyway only fills the console with its own complaints.
            log.Write("No audio device; the game runs silent.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No audio device; the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        return new RaylibAudioBackend(log);
    }

    /// <summary>
    /// On Linux, false when there is neither a sound card nor a sound server to talk to;
    /// elsewhere always true (the device check after opening decides).
    /// </summary>
    public static bool AnyDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public int ClipCount => _clips.Count;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>The player's music volume, over every music source.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    /// <summary>The player's effects volume, over every other source.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set { _effectsVolume = Math.Clamp(value, 0f, 1f); Reapply(); }
    }

    private float Gain(AudioSource source) => source.IsMusic ? _musicVolume : _effectsVolume;

    private void Reapply()
    {
        foreach (var source in _playing.Keys.ToArray()) VolumeChanged(source);
    }

    public unsafe void AddClips(IEnumerable<ClipSamples> clips)
    {
        foreach (var c in clips)
        {
            if (_clips.ContainsKey(c.Name) || c.Samples.Length == 0) continue;
            Sound sound;
            fixed (float* p = c.Samples)
            {
                var wave = new Wave { SampleCount = (uint)c.Samples.Length, SampleRate = (uint)c.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _clips[c.Name] = new Clip { Samples = c, Voices = voices };
        }
    }

    private Clip? Find(AudioClip? clip)
    {
        if (clip is null) return null;
        if (_clips.TryGetValue(clip.Name, out var c)) return c;
        if (_unknown.Add(clip.Name)) _log.Write($"No sound for clip '{clip.Name}'; it stays silent.");
        return null;
    }

    public void Play(AudioSource source)
    {
        StopPlaying(source);
        var clip = Find(source.Clip);
        if (clip is null) return;
        var playing = new Playing { Clip = clip };
        float volume = source.Volume * Gain(source);
        if (source.Loop)
        {
            var stream = Raylib.LoadAudioStream((uint)clip.Samples.SampleRate, 32, 1);
            playing.Stream = stream;
            Feed(playing);
            Raylib.SetAudioStreamVolume(stream, volume);
            Raylib.PlayAudioStream(stream);
        }
        else
        {
            playing.Voice = TakeVoice(clip, playing.Token);
            var voice = clip.Voices[playing.Voice];
            Raylib.SetSoundVolume(voice, volume);
            Raylib.PlaySound(voice);
        }
        _playing[source] = playing;
    }

    public void Stop(AudioSource source) => StopPlaying(source);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var c = Find(clip);
        if (c is null) return;
        int v = TakeVoice(c, null);
        Raylib.SetSoundVolume(c.Voices[v], Math.Clamp(source.Volume * volumeScale * Gain(source), 0f, 1f));
        Raylib.PlaySound(c.Voices[v]);
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!_playing.TryGetValue(source, out var p)) return;
        float volume = source.Volume * Gain(source);
        if (p.Stream is { } s) Raylib.SetAudioStreamVolume(s, volume);
        else if (p.Clip is { } c && p.Voice >= 0 && c.Owners[p.Voice] == p.Token) Raylib.SetSoundVolume(c.Voices[p.Voice], volume);
    }

    /// <summary>Keeps looping streams fed and forgets plain plays that have finished.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (source, p) in _playing)
        {
            if (p.Stream is not null) Feed(p);
            else if (p.Clip is { } c && (c.Owners[p.Voice] != p.Token || !Raylib.IsSoundPlaying(c.Voices[p.Voice]))) _ended.Add(source);
        }
        foreach (var s in _ended) _playing.Remove(s);
    }

    private unsafe void Feed(Playing p)
    {
        var stream = p.Stream!.Value;
        var samples = p.Clip!.Samples.Samples;
        // Each half of the stream's double buffer asks for a refill once it has been played.
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(stream); half++)
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                _chunk[i] = samples[p.Cursor];
                if (++p.Cursor >= samples.Length) p.Cursor = 0;
            }
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(stream, data, StreamChunk);
        }
    }

    private static int TakeVoice(Clip clip, object? owner)
    {
        // Prefer a voice that is silent; else take the oldest.
        int chosen = -1;
        for (int k = 0; k < VoicesPerClip; k++)
        {
            int i = (clip.Next + k) % VoicesPerClip;
            if (!Raylib.IsSoundPlaying(clip.Voices[i])) { chosen = i; break; }
        }
        if (chosen < 0) chosen = clip.Next;
        clip.Next = (chosen + 1) % VoicesPerClip;
        Raylib.StopSound(clip.Voices[chosen]);
        clip.Owners[chosen] = owner;
        return chosen;
    }

    private void StopPlaying(AudioSource source)
    {
        if (!_playing.Remove(source, out var p)) return;
        if (p.Stream is { } s)
        {
            Raylib.StopAudioStream(s);
            Raylib.UnloadAudioStream(s);
        }
        else if (p.Clip is { } c && p.Voice >= 0 && c.Owners[p.Voice] == p.Token)
        {
            Raylib.StopSound(c.Voices[p.Voice]);
            c.Owners[p.Voice] = null;
        }
    }

    public void Dispose()
    {
        foreach (var source in _playing.Keys.ToArray()) StopPlaying(source);
        foreach (var c in _clips.Values)
        {
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
