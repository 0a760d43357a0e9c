using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Diagnostics;
using Raylib_cs;

namespace Lanekeep.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. All mixing happens in the engine's <see cref="Engine.Audio.Mixer"/>;
/// this only feeds the one stream it renders to the device. The host calls <see cref="Update"/>
/// once a frame; each half of the stream's double buffer is refilled once the device has played it.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // 2048 samples is 46 ms a half: short enough for a click to feel immediate, long enough that
    // a slow frame does not starve the device.
    private const int StreamChunk = 2048;

    private readonly float[] _chunk = new float[StreamChunk];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioBackend(DebugLog log)
    {
        Mixer = new Mixer(log: log);
        _stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, 1);
        _open = true;
        Update();
        Raylib.PlayAudioStream(_stream);
    }

    public Mixer Mixer { get; }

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

    public int ClipCount => Mixer.ClipCount;

    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's music volume.</summary>
    public float MusicVolume
    {
        get => Mixer.BusVolume(AudioBus.Music);
        set => Mixer.SetBusVolume(AudioBus.Music, value);
    }

    /// <summary>The player's effects volume: the battle's sounds and the interface's clicks.</summary>
    public float EffectsVolume
    {
        get => Mixer.BusVolume(AudioBus.Effects);
        set
        {
            Mixer.SetBusVolume(AudioBus.Effects, value);
            Mixer.SetBusVolume(AudioBus.Interface, value);
        }
    }

    public void AddClips(IEnumerable<ClipSamples> clips) => Mixer.AddClips(clips);

    public void Play(AudioSource source) => Mixer.Play(source);
    public void Stop(AudioSource source) => Mixer.Stop(source);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Mixer.PlayOneShot(source, clip, volumeScale);
    public void VolumeChanged(AudioSource source) => Mixer.VolumeChanged(source);
    public void LoopChanged(AudioSource source) => Mixer.LoopChanged(source);

    /// <summary>Refills whatever the device has played since the last call.</summary>
    public unsafe void Update()
    {
        if (!_open) return;
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(_stream); half++)
        {
            Mixer.Render(_chunk);
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, StreamChunk);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
