using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Features.Comfort;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// The battle's keys, each on a button: press it, then the new key. A key another action had moves
/// to that action's old key in exchange; Q (the level map) and F11 (the window) cannot be taken.
/// Pressing the same button again, or Done, stops listening. Written to the settings file at once.
/// </summary>
public sealed class KeysPanel : Component
{
    public Entity? Panel;
    public readonly Dictionary<BattleKeyAction, TextLabel> KeyTexts = new();
    public TextLabel? Prompt;

    public PlayerSettings Settings => World.Services.Get<PlayerSettings>() ?? (_fallback ??= new PlayerSettings());
    private PlayerSettings? _fallback;

    /// <summary>The action waiting for its new key, or null.</summary>
    public BattleKeyAction? Listening { get; private set; }

    /// <summary>This frame's keys are the panel's own: it waits for a new key, or has just taken one (Esc among them).</summary>
    public bool TakesKeys => Listening is not null || _tookKeyAtFrame == World.FrameCount;

    private long _tookKeyAtFrame = -1;

    public void Open()
    {
        Panel?.SetActive(true);
        Listening = null;
        Show("Press an action, then its new key.");
    }

    public void Close()
    {
        Listening = null;
        Panel?.SetActive(false);
    }

    /// <summary>Bound to each action's button.</summary>
    public void Listen(BattleKeyAction action)
    {
        Listening = Listening == action ? null : action;
        Show(Listening is null ? "Press an action, then its new key." : $"Press the new key for {Caption(action)}.");
    }

    public void Defaults()
    {
        Listening = null;
        var s = Settings;
        s.Comforts().ClearKeys();
        Save(s);
        Show("The game's own keys are back.");
    }

    protected override void OnFrameStep()
    {
        if (Listening is not { } action) return;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !World.Keyboard.WentDown(key)) continue;
            _tookKeyAtFrame = World.FrameCount;
            if (ComfortSettings.Reserved.Contains(key))
            {
                Show(key == Key.Q ? "Q is kept for the level map; choose another key." : "That key belongs to the window; choose another key.");
                return;
            }
            Bind(action, key);
            Listening = null;
            Show($"{Caption(action)}: {BattleKeyBindings.Caption(key)}.");
            return;
        }
    }

    /// <summary>Gives <paramref name="action"/> the key, trading keys with the action that had it.</summary>
    public void Bind(BattleKeyAction action, Key key)
    {
        var s = Settings;
        var comforts = s.Comforts();
        var now = ComfortSettings.Bindings(comforts);
        var old = now[action];
        if (now.ActionOf(key) is { } other && other != action) comforts.SetKey(other.ToString(), Stored(other, old));
        comforts.SetKey(action.ToString(), Stored(action, key));
        Save(s);
    }

    /// <summary>A key that is the action's own default is not stored at all.</summary>
    private static string? Stored(BattleKeyAction action, Key key) =>
        BattleKeyBindings.Defaults[action] == key ? null : key.ToString();

    private void Save(PlayerSettings s)
    {
        s.Save();
        ComfortSettings.Apply(World, s);
    }

    public static string Caption(BattleKeyAction action) => action switch
    {
        >= BattleKeyAction.UnitCard1 and <= BattleKeyAction.UnitCard4 => $"Unit card {action - BattleKeyAction.UnitCard1 + 1}",
        >= BattleKeyAction.TowerCard1 and <= BattleKeyAction.TowerCard6 => $"Tower card {action - BattleKeyAction.TowerCard1 + 1}",
        BattleKeyAction.LevelUp => "Tower level-up",
        BattleKeyAction.Pause => "Pause / back",
        BattleKeyAction.Speed => "Game speed",
        _ => action.ToString(),
    };

    private void Show(string prompt)
    {
        var bindings = ComfortSettings.Bindings(Settings.Comforts());
        foreach (var (action, label) in KeyTexts)
            label.Text = Listening == action ? "…" : BattleKeyBindings.Caption(bindings[action]) is { Length: > 0 } k ? k : "none";
        if (Prompt is not null) Prompt.Text = prompt;
    }
}
