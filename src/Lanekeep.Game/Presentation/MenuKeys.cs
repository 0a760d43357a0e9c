using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Features.Comfort;

namespace Lanekeep.Game.Presentation;

/// <summary>
/// Esc in the menu closes the open panel on top, one per press, as it does in battle: Keys or Comfort
/// (drawn over Settings) first, then Settings. While the keys panel waits for a new key, Esc is that key.
/// </summary>
public sealed class MenuKeys : Component
{
    public SettingsPanel? Settings;
    public ComfortPanel? Comfort;
    public KeysPanel? Keys;

    protected override void OnFrameStep()
    {
        if (!World.Keyboard.WentDown(Key.Escape)) return;
        if (Keys is { Panel.ActiveInHierarchy: true } keys)
        {
            if (!keys.TakesKeys) keys.Close();
        }
        else if (Comfort is { Panel.ActiveInHierarchy: true } comfort) comfort.Close();
        else if (Settings is { Panel.ActiveInHierarchy: true } settings) settings.Close();
    }
}
