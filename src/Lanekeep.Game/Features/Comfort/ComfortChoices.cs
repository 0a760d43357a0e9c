using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Features.Comfort;

/// <summary>
/// The player's comforts, kept in the settings file beside the engine's own settings: a
/// colour-blind-safe palette, the UI scale, a calm screen (less shake and flashing), key hints and
/// the battle's keys (action name to key name, only those changed from the game's own). A value the
/// file gets wrong is logged and its default used.
/// </summary>
public sealed class ComfortChoices : SettingsSection
{
    public const int DefaultUiScale = 100, MinUiScale = 75, MaxUiScale = 150;

    private bool _colourBlind, _calm, _keyHints = true;
    private int _uiScale = DefaultUiScale;
    private readonly SortedDictionary<string, string> _keys = new(StringComparer.Ordinal);

    public bool ColourBlindPalette { get => _colourBlind; set => Set(ref _colourBlind, value); }
    /// <summary>The UI's size in percent, 75 to 150.</summary>
    public int UiScale { get => _uiScale; set => Set(ref _uiScale, Math.Clamp(value, MinUiScale, MaxUiScale)); }
    public bool CalmScreen { get => _calm; set => Set(ref _calm, value); }
    public bool KeyHints { get => _keyHints; set => Set(ref _keyHints, value); }

    /// <summary>The battle keys the player changed: action name to key name.</summary>
    public IReadOnlyDictionary<string, string> Keys => _keys;

    /// <summary>Binds an action to a key (a key name of <see cref="Key"/>); null puts the game's own back.</summary>
    public void SetKey(string action, string? key)
    {
        bool changed = key is null ? _keys.Remove(action) : !_keys.TryGetValue(action, out var old) || old != key;
        if (key is not null) _keys[action] = key;
        if (changed) Changed();
    }

    public void ClearKeys()
    {
        if (_keys.Count == 0) return;
        _keys.Clear();
        Changed();
    }

    protected override void Read(JsonObject o, string? path, DebugLog? log)
    {
        _colourBlind = ReadBool(o, "colourBlindPalette", path, log);
        _calm = ReadBool(o, "calmScreen", path, log);
        _keyHints = ReadBool(o, "keyHints", path, log, fallback: true);
        _uiScale = ReadWhole(o, "uiScale", DefaultUiScale, MinUiScale, MaxUiScale, path, log);
        if (!o.TryGetPropertyValue("keys", out var keys) || keys is null) return;
        if (keys is not JsonObject map)
        {
            log?.Write($"Settings file {path}: keys must be an object of action and key names; the game's own keys are used.");
            return;
        }
        foreach (var (action, node) in map)
            if (node is JsonValue v && v.TryGetValue(out string? key) && Enum.TryParse<Key>(key, out var k) && k != Key.None && k.ToString() == key) _keys[action] = key;
            else log?.Write($"Settings file {path}: keys.{action} must be a key name, not {node?.ToJsonString() ?? "null"}; the game's own key is used.");
    }

    protected override void Write(JsonObject o)
    {
        o["colourBlindPalette"] = _colourBlind;
        o["uiScale"] = _uiScale;
        o["calmScreen"] = _calm;
        o["keyHints"] = _keyHints;
        var keys = new JsonObject();
        foreach (var (action, key) in _keys) keys[action] = key;
        o["keys"] = keys;
    }
}

public static class ComfortChoicesOfSettings
{
    /// <summary>The player's comforts in these settings.</summary>
    public static ComfortChoices Comforts(this PlayerSettings settings) => settings.Section<ComfortChoices>();
}
