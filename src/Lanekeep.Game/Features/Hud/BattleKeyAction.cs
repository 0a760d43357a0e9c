using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;

namespace Lanekeep.Game.Features.Hud;

/// <summary>What a key does in a battle.</summary>
public enum BattleKeyAction
{
    UnitCard1, UnitCard2, UnitCard3, UnitCard4,
    TowerCard1, TowerCard2, TowerCard3, TowerCard4, TowerCard5, TowerCard6,
    LevelUp, Pause, Speed,
}

/// <summary>The key of each battle action; the settings may change them, the defaults are here.</summary>
public sealed class BattleKeyBindings
{
    private readonly Dictionary<BattleKeyAction, Key> _keys;

    /// <summary>
    /// The defaults with <paramref name="keys"/> put over them. An action whose own key another action
    /// takes gets that action's old key in exchange, so no key ever does two things.
    /// </summary>
    public BattleKeyBindings(IReadOnlyDictionary<BattleKeyAction, Key>? keys = null)
    {
        _keys = new Dictionary<BattleKeyAction, Key>(Defaults);
        if (keys is null) return;
        foreach (var (action, key) in keys)
        {
            var old = _keys[action];
            foreach (var other in _keys.Keys.ToList())
                if (other != action && _keys[other] == key) _keys[other] = keys.ContainsKey(other) ? Key.None : old;
            _keys[action] = key;
        }
    }

    /// <summary>The action a key does, or null.</summary>
    public BattleKeyAction? ActionOf(Key key)
    {
        foreach (var (action, k) in _keys) if (k == key) return action;
        return null;
    }

    /// <summary>1–4 the unit cards, 5–0 the tower cards, L the level-up, Esc pause, Tab speed.</summary>
    public static readonly IReadOnlyDictionary<BattleKeyAction, Key> Defaults = new Dictionary<BattleKeyAction, Key>
    {
        [BattleKeyAction.UnitCard1] = Key.D1, [BattleKeyAction.UnitCard2] = Key.D2,
        [BattleKeyAction.UnitCard3] = Key.D3, [BattleKeyAction.UnitCard4] = Key.D4,
        [BattleKeyAction.TowerCard1] = Key.D5, [BattleKeyAction.TowerCard2] = Key.D6,
        [BattleKeyAction.TowerCard3] = Key.D7, [BattleKeyAction.TowerCard4] = Key.D8,
        [BattleKeyAction.TowerCard5] = Key.D9, [BattleKeyAction.TowerCard6] = Key.D0,
        [BattleKeyAction.LevelUp] = Key.L, [BattleKeyAction.Pause] = Key.Escape, [BattleKeyAction.Speed] = Key.Tab,
    };

    public Key this[BattleKeyAction action] => _keys.GetValueOrDefault(action, Key.None);

    /// <summary>The bindings the world's settings give, or the defaults.</summary>
    public static BattleKeyBindings Of(World world) => world.Services.Get<BattleKeyBindings>() ?? new BattleKeyBindings();

    /// <summary>How a key is shown on a card's hint: "1", "L", "Esc".</summary>
    public static string Caption(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Tab => "Tab",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.None => "",
        _ => key.ToString(),
    };
}
