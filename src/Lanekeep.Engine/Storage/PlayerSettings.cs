using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// The player's settings: music and effects volume, fullscreen, the window size and the cloud service;
/// beside them, in the same file, the sections the game keeps there (<see cref="SettingsSection"/>, its
/// comforts for one). They live in a settings file of their own (settings.json in the config folder),
/// apart from the game's progress. A missing file gives the defaults; a broken file or a value out of
/// range is logged and replaced by its default, and the file is written again whole on the next save.
/// An entry no section has claimed yet is written back as it was read, so a save never loses it.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const float DefaultMusicVolume = 0.8f, DefaultEffectsVolume = 1f;
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinSize = 320, MaxSize = 16384;

    private readonly string? _path;
    private readonly DebugLog? _log;
    private float _music = DefaultMusicVolume, _effects = DefaultEffectsVolume;
    private bool _fullscreen;
    private int _width = DefaultWidth, _height = DefaultHeight;
    private string? _cloud;
    private JsonObject? _read;
    private readonly List<SettingsSection> _sections = new();

    /// <summary>Whether the file's entry is the engine's own; everything else belongs to a section.</summary>
    private static bool IsOwn(string name) => name is "musicVolume" or "effectsVolume" or "fullscreen" or "windowWidth" or "windowHeight" or "cloud";

    /// <param name="path">the settings file; null keeps the settings in memory only (tests, screenshots)</param>
    public PlayerSettings(string? path = null, DebugLog? log = null)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Counts every change, so a window can tell it has something to apply.</summary>
    public int Version { get; private set; }

    public string? FilePath => _path;

    public float MusicVolume { get => _music; set => Set(ref _music, Volume(value, DefaultMusicVolume)); }
    public float EffectsVolume { get => _effects; set => Set(ref _effects, Volume(value, DefaultEffectsVolume)); }
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    public int WindowWidth { get => _width; set => Set(ref _width, Math.Clamp(value, MinSize, MaxSize)); }
    public int WindowHeight { get => _height; set => Set(ref _height, Math.Clamp(value, MinSize, MaxSize)); }
    /// <summary>The section of type <typeparamref name="T"/>, read from the file the first time it is asked for.</summary>
    public T Section<T>() where T : SettingsSection, new()
    {
        foreach (var section in _sections)
            if (section is T found) return found;
        var added = new T();
        if (_read is not null) added.Read(_read, _path, _log);
        added.Attach(this);
        _sections.Add(added);
        return added;
    }

    internal void CountChange() => Version++;

    /// <summary>The address of the cloud service to use ("cloud"); none keeps the profile on this device.</summary>
    public string? CloudService { get => _cloud; set => Set(ref _cloud, string.IsNullOrWhiteSpace(value) ? null : value.Trim()); }

    /// <summary>The settings of the player's config folder.</summary>
    public static PlayerSettings LoadDefault(DebugLog? log) => Load(Path.Combine(ConfigFolder.Default(), FileName), log);

    /// <summary>The settings of a given config folder.</summary>
    public static PlayerSettings LoadFrom(string folder, DebugLog? log) => Load(Path.Combine(folder, FileName), log);

    public static PlayerSettings Load(string path, DebugLog? log)
    {
        var s = new PlayerSettings(path, log);
        if (!File.Exists(path)) return s;
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Write($"Settings file {path} could not be read ({e.Message}); the default settings are used.");
            return s;
        }
        if (root is not JsonObject o)
        {
            log?.Write($"Settings file {path} is not a JSON object; the default settings are used.");
            return s;
        }
        s._music = ReadVolume(o, "musicVolume", DefaultMusicVolume, path, log);
        s._effects = ReadVolume(o, "effectsVolume", DefaultEffectsVolume, path, log);
        s._fullscreen = ReadBool(o, "fullscreen", path, log);
        s._width = ReadSize(o, "windowWidth", DefaultWidth, path, log);
        s._height = ReadSize(o, "windowHeight", DefaultHeight, path, log);
        s._cloud = ReadText(o, "cloud", path, log);
        s._read = o;
        return s;
    }

    /// <summary>Reads the file again into these settings (another copy of it was put in its place); its sections start anew from it.</summary>
    public void Reload()
    {
        if (_path is null) return;
        var fresh = Load(_path, _log);
        (_music, _effects, _fullscreen, _width, _height, _cloud, _read) = (fresh._music, fresh._effects, fresh._fullscreen, fresh._width, fresh._height, fresh._cloud, fresh._read);
        _sections.Clear();
        Version++;
    }

    /// <summary>Writes the file through a temporary file, so a crash never leaves half of it; false (logged) when it cannot.</summary>
    public bool Save()
    {
        if (_path is null) return true;
        var o = new JsonObject
        {
            ["musicVolume"] = Math.Round(_music, 3),
            ["effectsVolume"] = Math.Round(_effects, 3),
            ["fullscreen"] = _fullscreen,
            ["windowWidth"] = _width,
            ["windowHeight"] = _height,
        };
        if (_read is not null)
            foreach (var (name, node) in _read)
                if (!IsOwn(name)) o[name] = node?.DeepClone();
        foreach (var section in _sections) section.Write(o);
        if (_cloud is not null) o["cloud"] = _cloud;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string temp = _path + ".tmp";
            File.WriteAllText(temp, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"Settings could not be saved to {_path}: {e.Message}");
            return false;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    private static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    private static float ReadVolume(JsonObject o, string name, float fallback, string path, DebugLog? log)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d is >= 0 and <= 1) return (float)d;
        log?.Write($"Settings file {path}: {name} must be a number from 0 to 1, not {node.ToJsonString()}; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    private static string? ReadText(JsonObject o, string name, string path, DebugLog? log)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node is null) return null;
        if (node is JsonValue v && v.TryGetValue(out string? text) && !string.IsNullOrWhiteSpace(text)) return text.Trim();
        log?.Write($"Settings file {path}: {name} must be a text, not {node.ToJsonString()}; it is left out.");
        return null;
    }

    internal static bool ReadBool(JsonObject o, string name, string? path, DebugLog? log, bool fallback = false)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        log?.Write($"Settings file {path}: {name} must be true or false, not {node.ToJsonString()}; {(fallback ? "true" : "false")} is used.");
        return fallback;
    }

    internal static int ReadWhole(JsonObject o, string name, int fallback, int min, int max, string? path, DebugLog? log)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out int i) && i >= min && i <= max) return i;
        log?.Write($"Settings file {path}: {name} must be a whole number from {min} to {max}, not {node.ToJsonString()}; {fallback} is used.");
        return fallback;
    }

    private static int ReadSize(JsonObject o, string name, int fallback, string path, DebugLog? log)
    {
        if (!o.TryGetPropertyValue(name, out var node) || node is null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out int i) && i is >= MinSize and <= MaxSize) return i;
        log?.Write($"Settings file {path}: {name} must be a whole number from {MinSize} to {MaxSize}, not {node.ToJsonString()}; {fallback} is used.");
        return fallback;
    }
}
