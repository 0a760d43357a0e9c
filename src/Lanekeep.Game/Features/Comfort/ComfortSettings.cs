using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Features.Hud;

namespace Lanekeep.Game.Features.Comfort;

/// <summary>
/// Hands the player's comfort settings to the parts that use them, as world services: the sides'
/// palette, the UI scale, the calm screen, the key hints and the battle's keys. A battle reads them
/// when it opens; the settings screen applies them again after every change.
/// </summary>
public static class ComfortSettings
{
    /// <summary>Keys a battle action may not take: Q goes to the level map, F11 is the window's.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.Q, Key.F11, Key.None };

    public static void Apply(World world, PlayerSettings settings) => Apply(world, settings.Comforts());

    public static void Apply(World world, ComfortChoices settings)
    {
        world.Services.Set(settings.ColourBlindPalette ? SidePalette.ColourBlindSafe : SidePalette.Standard);
        world.Services.Set(new UiScale { Percent = settings.UiScale });
        world.Services.Set(new CalmScreen { On = settings.CalmScreen });
        world.Services.Set(new KeyHints { Shown = settings.KeyHints });
        world.Services.Set(Bindings(settings, world.Log));
    }

    /// <summary>The game's keys with the player's changes; a change to an unknown action or a reserved key is logged and left out.</summary>
    public static BattleKeyBindings Bindings(ComfortChoices settings, DebugLog? log = null)
    {
        var keys = new Dictionary<BattleKeyAction, Key>();
        foreach (var (actionName, keyName) in settings.Keys)
        {
            if (!Enum.TryParse<BattleKeyAction>(actionName, out var action) || action.ToString() != actionName)
                log?.Write($"Settings: there is no battle action '{actionName}'; its key is left out.");
            else if (!Enum.TryParse<Key>(keyName, out var key) || Reserved.Contains(key))
                log?.Write($"Settings: '{keyName}' cannot be the key of {actionName}; the game's own key is used.");
            else keys[action] = key;
        }
        return new BattleKeyBindings(keys);
    }
}
